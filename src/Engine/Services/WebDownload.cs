using System.Collections;
using System.Net;

namespace Furrow.Engine;

/// <summary>
/// One download of a web resource into memory: http and https only, at most <see cref="maxBytes"/> bytes,
/// abandoned after <see cref="timeout"/>. The transfer runs on a worker; game code learns the result on
/// the main thread by waiting in a routine (<see cref="Wait"/> or <see cref="Fetch"/>), never through a
/// callback from the worker. Failures are results, not exceptions.
/// </summary>
public sealed class WebDownload
{
    /// <summary>How a download ended.</summary>
    public enum Result
    {
        /// <summary>Still transferring.</summary>
        InProgress,
        Success,
        /// <summary>The address is not an absolute http or https address; nothing was sent.</summary>
        NotAllowed,
        /// <summary>The body is larger than the limit (announced or counted while reading).</summary>
        TooLarge,
        TimedOut,
        /// <summary>The server answered with a status outside 200-299.</summary>
        HttpError,
        /// <summary>No connection, a broken transfer or a malformed answer.</summary>
        NetworkError,
        Cancelled,
    }

    /// <summary>4 MiB: plenty for a picture, small enough to hold in memory without thought.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private const int ChunkBytes = 16 * 1024;

    /// <summary>Redirects followed before the download gives up.</summary>
    public const int MaxRedirects = 5;

    // One client for the process: it pools connections. Redirects are followed here, not by the handler,
    // so each target is checked like the first address (http/https only, never from https down to http);
    // each request has its own time-out.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task _task;
    private long _received;
    private Result _result = Result.InProgress;
    private byte[]? _data;
    private int _status;
    private string _error = "";
    private volatile bool _cancelledByCaller;

    private WebDownload(string address, long maxBytes, TimeSpan timeout)
    {
        url = address;
        this.maxBytes = maxBytes;
        this.timeout = timeout;
        if (!WebAddress.IsAllowed(address, out var uri))
        {
            _result = Result.NotAllowed;
            _error = $"not downloading \"{address}\": only http and https addresses are fetched";
            _task = Task.CompletedTask;
            return;
        }
        _task = Task.Run(() => RunAsync(uri!));
    }

    /// <summary>Starts downloading <paramref name="address"/>; returns at once.</summary>
    /// <param name="maxBytes">Largest body accepted, bytes (at least 1).</param>
    /// <param name="timeout">Time allowed for the whole transfer (default 15 s).</param>
    public static WebDownload Start(string address, long maxBytes = DefaultMaxBytes, TimeSpan? timeout = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1L);
        var limit = timeout ?? DefaultTimeout;
        if (limit <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(timeout), "the time-out must be positive");
        return new WebDownload(address ?? "", maxBytes, limit);
    }

    /// <summary>
    /// Starts a download and a routine on <paramref name="owner"/> that calls <paramref name="done"/> on the
    /// main thread once it has ended (in any way), no sooner than the next frame. If the owner stops first,
    /// the callback never runs.
    /// </summary>
    public static WebDownload Fetch(Behaviour owner, string address, Action<WebDownload> done, long maxBytes = DefaultMaxBytes,
        TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(done);
        var download = Start(address, maxBytes, timeout);
        owner.StartCoroutine(Deliver(download, done));
        return download;
    }

    private static IEnumerator Deliver(WebDownload download, Action<WebDownload> done)
    {
        // Never inside Fetch itself, even when the answer came at once: callers get their callback in a
        // later frame, after they have stored the download and set up what the callback expects.
        yield return null;
        yield return download.Wait();
        done(download);
    }

    public string url { get; }

    public long maxBytes { get; }

    public TimeSpan timeout { get; }

    /// <summary>True once the download has ended (successfully or not).</summary>
    public bool isDone => _task.IsCompleted;

    /// <summary><see cref="Result.InProgress"/> until <see cref="isDone"/>.</summary>
    public Result result => _task.IsCompleted ? _result : Result.InProgress;

    public bool succeeded => result == Result.Success;

    /// <summary>The body, once the download has succeeded; null otherwise.</summary>
    public byte[]? data => _task.IsCompleted && _result == Result.Success ? _data : null;

    /// <summary>The HTTP status of the answer (0 when none came).</summary>
    public int statusCode => _task.IsCompleted ? _status : 0;

    /// <summary>What went wrong, for the log; empty on success.</summary>
    public string error => _task.IsCompleted ? _error : "";

    /// <summary>Bytes of the body read so far.</summary>
    public long bytesReceived => Interlocked.Read(ref _received);

    /// <summary>The transfer itself, for waiting with a bound outside the frame loop (tests, tools).</summary>
    public Task Completion => _task;

    /// <summary>A routine that waits, frame by frame and in real time, until the download has ended.</summary>
    public IEnumerator Wait()
    {
        while (!_task.IsCompleted)
            yield return null;
    }

    /// <summary>Abandons the transfer; the result becomes <see cref="Result.Cancelled"/> unless it had already ended.</summary>
    public void Cancel()
    {
        if (_task.IsCompleted)
            return;
        _cancelledByCaller = true;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task RunAsync(Uri uri)
    {
        _cancel.CancelAfter(timeout);
        var token = _cancel.Token;
        try
        {
            HttpResponseMessage? response = null;
            for (var hops = 0; ; hops++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is < 300 or > 399 || status == 304 || response.Headers.Location is null)
                    break;
                var target = response.Headers.Location.IsAbsoluteUri ? response.Headers.Location : new Uri(uri, response.Headers.Location);
                response.Dispose();
                if (hops >= MaxRedirects)
                {
                    Fail(Result.NetworkError, $"{url} redirected more than {MaxRedirects} times");
                    return;
                }
                if (!WebAddress.IsAllowed(target.AbsoluteUri, out var next) || next is null
                    || (uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps))
                {
                    Fail(Result.NotAllowed, $"{uri} redirected to \"{target.OriginalString}\", which is not followed: only http and https addresses are fetched, never from https down to http");
                    return;
                }
                uri = next;
            }
            using var answer = response;
            _status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                Fail(Result.HttpError, $"{uri} answered {_status} {response.ReasonPhrase}");
                return;
            }
            if (response.Content.Headers.ContentLength is { } announced && announced > maxBytes)
            {
                Fail(Result.TooLarge, $"{uri} is {announced} bytes, more than the {maxBytes} allowed");
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[ChunkBytes];
            while (true)
            {
                var n = await body.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0)
                    break;
                if (buffer.Length + n > maxBytes)
                {
                    Fail(Result.TooLarge, $"{uri} sent more than the {maxBytes} bytes allowed");
                    return;
                }
                buffer.Write(chunk, 0, n);
                Interlocked.Add(ref _received, n);
            }
            _data = buffer.ToArray();
            _result = Result.Success;
        }
        catch (OperationCanceledException)
        {
            if (_cancelledByCaller)
                Fail(Result.Cancelled, $"the download of {uri} was cancelled");
            else
                Fail(Result.TimedOut, $"{uri} did not arrive within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            // Whatever the transfer throws ends the download with a reason; nothing escapes the worker.
            Fail(Result.NetworkError, $"{uri} could not be fetched: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _cancel.Dispose();
        }
    }

    private void Fail(Result result, string message)
    {
        _data = null;
        _error = message;
        _result = result;
    }
}
