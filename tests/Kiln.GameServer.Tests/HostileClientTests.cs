/*
 * Checks that the server copes with clients that split, cut off or abandon their logins, and that
 * messages stay within the frame size. The first two tests talk to a server started for each test
 * over real sockets. The last two mostly call the static message builders of ClientSession
 * directly, where sizes can be measured exactly. Frames are built by hand here as a two-byte
 * big-endian length followed by the body.
 */
using System.Buffers.Binary;
using Google.Protobuf;
using Kiln.GameServer.Protocol;

namespace Kiln.GameServer.Tests;

/// <summary>The server against clients that trickle their bytes, and against a crowd too big for one welcome.</summary>
public sealed class HostileClientTests : IAsyncLifetime
{
    private readonly List<string> _log = new();
    private GameServer _server = null!;

    public Task InitializeAsync()
    {
        _server = GameServer.Start(new GameServerOptions
        {
            LoginTimeout = TimeSpan.FromSeconds(5),
            Log = line =>
            {
                lock (_log) _log.Add(line);
            },
        });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void A_login_sent_one_byte_at_a_time_is_one_message()
    {
        using var client = new TestClient(_server.Port);
        var body = new Envelope { Login = new Login { Name = "slow" } }.ToByteArray();
        var frame = new byte[2 + body.Length];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)body.Length);
        body.CopyTo(frame, 2);
        // With Nagle's algorithm off and a pause after each byte, the bytes tend to arrive one by
        // one, so even the two-byte header is split across reads.
        client.Socket.NoDelay = true;
        foreach (var b in frame)
        {
            client.SendRaw([b]);
            Thread.Sleep(3);
        }

        Assert.Equal("slow", client.Expect(Envelope.BodyOneofCase.Welcome).Welcome.Name);
    }

    [Fact]
    public async Task A_storm_of_connections_that_come_and_go_leaves_no_session_behind_and_a_player_still_gets_in()
    {
        // Some hang up at once, some after half a frame, some after a whole login.
        var login = new Envelope { Login = new Login { Name = "storm" } }.ToByteArray();
        var frame = new byte[2 + login.Length];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)login.Length);
        login.CopyTo(frame, 2);
        // The remainder of i by 3 picks the behaviour, 200 connections for each. Three bytes are
        // the header and one byte of the body. The socket closes when the lambda returns.
        await Parallel.ForAsync(0, 600, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, token) =>
        {
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            await s.ConnectAsync(System.Net.IPAddress.Loopback, _server.Port, token);
            if (i % 3 == 1) await s.SendAsync(frame.AsMemory(0, 3), token);
            if (i % 3 == 2) await s.SendAsync(frame, token);
        });

        // The loop gives up quietly after 20 s, and the asserts below then report the counts it
        // reached.
        var until = DateTime.UtcNow.AddSeconds(20);
        // Every connection must have been taken from the listener's backlog too: until then the count can be 0
        // while the last logins still wait to be read.
        while ((_server.AcceptedCount < 600 || _server.ConnectionCount > 0) && DateTime.UtcNow < until) await Task.Delay(20);
        Assert.Equal(600, _server.AcceptedCount);
        Assert.Equal(0, _server.ConnectionCount);
        using var player = new TestClient(_server.Port);
        // A session left over from the storm would be listed in this welcome.
        Assert.Empty(player.Login("after").Players);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(40)]
    public void A_welcome_holds_the_players_that_fit_and_the_others_follow_as_joins(int players)
    {
        // Each name alone takes at least 26 bytes when encoded, so 40 players need over 1040 bytes
        // and cannot fit in a limit of 600.
        var all = Enumerable.Range(1, players).Select(i => new Player { SessionId = i, Name = new string('n', 24), X = -i, Y = i * 1000, Direction = 3 }).ToList();
        const int limit = 600;
        // The players are passed as clones, so the expected list cannot change along with the
        // messages.
        var messages = ClientSession.WelcomeMessages(new Welcome { SessionId = 99, Name = "me", Motd = "hello" }, all.Select(p => p.Clone()), limit);

        Assert.Equal(Envelope.BodyOneofCase.Welcome, messages[0].BodyCase);
        Assert.All(messages, m => Assert.InRange(m.CalculateSize(), 1, limit));
        Assert.All(messages.Skip(1), m => Assert.Equal(Envelope.BodyOneofCase.PlayerJoined, m.BodyCase));
        var told = messages[0].Welcome.Players.Concat(messages.Skip(1).Select(m => m.PlayerJoined.Player)).ToList();
        // Protobuf messages compare by value, so this shows that no player is lost, repeated,
        // altered or moved.
        Assert.Equal(all, told);
        // The welcome has to carry some players itself and leave the rest to joins.
        if (players == 40) Assert.InRange(messages[0].Welcome.Players.Count, 1, 39);
    }

    [Fact]
    public void A_message_too_long_for_a_frame_is_refused_not_cut()
    {
        // A two-byte length ends at 65,535, so this body has no valid header.
        var huge = new Envelope { ChatMessage = new ChatMessage { Text = new string('x', 70_000) } };
        Assert.Throws<InvalidOperationException>(() => ClientSession.Encode(huge));
        // One byte over the limit: 'm' is a single byte in UTF-8.
        var options = new GameServerOptions { Motd = new string('m', GameServer.MaxMotdBytes + 1) };
        Assert.Contains("Motd", Assert.Throws<ArgumentOutOfRangeException>(() => GameServer.Start(options)).Message, StringComparison.Ordinal);
    }
}
