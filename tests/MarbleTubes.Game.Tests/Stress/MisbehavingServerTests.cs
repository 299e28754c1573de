/*
 * Plays a bad server with a raw TcpListener on the loopback address: a background task accepts one
 * connection, reads the request and answers in its own way, while the test thread drives engine
 * frames until the request reports that it is done. Broken answers must end in something other
 * than success, and a late answer must leave the frames running until it arrives. Awaiting the
 * server task at the end brings out an exception thrown on that side.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using MarbleTubes.Engine.Net;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Stress;

/// <summary>
/// Servers that close the socket at once, send half an answer and hang up, or dribble their answer
/// slowly: the game's frames keep running while the request is out, and each request ends as a failure
/// the caller can handle — never an exception, never a stalled frame loop.
/// </summary>
public sealed class MisbehavingServerTests
{
    /// <summary>
    /// The third answer promises 50 body bytes and sends 5 before the connection closes, so the
    /// failure comes after good headers.
    /// </summary>
    public static TheoryData<string, byte[]> Behaviours => new()
    {
        { "closes at once", [] },
        { "half a status line", Encoding.ASCII.GetBytes("HTTP/1.1 2") },
        { "headers then hang-up", Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 50\r\n\r\n12345") },
        { "garbage", Encoding.ASCII.GetBytes("\0\0\0 not http at all \r\n\r\n") },
    };

    [Theory]
    [MemberData(nameof(Behaviours))]
    public async Task A_broken_answer_ends_as_a_failure_while_frames_go_on(string behaviour, byte[] answer)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system choose a free port; the real number can be read only after Start.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            // Waits for the client to send something, so the answer and the shutdown meet a
            // request that is already under way.
            _ = await stream.ReadAsync(buffer);
            await stream.WriteAsync(answer);
            client.Client.Shutdown(SocketShutdown.Both);
        }, TestContext.Current.CancellationToken);

        using var t = new TestEngine();
        t.Engine.Http.Timeout = TimeSpan.FromSeconds(5);
        var request = t.Engine.Http.Post($"http://127.0.0.1:{port}/games_api/x/ping", new Dictionary<string, string> { ["Authorization"] = "abc" });
        var frames = 0;
        // The frame limit turns a request that never ends into a failed assertion instead of a
        // hung test. Each sleep gives the network real time, which running frames alone does not.
        while (!request.IsDone && frames < 100_000)
        {
            t.Frames(1);
            frames++;
            Thread.Sleep(1);
        }

        Assert.True(request.IsDone, behaviour);
        Assert.NotEqual(HttpResult.Success, request.Result);
        Assert.True(frames > 0, "the frame loop waited for the network instead of running");
        await serving.WaitAsync(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
    }

    [Fact]
    public async Task A_slow_server_never_holds_up_a_frame()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var release = new ManualResetEventSlim();
        var serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096]);
            // Holds the answer back until the test sets the event; the ten second limit lets the
            // task end even if an assertion fails first.
            release.Wait(TimeSpan.FromSeconds(10));
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 3\r\n\r\n1:2"));
        }, TestContext.Current.CancellationToken);

        using var t = new TestEngine();
        var request = t.Engine.Http.Get($"http://127.0.0.1:{port}/slow");
        t.Frames(600); // ten seconds of game time pass while the server sits on the request
        Assert.False(request.IsDone);
        release.Set();
        for (var i = 0; i < 100_000 && !request.IsDone; i++)
        {
            t.Frames(1);
            Thread.Sleep(1);
        }

        // The body 1:2 is three bytes long, matching Content-Length, so this late answer is
        // complete and must count as a success.
        Assert.Equal(HttpResult.Success, request.Result);
        await serving.WaitAsync(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
    }
}
