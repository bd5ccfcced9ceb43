/*
 * Runs web requests from call to completion with a fake message handler in place of the network. A
 * request has two stages: its background Work fetches the answer, then the next engine frame
 * publishes the result and raises Completed on the stepping thread. Settle performs both stages,
 * while the tests of timing, refusal and abort step frames themselves. A test that needs a special
 * reply sets the server's Answer before it sends.
 */
using System.Net;
using System.Text;
using FlockDash.Engine.Tests.TestSupport;

// Waiting for the background request on purpose: frames are stepped on the test thread, and the
// fake server never needs that thread, so the wait cannot deadlock.
#pragma warning disable xUnit1031

namespace FlockDash.Engine.Tests.Platform;

public class WebRequestTests
{
    /// <summary>Answers requests in the test process; nothing goes on the network.</summary>
    private sealed class FakeServer : HttpMessageHandler
    {
        public readonly List<(HttpMethod Method, Uri Uri, byte[]? Body, string? ContentType)> Seen = new();
        /// <summary>
        /// Tests replace this to choose the reply, to throw, or to hang until the token is
        /// cancelled; the default is a 200 with a short text.
        /// </summary>
        public Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Answer =
            (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("hello sheep") });

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            // The body is copied into bytes now, because the content belongs to the sender and may
            // be disposed before a test looks at it. A request without content, such as a GET,
            // records null.
            var body = request.Content == null ? null : await request.Content.ReadAsByteArrayAsync(token);
            // Requests can arrive on background threads, so additions to the list are locked.
            lock (Seen) Seen.Add((request.Method, request.RequestUri!, body, request.Content?.Headers.ContentType?.ToString()));
            return await Answer(request, token);
        }
    }

    /// <summary>
    /// The handler is in place before the caller can send anything, so no request goes out to the
    /// network.
    /// </summary>
    private static (TestEngine, WebRequests, FakeServer) Setup()
    {
        var engine = new TestEngine();
        var web = WebRequests.Current;
        var server = new FakeServer();
        web.Handler = server;
        return (engine, web, server);
    }

    /// <summary>Lets the background work finish, then runs one frame, which completes the request.</summary>
    private static void Settle(TestEngine engine, WebRequest request)
    {
        // Work may be null, and then only the frame is run. Wait returns after ten seconds instead
        // of hanging, leaving the test's own checks to fail. It would rethrow an exception from
        // Work, so failures have to be caught inside the request and kept in Error.
        request.Work?.Wait(TimeSpan.FromSeconds(10));
        engine.Step();
    }

    [Fact]
    public void AGet_CompletesOnTheMainThreadAtTheStartOfAFrame()
    {
        var (engine, web, _) = Setup();
        using var __ = engine;
        int completions = 0;

        var request = web.Get("https://example.com/data.json");
        request.Completed += _ => completions++;
        // Waits without stepping, to separate the end of the background work from the completion
        // of the request.
        request.Work!.Wait(TimeSpan.FromSeconds(10));

        Assert.False(request.IsDone, "finished work waits for the next frame");
        engine.Step();

        Assert.True(request.IsDone);
        Assert.True(request.IsSuccess);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("hello sheep", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("hello sheep"), request.Bytes);
        // Extra frames show that a completed request is dropped from the running ones and does not
        // raise its event again.
        engine.Step(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, web.RunningCount);
    }

    [Fact]
    public void APost_SendsItsBodyAndContentType()
    {
        var (engine, web, server) = Setup();
        using var __ = engine;

        // No content type is passed, so JSON is the default. The check below compares only the
        // beginning, which leaves room for a charset after it.
        var request = web.Post("https://example.com/update", "{\"v\":1}");
        Settle(engine, request);

        var seen = Assert.Single(server.Seen);
        Assert.Equal(HttpMethod.Post, seen.Method);
        Assert.Equal("{\"v\":1}", Encoding.UTF8.GetString(seen.Body!));
        Assert.StartsWith("application/json", seen.ContentType);
        Assert.True(request.IsSuccess);
    }

    [Fact]
    public void AnErrorStatus_IsAnError_ThatKeepsTheAnswer()
    {
        var (engine, web, server) = Setup();
        using var __ = engine;
        // Error is built from the code and the reason phrase, here HTTP 404 Not Found, while the
        // status and body stay readable for the caller.
        server.Answer = (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("no such page"), ReasonPhrase = "Not Found" });

        var request = web.Get("https://example.com/missing");
        Settle(engine, request);

        Assert.Equal("HTTP 404 Not Found", request.Error);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("no such page", request.Text);
    }

    [Fact]
    public void ANetworkFailure_IsAnError()
    {
        var (engine, web, server) = Setup();
        using var __ = engine;
        // Thrown inside the async SendAsync, this reaches the request as a failed task, just as a
        // real connection failure would. No answer arrived, so Bytes stays null.
        server.Answer = (_, _) => throw new HttpRequestException("no route to the farm");

        var request = web.Get("https://example.com/");
        Settle(engine, request);

        Assert.Equal("no route to the farm", request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void AFailureOfAnyOtherKind_IsStillAnError_NeverASuccess()
    {
        var (engine, web, server) = Setup();
        using var __ = engine;
        // This is not an exception type that HTTP code usually expects. If it slipped through, the
        // request could end without an Error and look successful, so all three outcomes are
        // checked.
        server.Answer = (_, _) => throw new NotSupportedException("the farm speaks another protocol");

        var request = web.Get("https://example.com/");
        Settle(engine, request);

        Assert.True(request.IsDone);
        Assert.False(request.IsSuccess);
        Assert.Equal("the farm speaks another protocol", request.Error);
    }

    [Fact]
    public void ARequestWithoutAnAnswer_TimesOutOnTheGamesRealTimeClock()
    {
        var (engine, web, server) = Setup();
        using var __ = engine;
        // The delay ends only by cancellation, which throws, so the response after it is never
        // returned.
        server.Answer = async (_, token) => { await Task.Delay(Timeout.Infinite, token); return new HttpResponseMessage(); };

        var request = web.Get("https://example.com/slow", timeoutSeconds: 0.25f);
        engine.Context.Time.TimeScale = 0f; // a paused game does not stop the clock requests run on
        // The time limit has to fall between these two checks. At 60 frames per second, 14 frames
        // are about 0.233 s and 16 are about 0.267 s, on either side of 0.25 s, with a frame to
        // spare for rounding.
        engine.Step(14);
        Assert.False(request.IsDone);
        engine.Step(2);

        Assert.True(request.IsDone);
        Assert.Equal("timed out after 0.25 s", request.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:void(0)")]
    [InlineData("images/logo.png")]
    public void ANonWebAddress_IsRefusedWithoutTouchingTheNetwork(string url)
    {
        var (engine, web, server) = Setup();
        using var __ = engine;

        // A refused address still gives the caller a request object, which is done after a frame
        // and carries its reason in Error, so callers need no separate path for it.
        var request = web.Get(url);
        engine.Step();

        Assert.True(request.IsDone);
        Assert.StartsWith("refused", request.Error);
        Assert.Empty(server.Seen);
        Assert.True(engine.Log.Contains("WebRequests: refused", LogLevel.Warning));
    }

    [Fact]
    public void Abort_EndsTheRequestAtTheNextFrame()
    {
        var (engine, web, server) = Setup();
        using var __ = engine;
        server.Answer = async (_, token) => { await Task.Delay(Timeout.Infinite, token); return new HttpResponseMessage(); };

        var request = web.Get("https://example.com/slow");
        // Abort follows the start at once and Work is not waited for, so the outcome must be the
        // same whether or not the server has been reached yet.
        request.Abort();
        engine.Step();

        Assert.True(request.IsDone);
        Assert.Equal("aborted", request.Error);
    }

    [Fact]
    public void ThePicture_IsDecodedByTheHostsDecoder_OrIsNullWithoutOne()
    {
        var (engine, web, server) = Setup();
        using var __ = engine;
        // Four bytes are exactly one RGBA pixel, which fits the 1 by 1 picture made by the decoder
        // below.
        server.Answer = (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(new byte[] { 1, 2, 3, 4 }) });

        var first = web.Get("https://example.com/a.png");
        Settle(engine, first);
        // A missing decoder costs only the picture: Image is null and a warning is logged, with no
        // exception.
        Assert.Null(first.Image);
        Assert.True(engine.Log.Contains("no image decoder", LogLevel.Warning));

        // This decoder hands its input straight through, so finding 1, 2, 3, 4 in Rgba proves that
        // it was given the downloaded body unchanged.
        web.ImageDecoder = bytes => new DecodedImage(1, 1, bytes);
        var second = web.Get("https://example.com/b.png");
        Settle(engine, second);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, second.Image!.Rgba);
    }
}
