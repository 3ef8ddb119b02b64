/*
 * Runs a real game server on loopback and checks, through raw socket clients, what players are
 * told, which clients are dropped and what is logged. xUnit calls InitializeAsync before and
 * DisposeAsync after each test, so every test has its own server, log and session list. The log
 * callback can run on other threads, so the list is only touched under its lock. Log lines and the
 * connection count change without a message to the client, which is why tests poll for them with
 * WaitForLog and WaitFor. The last test needs no client and only parses command lines.
 */
using Google.Protobuf;
using Kiln.GameServer.Protocol;

namespace Kiln.GameServer.Tests;

public sealed class GameServerTests : IAsyncLifetime
{
    private readonly List<string> _log = new();
    private GameServer _server = null!;

    public Task InitializeAsync()
    {
        // The limits are tight so that a test reaches them quickly. LoginTimeout is shorter than
        // AnonymousLifetime on purpose: a silent client runs into the 400 ms, while one that keeps
        // sending heartbeats outlives that and is cut by the 1500 ms. The clock is fixed so that
        // ServerTime can be compared exactly.
        _server = GameServer.Start(new GameServerOptions
        {
            MaxBody = 1024,
            LoginTimeout = TimeSpan.FromMilliseconds(400),
            AnonymousLifetime = TimeSpan.FromMilliseconds(1500),
            MaxAnonymous = 3,
            IdleTimeout = TimeSpan.FromSeconds(5),
            Clock = () => 1767052800000,
            Log = line =>
            {
                lock (_log) _log.Add(line);
            },
        });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private List<string> Log()
    {
        // The copy lets callers enumerate freely; enumerating the live list while the server adds
        // a line would throw.
        lock (_log) return _log.ToList();
    }

    /// <summary>
    /// Polls every 5 ms for up to 10 s. On a timeout the whole log goes into the exception, so a
    /// failed run shows what the server said instead.
    /// </summary>
    private void WaitForLog(Func<string, bool> match)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!Log().Any(match))
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("No such log line; log:\n" + string.Join("\n", Log()));
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Login_heartbeat_chat_and_positions_between_two_players()
    {
        using var alice = new TestClient(_server.Port);
        // The spaces around the name are trimmed before the server accepts it and sends it back.
        var welcome = alice.Login("  alice ");
        Assert.Equal("alice", welcome.Name);
        Assert.Equal(1767052800000, welcome.ServerTime);
        Assert.Empty(welcome.Players);

        alice.Send(new Envelope { Move = new Move { X = 3, Y = 4, Direction = 2 } });
        // The reply proves that the Move sent before it was handled, since one connection's
        // messages are taken in order. Without this wait bob could log in first and see alice at
        // her old position.
        alice.Send(new Envelope { Heartbeat = new Heartbeat { ClientTime = 42 } });
        Assert.Equal(42, alice.Expect(Envelope.BodyOneofCase.HeartbeatReply).HeartbeatReply.ClientTime);

        using var bob = new TestClient(_server.Port);
        var bobWelcome = bob.Login("bob");
        Assert.NotEqual(welcome.SessionId, bobWelcome.SessionId);
        var seen = Assert.Single(bobWelcome.Players);
        Assert.Equal(("alice", 3, 4, 2), (seen.Name, seen.X, seen.Y, seen.Direction));
        Assert.Equal("bob", alice.Expect(Envelope.BodyOneofCase.PlayerJoined).PlayerJoined.Player.Name);

        // Direction 9 is out of range and reaches alice as 0, while the coordinates pass
        // unchanged. Alice's own direction 2 came through as sent.
        bob.Send(new Envelope { Move = new Move { X = 7, Y = 1, Direction = 9 } });
        var moved = alice.Expect(Envelope.BodyOneofCase.PlayerMoved).PlayerMoved.Player;
        Assert.Equal((bobWelcome.SessionId, 7, 1, 0), (moved.SessionId, moved.X, moved.Y, moved.Direction));

        // The bell character is dropped from the text, and the line goes to its sender as well as
        // to the other player.
        bob.Send(new Envelope { Chat = new ChatSend { Text = "hello\u0007 alice" } });
        foreach (var c in new[] { alice, bob })
        {
            var line = c.Expect(Envelope.BodyOneofCase.ChatMessage).ChatMessage;
            Assert.Equal(("bob", "hello alice"), (line.Name, line.Text));
        }

        // Closing here makes the server announce the departure; the second Dispose at the end of
        // the scope does nothing.
        bob.Dispose();
        var left = alice.Expect(Envelope.BodyOneofCase.PlayerLeft).PlayerLeft;
        Assert.Equal(bobWelcome.SessionId, left.SessionId);
    }

