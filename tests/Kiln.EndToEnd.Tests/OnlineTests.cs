/*
 * Drives real client processes against a server in this process and follows them through their log
 * lines. One test takes two clients through login, chat, loss of the server and reconnection; the
 * other connects a client to a listener that stays silent. ClientProcess starts a client, collects
 * its output and offers the waiting that sets the pace of both tests.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Kiln.GameServer;

namespace Kiln.EndToEnd.Tests;

/// <summary>Two headless clients, each its own process, and the real game server: login, chat between them,
/// the server stopped and started again, and both back online through their Reconnect.</summary>
public sealed class OnlineTests
{
    /// <summary>A client process whose log lines are collected.</summary>
    private sealed class ClientProcess : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// The handlers for output and error can run at the same time as each other and as the test
        /// that reads the lines, hence a concurrent queue.
        /// </summary>
        private readonly ConcurrentQueue<string> _lines = new();

        public ClientProcess(SampleContent content, string name, int port)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll"));
            // Clients share the content and the build but get a data folder each, named after the
            // player, so that two running at once do not write to the same cache.
            foreach (var a in new[]
            {
                "--headless", "--frames", "7200", "--no-dev", "--skip-build",
                "--config", content.Server.BaseAddress, "--content", content.Game, "--build-dir", content.Build,
                "--data-dir", Path.Combine(content.Root, "data-" + name),
                "--game-server", "127.0.0.1:" + port, "--set", "AUTOLOGIN=" + name, "--set", "AUTOCHAT=hi from " + name,
            })
            {
                start.ArgumentList.Add(a);
            }
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public List<string> Lines => _lines.ToList();

        public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

        /// <summary>
        /// Waits until the text has been logged count times since the process started, not since
        /// this call. A second welcome therefore needs count 2; with 1 the call would return at
        /// once on the first. An exited client or 90 seconds without success throws, with the last
        /// 60 lines of the log.
        /// </summary>
        public void WaitFor(string text, int count = 1)
        {
            var until = DateTime.UtcNow.AddSeconds(90);
            while (Count(text) < count)
            {
                if (_process.HasExited || DateTime.UtcNow > until)
                    throw new TimeoutException($"The client never logged \"{text}\" ({count}x). Its log:\n" + string.Join("\n", Lines.TakeLast(60)));
                Thread.Sleep(50);
            }
        }

        public void Dispose()
        {
            // Kills the client without waiting for its 7200 frames, so a failed test leaves no
            // process behind.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10000);
            _process.Dispose();
        }
    }

    [Fact]
    public async Task Two_clients_log_in_chat_lose_the_server_and_reconnect()
    {
        await using var content = await SampleContent.CreateAsync();
        var serverLog = new ConcurrentQueue<string>();
        var server = GameServer.GameServer.Start(new GameServerOptions { Log = serverLog.Enqueue });
        // The first server's port is kept because the clients get it on their command line and can
        // only find the second server there.
        int port = server.Port;
        try
        {
            using var alice = new ClientProcess(content, "alice", port);
            // Bob starts only after Alice is logged in, so she is certain to be online when he
            // comes in.
            alice.WaitFor("net: welcome alice");
            using var bob = new ClientProcess(content, "bob", port);
            bob.WaitFor("net: welcome bob");

            // Each greets on login and when the other comes in, so both lines reach both.
            alice.WaitFor("net: chat bob: hi from bob");
            bob.WaitFor("net: chat alice: hi from alice");
            Assert.Contains(serverLog, l => l.Contains("logged in as bob", StringComparison.Ordinal));

            await server.DisposeAsync();
            alice.WaitFor("net: disconnected");
            bob.WaitFor("net: disconnected");
            // One lost connection must be logged once, even while attempts to reconnect fail.
            Assert.Equal(1, alice.Count("net: disconnected"));

            // The same port again: the clients' Reconnect (every two seconds while unattended) brings them back.
            server = GameServer.GameServer.Start(new GameServerOptions { Port = port, Log = serverLog.Enqueue });
            alice.WaitFor("net: welcome alice", 2);
            bob.WaitFor("net: welcome bob", 2);
            Assert.DoesNotContain(alice.Lines.Concat(bob.Lines), l => l.Contains("Exception", StringComparison.Ordinal));
        }
        finally
        {
            // The variable holds the server started last, so this stops the second one after a
            // full run and the first after an early failure.
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_server_that_never_answers_shows_the_time_out()
    {
        await using var content = await SampleContent.CreateAsync();
        // Accepts the connection and reads whatever comes, but never says a word.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        // Reading until the client closes keeps the connection open and idle, so the client has to
        // end the wait by its own time limit and not through a disconnect.
        var swallow = Task.Run(async () =>
        {
            using var peer = await silent.AcceptSocketAsync();
            var buffer = new byte[1024];
            while (await peer.ReceiveAsync(buffer, System.Net.Sockets.SocketFlags.None) > 0)
            {
            }
        });

        using var carol = new ClientProcess(content, "carol", port);
        carol.WaitFor("net: connected");
        var connectedAt = DateTime.UtcNow;
        carol.WaitFor("net: timeout (the server did not answer the login in 8 s)");
        // The clock starts when the test sees the "connected" line, which can be a little after
        // the client began its 8 seconds, so the lower bound is 6. The upper one leaves room for a
        // slow machine.
        Assert.InRange((DateTime.UtcNow - connectedAt).TotalSeconds, 6, 30);
        Assert.Equal(0, carol.Count("net: welcome"));
        silent.Stop();
    }
}
