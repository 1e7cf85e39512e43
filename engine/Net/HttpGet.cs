using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine.Net;

/// <summary>
/// HTTP GET as an engine operation: <c>var op = HttpGet.Send(url, 10f); yield return op; if (op.succeeded) …</c>.
/// Only http and https addresses are fetched; anything else fails on the next frame. The request runs in the
/// background; its completion is posted to the main thread. Every request has a time limit.
/// </summary>
public static class HttpGet
{
    /// <summary>The time limit used when none (0 or less) is given. Default value: 60 s.</summary>
    public const float DefaultTimeoutSeconds = 60f;
    /// <summary>Largest body read; a longer answer fails rather than filling memory. Default value: 64 MiB.</summary>
    public const int MaxBodyBytes = 64 * 1024 * 1024;

    private static readonly HttpClient client = CreateClient();

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        // Our own limit per request (a cancellation token) replaces the client's.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Starts a GET for <paramref name="url"/> with a limit of <paramref name="timeoutSeconds"/> real seconds
    /// (0 or less: <see cref="DefaultTimeoutSeconds"/>). Needs a running host; the operation completes on its main thread.
    /// </summary>
    public static HttpGetOperation Send(string url, float timeoutSeconds) => Send(url, timeoutSeconds, null);

    /// <summary><see cref="Send(string, float)"/> with request headers (a User-Agent, for example).</summary>
    public static HttpGetOperation Send(string url, float timeoutSeconds, IReadOnlyDictionary<string, string>? headers)
    {
        var rt = EngineRuntime.Require();
        float limit = timeoutSeconds > 0 && float.IsFinite(timeoutSeconds) ? timeoutSeconds : DefaultTimeoutSeconds;
        var op = new HttpGetOperation(url ?? "", limit);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            string why = $"Only http and https addresses can be fetched: '{url}'";
            rt.Post(() => op.Finish(0, [], null, why));
            return op;
        }
        _ = RunAsync(rt, op, uri, limit, headers);
        return op;
    }

    /// <summary>An operation that fails on the next frame with <paramref name="why"/>, sending nothing (for refused addresses).</summary>
    public static HttpGetOperation Refused(string url, string why)
    {
        var rt = EngineRuntime.Require();
        var op = new HttpGetOperation(url ?? "", DefaultTimeoutSeconds);
        rt.Post(() => op.Finish(0, [], null, why));
        return op;
    }

    private static async Task RunAsync(EngineRuntime rt, HttpGetOperation op, Uri uri, float limit, IReadOnlyDictionary<string, string>? headers)
    {
        long code = 0;
        byte[] content = [];
        Encoding? charset = null;
        string? failure = null;
        var token = op.cancel.Token;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(token);
        timer.CancelAfter(TimeSpan.FromSeconds(limit));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (headers is not null)
                foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            charset = CharsetOf(response.Content.Headers.ContentType);
            content = await ReadLimitedAsync(response.Content, timer.Token).ConfigureAwait(false);
            if (code is < 200 or >= 300) failure = $"HTTP {code} {response.ReasonPhrase}".TrimEnd();
        }
        catch (OperationCanceledException)
        {
            failure = token.IsCancellationRequested ? "Request aborted" : $"Request timed out after {limit:0.###} s";
            code = 0;
            content = [];
        }
        catch (BodyTooLargeException)
        {
            failure = $"The answer is larger than {MaxBodyBytes} bytes";
            content = [];
        }
        catch (HttpRequestException ex)
        {
            failure = $"Request failed: {ex.Message}";
            code = 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or NotSupportedException)
        {
            failure = $"Request failed: {ex.Message}";
            code = 0;
        }
        rt.Post(() => op.Finish(code, content, charset, failure));
    }

    private static Encoding? CharsetOf(MediaTypeHeaderValue? type)
    {
        var name = type?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(name)) return null;
        try { return Encoding.GetEncoding(name); }
        catch (ArgumentException) { return null; }
    }

    private static async Task<byte[]> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > MaxBodyBytes) throw new BodyTooLargeException();
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes) throw new BodyTooLargeException();
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private sealed class BodyTooLargeException : Exception;
}
