using Kiln.GameServer.Protocol;

namespace Kiln.GameServer.Tests;

public sealed class GameServerTests : IAsyncLifetime
{
    private readonly List<string> _log = new();
    private GameServer _server = null!;

    public Task InitializeAsync()
    {
        _server = GameServer.Start(new GameServerOptions
        {
            MaxBody = 1024,
            LoginTimeout = TimeSpan.FromMilliseconds(400),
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
        lock (_log) return _log.ToList();
    }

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
        var welcome = alice.Login("  alice ");
        Assert.Equal("alice", welcome.Name);
        Assert.Equal(1767052800000, welcome.ServerTime);
        Assert.Empty(welcome.Players);

        alice.Send(new Envelope { Move = new Move { X = 3, Y = 4, Direction = 2 } });
        alice.Send(new Envelope { Heartbeat = new Heartbeat { ClientTime = 42 } });
        Assert.Equal(42, alice.Expect(Envelope.BodyOneofCase.HeartbeatReply).HeartbeatReply.ClientTime);

        using var bob = new TestClient(_server.Port);
        var bobWelcome = bob.Login("bob");
        Assert.NotEqual(welcome.SessionId, bobWelcome.SessionId);
        var seen = Assert.Single(bobWelcome.Players);
        Assert.Equal(("alice", 3, 4, 2), (seen.Name, seen.X, seen.Y, seen.Direction));
        Assert.Equal("bob", alice.Expect(Envelope.BodyOneofCase.PlayerJoined).PlayerJoined.Player.Name);

        bob.Send(new Envelope { Move = new Move { X = 7, Y = 1, Direction = 9 } });
        var moved = alice.Expect(Envelope.BodyOneofCase.PlayerMoved).PlayerMoved.Player;
        Assert.Equal((bobWelcome.SessionId, 7, 1, 0), (moved.SessionId, moved.X, moved.Y, moved.Direction));

        bob.Send(new Envelope { Chat = new ChatSend { Text = "hello\u0007 alice" } });
        foreach (var c in new[] { alice, bob })
        {
            var line = c.Expect(Envelope.BodyOneofCase.ChatMessage).ChatMessage;
            Assert.Equal(("bob", "hello alice"), (line.Name, line.Text));
        }

        bob.Dispose();
        var left = alice.Expect(Envelope.BodyOneofCase.PlayerLeft).PlayerLeft;
        Assert.Equal(bobWelcome.SessionId, left.SessionId);
    }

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
            if (logged.Contains("middle", StringComparison.Ordinal)) bad.Socket.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            else Assert.Null(bad.Receive()); // the server closes it
        }

        WaitForLog(l => l.Contains(logged, StringComparison.Ordinal));
        good.Send(new Envelope { Heartbeat = new Heartbeat { ClientTime = 1 } });
        Assert.Equal(1, good.Expect(Envelope.BodyOneofCase.HeartbeatReply).HeartbeatReply.ClientTime);
        Assert.Equal(1, _server.ConnectionCount);
    }

    [Fact]
    public void The_command_line_names_a_bad_option()
    {
        Assert.Equal(7002, Program.Parse(["--port", "7002"])!.Port);
        Assert.Null(Program.Parse(["--help"]));
        Assert.Contains("--port", Assert.Throws<ArgumentException>(() => Program.Parse(["--port", "x"])).Message, StringComparison.Ordinal);
        Assert.Contains("'--nope'", Assert.Throws<ArgumentException>(() => Program.Parse(["--nope"])).Message, StringComparison.Ordinal);
    }
}
