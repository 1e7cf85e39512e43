/*
 * Runs HttpGet requests against an HttpListener on the loopback address and checks text, bytes,
 * status codes and error wording. The constructor starts the listener, the accept loop and an
 * empty scene; Serve hands each request to Answer, which picks a canned reply by path. A test
 * sends a request and then steps the host through Await, because an operation is completed by the
 * game's frames and not by the server's reply alone. The server runs on pool threads while the
 * frames run on the test's own thread.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>Requests against a small server on 127.0.0.1 that this test starts and stops.</summary>
public sealed class HttpGetTests : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string root;
    private readonly CancellationTokenSource stop = new();
    private readonly HostFixture test = new();
    private readonly Task serving;
    /// <summary>
    /// Holds back the reply to /slow, so a request there stays pending until its own limit or an
    /// abort ends it. Dispose sets it to let a waiting handler go.
    /// </summary>
    private readonly ManualResetEventSlim releaseSlow = new(false);

    /// <summary>
    /// The order matters: the prefix needs the port, and the listener must be started before Serve
    /// asks it for a context.
    /// </summary>
    public HttpGetTests()
    {
        int port = FreePort();
        root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(root);
        listener.Start();
        serving = Task.Run(Serve);
        test.Scene("Empty", _ => { }).Host.Start("Empty");
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port, which can be read only after Start.
    /// The port is closed again on return, so HttpListener can take it, or a test can use it as an
    /// address where nothing listens.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending call throw, and that is how the loop normally
            // ends: the stop flag is looked at only between requests.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Each answer gets its own task, so a handler blocked in /slow does not keep the loop
            // from accepting the next request.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        try
        {
            var res = ctx.Response;
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/text":
                    Write(res, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("Grüße, driver"));
                    break;
                case "/latin1":
                    Write(res, 200, "text/plain; charset=iso-8859-1", Encoding.Latin1.GetBytes("café"));
                    break;
                case "/binary":
                    Write(res, 200, "application/octet-stream", [0, 1, 2, 254, 255]);
                    break;
                case "/slow":
                    // The 10 s cap ends the wait even if nobody sets the event. It is far longer
                    // than the 0.3 s limit of the timeout test, so the client gives up first.
                    releaseSlow.Wait(TimeSpan.FromSeconds(10));
                    Write(res, 200, "text/plain", Encoding.UTF8.GetBytes("late"));
                    break;
                default:
                    Write(res, 404, "text/plain", Encoding.UTF8.GetBytes("no such page"));
                    break;
            }
        }
        catch (Exception) { /* the client went away */ }
    }

    private static void Write(HttpListenerResponse res, int code, string type, byte[] body)
    {
        res.StatusCode = code;
        res.ContentType = type;
        // The length counts encoded bytes, not characters: "Grüße, driver" has 13 characters but
        // 15 bytes, since ü and ß take two each in UTF-8.
        res.ContentLength64 = body.Length;
        res.OutputStream.Write(body);
        res.OutputStream.Close();
    }

    /// <summary>Runs frames until the operation is done, within a few seconds of real time.</summary>
    private void Await(HttpGetOperation op, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!op.isDone && sw.Elapsed.TotalSeconds < seconds)
        {
            test.Host.Step();
            // The short sleep gives the server's threads real time to answer; without it the loop
            // would spin through frames.
            Thread.Sleep(2);
        }
        Assert.True(op.isDone, $"{op.url} did not finish within {seconds} s");
    }

    public void Dispose()
    {
        // Set before the listener closes, so a handler still blocked in /slow wakes now and not
        // after its 10 s. The wait below covers the accept loop only, not the answers it started.
        releaseSlow.Set();
        stop.Cancel();
        listener.Close();
        try { serving.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        test.Dispose();
    }

    [Fact]
    public void A_page_arrives_as_text_and_bytes_and_completes_on_the_main_thread()
    {
        var op = HttpGet.Send(root + "text", 5f);
        int? thread = null;
        int frameAtCompletion = -1;
        // Subscribing after Send loses nothing, because no frame has run yet and the operation
        // completes only in one. The handler notes the thread and frame for the checks below.
        op.completed += _ => { thread = Environment.CurrentManagedThreadId; frameAtCompletion = Time.frameCount; };
        Assert.False(op.isDone);
        Await(op);
        Assert.True(op.succeeded);
        Assert.Null(op.error);
        Assert.Equal(200, op.responseCode);
        Assert.Equal("Grüße, driver", op.text);
        Assert.Equal(Encoding.UTF8.GetBytes("Grüße, driver"), op.bytes);
        Assert.Equal(test.Host.Runtime.MainThreadId, thread);
        Assert.True(frameAtCompletion > 0);
        Assert.Equal(1f, op.progress);
    }

    [Fact]
    public void The_answer_charset_decodes_the_text_and_binary_bodies_stay_intact()
    {
        var latin = HttpGet.Send(root + "latin1", 5f);
        var bin = HttpGet.Send(root + "binary", 5f);
        Await(latin);
        Await(bin);
        // In Latin-1 é is a single byte that is not valid UTF-8 on its own, so the text matches
        // only if the charset of the reply is used.
        Assert.Equal("café", latin.text);
        // 254 and 255 never occur in UTF-8, so a body that had passed through text would not come
        // back equal.
        Assert.Equal(new byte[] { 0, 1, 2, 254, 255 }, bin.bytes);
    }

    [Fact]
    public void An_http_error_status_fails_with_the_code_and_keeps_the_body()
    {
        var op = HttpGet.Send(root + "missing", 5f);
        Await(op);
        Assert.False(op.succeeded);
        Assert.True(op.isHttpError);
        Assert.False(op.isNetworkError);
        // A 404 is still a complete answer: it counts as an HTTP error, not a network error, and
        // its body stays readable.
        Assert.Equal(404, op.responseCode);
        Assert.StartsWith("HTTP 404", op.error);
        Assert.Equal("no such page", op.text);
    }

    [Fact]
    public void A_request_over_its_time_limit_fails_with_a_timeout()
    {
        var sw = Stopwatch.StartNew();
        var op = HttpGet.Send(root + "slow", 0.3f);
        Await(op, 5);
        Assert.False(op.succeeded);
        Assert.True(op.isNetworkError);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, op.responseCode);
        Assert.Contains("timed out", op.error);
        Assert.Empty(op.bytes);
        // The lower bound rules out an immediate failure, the upper one a request that waited for
        // the server's 10 s hold.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.25, 4.0);
    }

    [Fact]
    public void An_aborted_request_completes_with_an_error()
    {
        var op = HttpGet.Send(root + "slow", 10f);
        test.Host.Step();
        op.Abort();
        // Five seconds is less than both the request's 10 s limit and the server's hold, so only
        // the abort can end it in time.
        Await(op, 5);
        Assert.Equal("Request aborted", op.error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/etc/passwd")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_web_addresses_are_fetched_and_others_fail_on_the_next_frame(string url)
    {
        var op = HttpGet.Send(url, 5f);
        // Read before the step and asserted after it: even an address refused without any traffic
        // must not be done when Send returns, so callers can still subscribe.
        bool completedEarly = op.isDone;
        test.Host.Step();
        Assert.False(completedEarly);
        Assert.True(op.isDone);
        Assert.False(op.succeeded);
        Assert.Contains("Only http and https", op.error);
        Assert.Equal(0, op.responseCode);
    }

    [Fact]
    public void A_refused_connection_fails_as_a_network_error()
    {
        var op = HttpGet.Send($"http://127.0.0.1:{FreePort()}/", 5f);
        Await(op, 8);
        Assert.True(op.isNetworkError);
        Assert.StartsWith("Request failed", op.error);
    }

    [Fact]
    public void A_task_can_wait_for_the_request()
    {
        string? seen = null;
        var go = new GameObject("Waiter");
        var host = go.AddComponent<Waiter>();
        host.StartCoroutine(Wait());
        IEnumerator Wait()
        {
            var op = HttpGet.Send(root + "text", 5f);
            // Yielding the operation suspends the coroutine until it is done; seen stays null
            // until then, which keeps the loop below stepping.
            yield return op;
            seen = op.text;
        }
        var sw = Stopwatch.StartNew();
        while (seen is null && sw.Elapsed.TotalSeconds < 10) { test.Host.Step(); Thread.Sleep(2); }
        Assert.Equal("Grüße, driver", seen);
    }

    /// <summary>
    /// StartCoroutine needs a component to run on, and this one adds no behaviour of its own.
    /// </summary>
    private sealed class Waiter : Component;
}