    /// <summary>
    /// The second name has 25 characters, one over the limit. The chat that follows is answered
    /// with another error, which shows that the connection is open but still not logged in, and a
    /// valid name then works on the same socket.
    /// </summary>
    [Theory]
    [InlineData("", "a name has 1 to 24")]
    [InlineData("0123456789012345678901234", "a name has 1 to 24")]
    [InlineData("bad\nname", "no control characters")]
    public void A_bad_name_is_refused_and_the_connection_stays(string name, string error)
    {
        using var c = new TestClient(_server.Port);
        c.Send(new Envelope { Login = new Login { Name = name } });
        Assert.Contains(error, c.Expect(Envelope.BodyOneofCase.Error).Error.Message, StringComparison.Ordinal);
        c.Send(new Envelope { Chat = new ChatSend { Text = "hi" } });
        Assert.Contains("log in", c.Expect(Envelope.BodyOneofCase.Error).Error.Message, StringComparison.Ordinal);
        Assert.Equal("carol", c.Login("carol").Name);
    }

    [Theory]
    [InlineData(new byte[] { 0x04, 0x01 }, "over the limit of 1024")]                  // a 1025-byte frame announced
    [InlineData(new byte[] { 0x00, 0x03, 0xff, 0xff, 0xff }, "does not parse")]        // not a message
    [InlineData(new byte[] { 0x00, 0x09, 0x0a, 0x02 }, "in the middle of a frame")]   // then the client hangs up
    [InlineData(new byte[] { 0x00 }, "in the middle of a frame")]                     // half a header
    [InlineData(new byte[0], "no login within")]                                      // says nothing
    public void A_bad_client_gets_a_log_line_and_a_closed_connection_while_the_others_go_on(byte[] sent, string logged)
    {
        using var good = new TestClient(_server.Port);
        good.Login("steady");

        using (var bad = new TestClient(_server.Port))
        {
            bad.SendRaw(sent);
            // A truncated frame only counts as one once the stream ends, so the client closes its
            // sending side; otherwise the server would go on waiting for the missing bytes. The
            // third case, for example, announces 9 bytes and sends 2.
            if (logged.Contains("middle", StringComparison.Ordinal)) bad.Socket.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            else Assert.Null(bad.Receive()); // the server closes it
        }

        WaitForLog(l => l.Contains(logged, StringComparison.Ordinal));
        good.Send(new Envelope { Heartbeat = new Heartbeat { ClientTime = 1 } });
        Assert.Equal(1, good.Expect(Envelope.BodyOneofCase.HeartbeatReply).HeartbeatReply.ClientTime);
        WaitFor(() => _server.ConnectionCount == 1); // the closed session leaves the list just after its log line
    }

