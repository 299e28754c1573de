/*
 * Checks the HTTP service against a LoopbackServer on the same machine, which gives a prepared
 * answer and records the requests it receives. A request is started between frames and finishes
 * only while a frame runs, so the tests step a TestEngine until IsDone and then read the result.
 * Failures arrive as a result value on the request and not as exceptions, and the recorded
 * requests show what was really sent.
 */
using MarbleTubes.Engine.Net;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests.Net;

public sealed class HttpServiceTests
{
    /// <summary>Runs frames (a millisecond apart) until the request is done; the bound only stops a hung test.</summary>
    private static void RunUntilDone(TestEngine t, HttpRequest request)
    {
        for (var i = 0; i < 10_000 && !request.IsDone; i++)
        {
            t.Frames(1);
            // The exchange needs real time; without the pause the loop could use up its 10,000
            // frames before the answer arrives.
            Thread.Sleep(1);
        }

        Assert.True(request.IsDone, "the request never completed");
    }

    [Fact]
    public void A_post_carries_its_header_and_completes_on_the_main_thread_during_a_frame()
    {
        using var server = new LoopbackServer(LoopbackServer.Answer(200, "OK", "{\"id\":\"p-7\"}"));
        using var t = new TestEngine();
        var main = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the later comparison also fails if Completed was
        // never raised.
        var completedOn = -1;
        var request = t.Engine.Http.Post(server.Url, new Dictionary<string, string> { ["Authorization"] = "c2VjcmV0+/==" });
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        // Leaves the loopback server time to answer, so that the request is held open by the
        // missing frame and not by the network.
        Thread.Sleep(50);
        Assert.False(request.IsDone); // nothing changes between frames

        RunUntilDone(t, request);
        Assert.Equal((HttpResult.Success, 200, "{\"id\":\"p-7\"}", (string?)null), (request.Result, request.ResponseCode, request.Text, request.Error));
        Assert.Equal(main, completedOn);
        var head = Assert.Single(server.Requests);
        Assert.StartsWith("POST /games_api/x/ping HTTP/1.1", head, StringComparison.Ordinal);
        Assert.Contains("Authorization: c2VjcmV0+/==", head, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(404, "Not Found", "")]
    [InlineData(503, "Service Unavailable", "")]
    [InlineData(302, "Found", "Location: /elsewhere\r\n")]
    public void Error_statuses_and_redirects_end_as_protocol_errors_and_a_redirect_is_not_followed(int status, string reason, string headers)
    {
        using var server = new LoopbackServer(LoopbackServer.Answer(status, reason, "", headers));
        using var t = new TestEngine();
        var request = t.Engine.Http.Get(server.Url);
        RunUntilDone(t, request);
        Assert.Equal((HttpResult.ProtocolError, status), (request.Result, request.ResponseCode));
        Assert.NotNull(request.Error);
        // The 302 answer names another location, so a followed redirect would show up here as a
        // second request.
        Assert.Single(server.Requests);
    }

    [Theory]
    [InlineData("http://example.com/games_api/x/ping")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("no address at all")]
    public void Anything_but_https_or_loopback_http_is_refused_without_being_sent(string url)
    {
        using var t = new TestEngine();
        // A refused address does not throw. The call returns an ordinary request, which fails in
        // the next frame like any other; one frame is enough because nothing has to be waited for.
        var request = t.Engine.Http.Post(url);
        Assert.False(request.IsDone);
        t.Frames(1);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.StartsWith("address refused", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_header_with_a_line_break_is_not_sent()
    {
        using var server = new LoopbackServer(LoopbackServer.Answer(200, "OK"));
        using var t = new TestEngine();
        // Sent as it is, this value would end its own header line and add a second header to the
        // request.
        var request = t.Engine.Http.Post(server.Url, new Dictionary<string, string> { ["Authorization"] = "x\r\nX-Evil: 1" });
        t.Frames(1);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Contains("line break", request.Error, StringComparison.Ordinal);
        // The error alone would not prove that nothing went out; the server's empty record does.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void A_server_that_never_answers_ends_as_a_connection_error_after_the_timeout()
    {
        using var server = new LoopbackServer(answer: null);
        using var t = new TestEngine();
        // Keeps the test short and ends the request well before RunUntilDone gives up.
        t.Engine.Http.Timeout = TimeSpan.FromMilliseconds(300);
        var request = t.Engine.Http.Get(server.Url);
        RunUntilDone(t, request);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Contains("no answer", request.Error, StringComparison.Ordinal);
        // The timeout has an upper bound, and five minutes lies beyond it.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.Http.Timeout = TimeSpan.FromMinutes(5));
    }

    [Fact]
    public void An_untrusted_certificate_is_refused()
    {
        using var server = new LoopbackServer(LoopbackServer.Answer(200, "OK", "{}"), tls: true);
        using var t = new TestEngine();
        var request = t.Engine.Http.Get(server.Url);
        RunUntilDone(t, request);
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        // The connection fails before any HTTP answer is read, so there is no status code and it
        // stays 0.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void An_answer_larger_than_the_bound_is_not_taken_in()
    {
        // One byte over the limit, the smallest body that must be refused; each 'x' takes one byte
        // in UTF-8.
        var body = new string('x', HttpService.MaxResponseBytes + 1);
        using var server = new LoopbackServer(LoopbackServer.Answer(200, "OK", body));
        using var t = new TestEngine();
        var request = t.Engine.Http.Get(server.Url);
        RunUntilDone(t, request);
        Assert.Equal(HttpResult.DataProcessingError, request.Result);
        // The body is dropped as a whole: the caller gets no data, not the part that would have
        // fitted.
        Assert.Empty(request.Data);
    }
}
