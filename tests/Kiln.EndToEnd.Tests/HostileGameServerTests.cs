using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using Kiln.Client;
using Kiln.Engine.Services;
using Kiln.GameServer.Protocol;

namespace Kiln.EndToEnd.Tests;

/// <summary>The whole client, headless, against a game server that sends whatever it likes as fast as it can.</summary>
public sealed class HostileGameServerTests
{
    private static byte[] Frame(ReadOnlySpan<byte> body)
    {
        var f = new byte[2 + body.Length];
        BinaryPrimitives.WriteUInt16BigEndian(f, (ushort)body.Length);
        body.CopyTo(f.AsSpan(2));
        return f;
    }

    private static byte[] Flood()
    {
        var rnd = new Random(20261230);
        var out_ = new MemoryStream();
        // Bodies that are no message at all.
        for (int i = 0; i < 200; i++)
        {
            var garbage = new byte[rnd.Next(0, 300)];
            rnd.NextBytes(garbage);
            out_.Write(Frame(garbage));
        }

        // An unasked-for welcome crowded with players at the ends of the grid, with odd names.
        var welcome = new Welcome { SessionId = 5, Name = "me", Motd = "motd" };
        for (int i = 0; i < 500; i++)
            welcome.Players.Add(new Player { SessionId = i, Name = "p" + i + "\u202e\u0007", X = i % 2 == 0 ? int.MaxValue : int.MinValue, Y = int.MinValue, Direction = 99 });
        out_.Write(Frame(new Envelope { Welcome = welcome }.ToByteArray()));
        // Chat lines as long as a frame allows, and a storm of moves.
        var line = string.Concat(Enumerable.Repeat("\u0e01\u0e34", 9000));
        for (int i = 0; i < 300; i++)
            out_.Write(Frame(new Envelope { ChatMessage = new ChatMessage { SessionId = 7, Name = "evil", Text = line } }.ToByteArray()));
        for (int i = 0; i < 5000; i++)
        {
            var p = new Player { SessionId = rnd.Next(500), Name = "q", X = rnd.Next(int.MinValue, int.MaxValue), Y = rnd.Next(int.MinValue, int.MaxValue), Direction = rnd.Next(-5, 9) };
            out_.Write(Frame(new Envelope { PlayerMoved = new PlayerMoved { Player = p } }.ToByteArray()));
        }
        return out_.ToArray();
    }

    [Fact]
    public async Task Garbage_a_crowded_welcome_and_a_flood_of_huge_messages_are_logged_and_every_frame_still_runs()
    {
        await using var content = await SampleContent.CreateAsync();
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var flood = Flood();
        var serve = Task.Run(async () =>
        {
            using var peer = await listener.AcceptSocketAsync();
            await peer.SendAsync(flood);
            // Then silence, with the connection open.
            var buffer = new byte[4096];
            while (await peer.ReceiveAsync(buffer) > 0)
            {
            }
        });

        var lines = new List<string>();
        void Listen(LogLevel level, string text)
        {
            lock (lines) lines.Add(text);
        }
        EngineLog.MessageLogged += Listen;
        int rc;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            rc = ClientApp.Run(ClientOptions.Parse(content.ClientArgs("--headless", "--frames", "600", "--no-dev",
                "--game-server", "127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port, "--set", "AUTOLOGIN=dora")));
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }

        listener.Stop();
        List<string> log;
        lock (lines) log = lines.ToList();
        Assert.Equal(0, rc);
        Assert.Contains("Kiln client stopped after 600 frames.", log);
        // 600 frames at 60 a second, with room for a slow machine: a stalled frame thread would take far longer.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1, 90);
        Assert.Contains(log, l => l.StartsWith("net: a message that does not decode", StringComparison.Ordinal));
        // What came after the garbage still reached the game.
        Assert.Contains(log, l => l.StartsWith("net: chat evil: ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("Unhandled", StringComparison.Ordinal));
    }
}