    [Fact]
    public void Heartbeats_do_not_keep_a_connection_that_never_logs_in()
    {
        using var idler = new TestClient(_server.Port);
        var until = DateTime.UtcNow.AddSeconds(10);
        bool closed = false;
        while (!closed && DateTime.UtcNow < until)
        {
            // The close can show up in two ways: Receive returns null, or a Send on the closed
            // socket throws. Either one ends the loop.
            try
            {
                idler.Send(new Envelope { Heartbeat = new Heartbeat { ClientTime = 1 } });
                closed = idler.Receive() is null;
            }
            catch (System.Net.Sockets.SocketException)
            {
                closed = true;
            }

            // A pause of 100 ms keeps the heartbeats well inside the 400 ms login timeout and far
            // below 60 messages a second, so only the total lifetime can end this connection.
            Thread.Sleep(100);
        }

        Assert.True(closed, "the server kept a connection that only sent heartbeats");
        // The log rounds the lifetime of 1.5 s to whole seconds.
        WaitForLog(l => l.Contains("not logged in after 2 s", StringComparison.Ordinal));
    }

    [Fact]
    public void Connections_that_have_not_logged_in_cannot_take_every_slot()
    {
        var waiting = Enumerable.Range(0, 3).Select(_ => new TestClient(_server.Port)).ToList();
        try
        {
            // Connect can return before the server has accepted the socket, so wait until all
            // three hold their slots before trying a fourth.
            WaitFor(() => _server.ConnectionCount == 3);
            using (var fourth = new TestClient(_server.Port)) Assert.Null(fourth.Receive());
            WaitForLog(l => l.Contains("refused, 3 connections have not logged in yet", StringComparison.Ordinal));

            // Logging in frees one of the three anonymous slots, and the next connection can take
            // it.
            waiting[0].Login("dave");
            using var next = new TestClient(_server.Port);
            Assert.Equal("erin", next.Login("erin").Name);
        }
        finally
        {
            foreach (var c in waiting) c.Dispose();
        }
    }

    [Fact]
    public void A_flooding_client_is_closed_and_fast_chat_is_refused_while_the_connection_stays()
    {
        using var chatty = new TestClient(_server.Port);
        chatty.Login("chatty");
        for (int i = 0; i < 6; i++) chatty.Send(new Envelope { Chat = new ChatSend { Text = "line " + i } });
        // Expect skips the chat lines that were accepted and stops at the refusal. The heartbeat
        // after it shows that the connection survived.
        Assert.Contains("too many chat lines", chatty.Expect(Envelope.BodyOneofCase.Error).Error.Message, StringComparison.Ordinal);
        chatty.Send(new Envelope { Heartbeat = new Heartbeat { ClientTime = 5 } });
        Assert.Equal(5, chatty.Expect(Envelope.BodyOneofCase.HeartbeatReply).HeartbeatReply.ClientTime);

        using var flood = new TestClient(_server.Port);
        flood.Login("flood");
        var beat = new Envelope { Heartbeat = new Heartbeat { ClientTime = 1 } }.ToByteArray();
        // A thousand heartbeat frames are built in one array and sent in one call, so they arrive
        // well within a second. The high byte of each length stays 0 because the body is shorter
        // than 256 bytes.
        var frames = new byte[1000 * (2 + beat.Length)];
        for (int i = 0; i < 1000; i++)
        {
            frames[i * (2 + beat.Length) + 1] = (byte)beat.Length;
            beat.CopyTo(frames, i * (2 + beat.Length) + 2);
        }

        flood.SendRaw(frames);
        WaitForLog(l => l.Contains("flood", StringComparison.Ordinal) && l.Contains("more than 60 messages a second", StringComparison.Ordinal));
        // Only chatty is left; the flood cost nobody else the connection.
        WaitFor(() => _server.ConnectionCount == 1);
    }

    private static void WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The condition did not come true within 10 s.");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void The_command_line_names_a_bad_option()
    {
        // Parse returns null for --help, so a caller has to check for that before it reads the
        // options. Errors name the option at fault.
        Assert.Equal(7002, Program.Parse(["--port", "7002"])!.Port);
        Assert.Null(Program.Parse(["--help"]));
        Assert.Contains("--port", Assert.Throws<ArgumentException>(() => Program.Parse(["--port", "x"])).Message, StringComparison.Ordinal);
        Assert.Contains("'--nope'", Assert.Throws<ArgumentException>(() => Program.Parse(["--nope"])).Message, StringComparison.Ordinal);
    }
}
