/*
 * Runs WebDownload against a LoopbackServer in the same process, whose handler plays the good,
 * slow, broken or redirecting site. Start returns a download at once; Finish blocks until its
 * Completion ends, and only then are result, data and error read. Failures are expected as result
 * values with no data, not as exceptions. The Fetch tests add a HeadlessHost, because the callback
 * is delivered by stepping a frame and not by the transfer itself.
 */
namespace Furrow.Engine.Tests.Services;

public class WebDownloadTests
{
    /// <summary>
    /// Upper limit for every wait here, far above the short timeouts under test, so a download that
    /// hangs fails its test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The values run 3, 10, 17 and so on, repeating only after 256 bytes, so a lost or misplaced
    /// piece of the body shows in the comparison.
    /// </summary>
    private static byte[] Bytes(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 7 + 3)).ToArray();

    private static void Finish(WebDownload d) => Assert.True(d.Completion.Wait(Bound), $"{d.url} did not end within {Bound}");

    [Theory]
    [InlineData(1000, 1000, false, WebDownload.Result.Success)]
    [InlineData(1000, 1000, true, WebDownload.Result.Success)]
    [InlineData(1001, 1000, false, WebDownload.Result.TooLarge)]
    [InlineData(1001, 1000, true, WebDownload.Result.TooLarge)]
    [InlineData(200_000, 100_000, true, WebDownload.Result.TooLarge)]
    [InlineData(0, 10, false, WebDownload.Result.Success)]
    public void TheBodyArrivesWholeUpToTheLimitAnnouncedOrNot(int size, long limit, bool chunked, WebDownload.Result expected)
    {
        var body = Bytes(size);
        // The limit is inclusive: 1000 bytes pass a limit of 1000 and 1001 do not. A chunked body
        // carries no length up front, so there the excess can only be noticed while reading.
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, body, chunked));
        var d = WebDownload.Start(server.Url("picture.png"), limit);
        Finish(d);
        Assert.Equal(expected, d.result);
        if (expected == WebDownload.Result.Success)
        {
            Assert.Equal(body, d.data);
            Assert.Equal(200, d.statusCode);
            Assert.Equal("", d.error);
        }
        else
        {
            Assert.Null(d.data);
            Assert.Contains(limit.ToString(), d.error);
            // An oversized body must be given up without counting more than the limit as received.
            Assert.True(d.bytesReceived <= limit);
        }
    }

    [Fact]
    public void AnErrorStatusIsAResultNotAnException()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, Bytes(10), status: 404));
        var d = WebDownload.Start(server.Url("missing"));
        Finish(d);
        // The status code is kept for the caller, but the ten bytes sent with the 404 are not
        // handed over as data.
        Assert.Equal((WebDownload.Result.HttpError, 404), (d.result, d.statusCode));
        Assert.Null(d.data);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        using var server = new LoopbackServer((s, c) =>
        {
            // Holds the request open without answering. Disposing the server sets Release, so this
            // worker thread ends with the test and does not sit out the full wait.
            s.Release.Wait(Bound);
            return Task.CompletedTask;
        });
        var d = WebDownload.Start(server.Url("slow"), timeout: TimeSpan.FromMilliseconds(300));
        Assert.False(d.isDone);
        Assert.Equal(WebDownload.Result.InProgress, d.result);
        Finish(d);
        Assert.Equal(WebDownload.Result.TimedOut, d.result);
    }

    [Fact]
    public void ABodyThatStallsHalfwayTimesOutAndCancellingEndsATransferAtOnce()
    {
        using var server = new LoopbackServer(async (s, c) =>
        {
            // Promises 100 bytes and sends 40. The flush pushes them out before the stall, so the
            // client is left waiting in the middle of a body, not for the headers.
            c.Response.ContentLength64 = 100;
            await c.Response.OutputStream.WriteAsync(Bytes(40));
            await c.Response.OutputStream.FlushAsync();
            s.Release.Wait(Bound);
        });
        var slow = WebDownload.Start(server.Url("half"), timeout: TimeSpan.FromMilliseconds(400));
        // Its own timeout is as long as Bound, so the Cancelled result below has to come from the
        // Cancel call.
        var cancelled = WebDownload.Start(server.Url("half"), timeout: Bound);
        Finish(slow);
        Assert.Equal(WebDownload.Result.TimedOut, slow.result);
        cancelled.Cancel();
        Finish(cancelled);
        Assert.Equal(WebDownload.Result.Cancelled, cancelled.result);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("127.0.0.1/picture.png")]
    [InlineData("")]
    public void OnlyHttpAndHttpsAreFetchedAndNothingIsSentForTheRest(string address)
    {
        // No server runs and nothing is waited for: the refusal must already be in place when
        // Start returns.
        var d = WebDownload.Start(address);
        Assert.True(d.isDone);
        Assert.Equal(WebDownload.Result.NotAllowed, d.result);
        Assert.Null(d.data);
    }

    [Theory]
    [InlineData("file:///etc/passwd", WebDownload.Result.NotAllowed)]
    [InlineData("ftp://127.0.0.1/x", WebDownload.Result.NotAllowed)]
    [InlineData("/picture.png", WebDownload.Result.Success)]
    [InlineData("loop", WebDownload.Result.NetworkError)]
    public void ARedirectIsFollowedOnlyToHttpAndEveryFailureEndsTheDownloadWithAReason(string location, WebDownload.Result expected)
    {
        using var server = new LoopbackServer(c =>
        {
            // Every path but this one redirects. For "loop", /start leads to /again, which leads
            // to itself, so the download has to give up by its own count. The file and ftp targets
            // show that the scheme is checked again on a redirect, not only on the first address.
            if (c.Request.Url!.AbsolutePath == "/picture.png")
                return LoopbackServer.Send(c, Bytes(7));
            c.Response.StatusCode = 302;
            c.Response.RedirectLocation = location == "loop" ? "/again" : location;
            c.Response.Close();
            return Task.CompletedTask;
        });
        var d = WebDownload.Start(server.Url("start"));
        Finish(d);
        Assert.Equal(expected, d.result);
        if (expected == WebDownload.Result.Success)
        {
            Assert.Equal(7, d.data!.Length);
            Assert.Equal("", d.error);
        }
        else
        {
            Assert.Null(d.data);
            Assert.NotEqual("", d.error);
        }
    }

    [Fact]
    public void ANetworkFailureIsAResult()
    {
        // A port nobody listens on: the connection is refused at once.
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, Bytes(1)));
        // Remembers a port that was just in use, then frees it. The using statement disposes the
        // server a second time at the end, which its Dispose tolerates.
        var port = server.Port;
        server.Dispose();
        var d = WebDownload.Start($"http://127.0.0.1:{port}/gone");
        Finish(d);
        Assert.Equal(WebDownload.Result.NetworkError, d.result);
    }

    [Fact]
    public void FetchHandsTheResultToTheCallerOnTheMainThreadInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var body = Bytes(5000);
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, body));
        var owner = new GameObject("Owner").AddComponent<Probe>();
        host.Step();
        // The test's own thread steps the host, so it counts as the main thread here.
        var thread = Environment.CurrentManagedThreadId;
        WebDownload? got = null;
        var onThread = -1;
        var d = WebDownload.Fetch(owner, server.Url("data"), r =>
        {
            got = r;
            onThread = Environment.CurrentManagedThreadId;
        });
        Finish(d);
        // The transfer is over, yet the callback has not run: it waits for the next Step, which is
        // what keeps it off the worker threads.
        Assert.Null(got);
        host.Step();
        Assert.Same(d, got);
        Assert.Equal(thread, onThread);
        Assert.Equal(body, got!.data);
    }

    [Fact]
    public void WhenTheOwnerGoesFirstTheCallbackNeverRuns()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer(c => LoopbackServer.Send(c, Bytes(10)));
        var owner = new GameObject("Owner").AddComponent<Probe>();
        host.Step();
        var calls = 0;
        var d = WebDownload.Fetch(owner, server.Url("data"), _ => calls++);
        // Destroyed before any further Step, so the callback cannot have run yet even if the
        // transfer has already finished.
        EngineObject.DestroyImmediate(owner.gameObject);
        Finish(d);
        // Several frames give a late callback its chance. The download itself still succeeds; only
        // its delivery is dropped.
        host.Step(3);
        Assert.Equal(WebDownload.Result.Success, d.result);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// An empty component, needed only because Fetch takes an owner.
    /// </summary>
    private sealed class Probe : Behaviour
    {
    }
}
