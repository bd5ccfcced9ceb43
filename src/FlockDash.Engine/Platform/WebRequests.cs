using System.Net.Http.Headers;
using System.Text;

namespace FlockDash.Engine;

/// <summary>A picture decoded from downloaded bytes: width, height and 8-bit RGBA rows, top row first.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// A web request in flight. Poll it once a frame: it turns <see cref="IsDone"/> at the start of a
/// frame, on the main thread, never in the middle of one. Then <see cref="Error"/> is null on
/// success, and <see cref="Bytes"/>, <see cref="Text"/> and <see cref="Image"/> hold the answer
/// (a failed request with an answer, such as a 404 page, keeps that answer too).
/// </summary>
public sealed class WebRequest
{
    private readonly WebRequests _owner;
    private string? _text;
    private DecodedImage? _image;
    private bool _imageTried;

    // written by the background task, read by the main thread only after the task has finished
    internal byte[]? PendingBytes;
    internal int PendingStatus;
    internal string? PendingError;
    internal readonly CancellationTokenSource Cancel = new();
    internal Task? Work;
    internal double StartedAtRealTime;
    internal volatile bool Aborted;

    internal WebRequest(WebRequests owner, string url, string method, float timeoutSeconds)
    {
        _owner = owner;
        Url = url;
        Method = method;
        TimeoutSeconds = timeoutSeconds;
    }

    public string Url { get; }
    public string Method { get; }
    public float TimeoutSeconds { get; }
    public bool IsDone { get; private set; }

    /// <summary>Null while running and after success; what went wrong otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code; 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    public byte[]? Bytes { get; private set; }

    /// <summary>The answer as UTF-8 text.</summary>
    public string? Text => _text ??= Bytes == null ? null : Encoding.UTF8.GetString(Bytes);

    /// <summary>The answer decoded as a picture by the host's decoder; null when it is not one or there is no decoder.</summary>
    public DecodedImage? Image
    {
        get
        {
            if (!_imageTried && Bytes != null)
            {
                _imageTried = true;
                _image = _owner.Decode(this);
            }
            return _image;
        }
    }

    public bool IsSuccess => IsDone && Error == null;

    /// <summary>Raised once, on the main thread, when the request is done.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Gives up on the request; it is done, with the error "aborted", at the next frame.</summary>
    public void Abort()
    {
        if (IsDone) return;
        Aborted = true;
        try { Cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    internal void Finish(string? error, int status, byte[]? bytes)
    {
        if (IsDone) return;
        IsDone = true;
        Error = error;
        StatusCode = status;
        Bytes = bytes;
        try { Completed?.Invoke(this); }
        catch (Exception e) { _owner.LogError($"WebRequests: the completion handler of {Method} {Url} threw: {e}"); }
    }

    public override string ToString() => $"{Method} {Url} ({(IsDone ? Error ?? "done" : "running")})";
}

/// <summary>
/// Web requests, GET and POST, run on a background task and completed on the main thread at the
/// start of a frame. Never blocks the frame. A request times out after its timeout of real time
/// as the game's clock counts it. Only absolute http and https addresses are fetched.
/// </summary>
public sealed class WebRequests : EngineService
{
    private readonly List<WebRequest> _running = new();
    private HttpClient? _client;

    public static WebRequests Current => EngineContext.Current.GetService<WebRequests>();

    /// <summary>The handler the requests go through; set it before the first request (tests answer from here).</summary>
    public HttpMessageHandler? Handler { get; set; }

    /// <summary>Turns downloaded bytes into a picture; the host sets one (PNG and JPEG).</summary>
    public Func<byte[], DecodedImage?>? ImageDecoder { get; set; }

    public const float DefaultTimeoutSeconds = 30f;

    /// <summary>Requests not yet done.</summary>
    public int RunningCount => _running.Count;

    public WebRequest Get(string url, float timeoutSeconds = DefaultTimeoutSeconds) => Begin(url, HttpMethod.Get, null, null, timeoutSeconds);

    public WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream", float timeoutSeconds = DefaultTimeoutSeconds)
        => Begin(url, HttpMethod.Post, body, contentType, timeoutSeconds);

    public WebRequest Post(string url, string body, string contentType = "application/json", float timeoutSeconds = DefaultTimeoutSeconds)
        => Begin(url, HttpMethod.Post, Encoding.UTF8.GetBytes(body), contentType, timeoutSeconds);

    private WebRequest Begin(string url, HttpMethod method, byte[]? body, string? contentType, float timeoutSeconds)
    {
        if (!(timeoutSeconds > 0f) || !float.IsFinite(timeoutSeconds)) timeoutSeconds = DefaultTimeoutSeconds;
        var request = new WebRequest(this, url, method.Method, timeoutSeconds) { StartedAtRealTime = Context.Time.RealTime };
        _running.Add(request);
        if (!WebAddress.TryParse(url, out var uri, out var reason))
        {
            Context.Log.Write(LogLevel.Warning, $"WebRequests: refused {method.Method} \"{url}\": {reason}; only absolute http and https addresses are fetched");
            request.PendingError = "refused: " + reason;
            return request;
        }
        var client = _client ??= CreateClient();
        var token = request.Cancel.Token;
        request.Work = Task.Run(async () =>
        {
            try
            {
                using var message = new HttpRequestMessage(method, uri);
                if (body != null)
                {
                    message.Content = new ByteArrayContent(body);
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "application/octet-stream");
                }
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
                var bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
                request.PendingStatus = (int)response.StatusCode;
                request.PendingBytes = bytes;
                if (!response.IsSuccessStatusCode)
                    request.PendingError = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
            }
            catch (OperationCanceledException)
            {
                request.PendingError ??= "aborted";
            }
            catch (Exception e)
            {
                // whatever went wrong on the way, the request failed: a faulted task would read as a success
                request.PendingError = e.Message;
            }
        }, CancellationToken.None);
        return request;
    }

    private HttpClient CreateClient()
    {
        var handler = Handler ?? new SocketsHttpHandler
        {
            AutomaticDecompression = System.Net.DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
        };
        // the requests' own timeouts are counted on the game's real-time clock, see OnFrameStart
        var client = new HttpClient(handler, disposeHandler: Handler == null) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("FlockDash/1.0");
        return client;
    }

    protected internal override void OnFrameStart()
    {
        if (_running.Count == 0) return;
        double now = Context.Time.RealTime;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Aborted) r.Finish("aborted", 0, null);
            else if (r.Work == null || r.Work.IsCompleted) r.Finish(r.PendingError, r.PendingStatus, r.PendingBytes);
            else if (now - r.StartedAtRealTime >= r.TimeoutSeconds)
            {
                // the background task may still be winding down; its late answer is ignored
                r.Cancel.Cancel();
                r.Finish($"timed out after {r.TimeoutSeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} s", 0, null);
            }
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    internal DecodedImage? Decode(WebRequest request)
    {
        if (ImageDecoder == null)
        {
            Context.Log.WriteOnce(LogLevel.Warning, "web:nodecoder", "WebRequests: no image decoder is set up; downloaded pictures cannot be shown");
            return null;
        }
        try { return ImageDecoder(request.Bytes!); }
        catch (Exception e)
        {
            Context.Log.Write(LogLevel.Warning, $"WebRequests: the answer of {request.Url} is not a picture ({e.Message})");
            return null;
        }
    }

    internal void LogError(string message) => Context.Log.Write(LogLevel.Error, message);

    public override void Dispose()
    {
        foreach (var r in _running) r.Abort();
        _running.Clear();
        _client?.Dispose();
        _client = null;
    }
}
