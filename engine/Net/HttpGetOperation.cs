using System.Text;

namespace Engine.Net;

/// <summary>
/// One HTTP GET in flight. Everything it reports (<see cref="AsyncOperation.isDone"/>, the
/// <see cref="AsyncOperation.completed"/> event and the result fields) changes on the main thread, at the start of a
/// frame, so game code reads it without locks. A task may yield it to wait for the answer.
/// </summary>
public sealed class HttpGetOperation : AsyncOperation
{
    private byte[] body = [];
    private string? textCache;
    private Encoding encoding = Encoding.UTF8;
    internal readonly CancellationTokenSource cancel = new();

    internal HttpGetOperation(string url, float timeoutSeconds)
    {
        this.url = url;
        this.timeoutSeconds = timeoutSeconds;
    }

    public string url { get; }
    /// <summary>The time limit in real seconds.</summary>
    public float timeoutSeconds { get; }

    /// <summary>The HTTP status code, or 0 when no answer came (bad address, refused, timed out).</summary>
    public long responseCode { get; private set; }
    /// <summary>Why the request failed, or null when it succeeded.</summary>
    public string? error { get; private set; }
    /// <summary>True once done with a 2xx answer whose body was read in full.</summary>
    public bool succeeded => isDone && error is null;
    /// <summary>True when the request failed without an HTTP answer (address, connection, time limit).</summary>
    public bool isNetworkError => isDone && error is not null && responseCode == 0;
    /// <summary>True when the server answered with a status other than 2xx.</summary>
    public bool isHttpError => isDone && responseCode is > 0 and (< 200 or >= 300);

    /// <summary>The body as received (also for an HTTP error answer); empty before the answer.</summary>
    public byte[] bytes => body;

    /// <summary>The body as text, decoded with the answer's charset (UTF-8 when none or unknown).</summary>
    public string text => textCache ??= encoding.GetString(body);

    /// <summary>Stops the request; it completes (on the next frame) with the error "Request aborted".</summary>
    public void Abort()
    {
        if (isDone) return;
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    internal void Finish(long code, byte[] content, Encoding? charset, string? failure)
    {
        if (isDone) return;
        responseCode = code;
        body = content;
        if (charset is not null) encoding = charset;
        textCache = null;
        error = failure;
        cancel.Dispose();
        Complete();
    }
}
