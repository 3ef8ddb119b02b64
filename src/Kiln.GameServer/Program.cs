/*
 * Turns the command line into GameServerOptions, starts a GameServer with them and keeps the
 * process alive until Ctrl+C or process exit, then disposes the server. Main calls Parse first, so
 * a bad option or --help ends the run before the server is started. The exit code tells the caller
 * what happened: 0 after a normal stop or --help, 1 when listening failed, 2 for a bad command
 * line.
 */
using System.Globalization;
using System.Net;

namespace Kiln.GameServer;

/// <summary>Runs the sample game server alone: <c>Kiln.GameServer [--port N] [--bind ADDRESS]</c>, until Ctrl+C.</summary>
public static class Program
{
    public const string Usage = """
        Usage: Kiln.GameServer [options]
          --port N         port to listen on (default 7001; 0 picks a free one)
          --bind ADDRESS   address to listen on (default 127.0.0.1)
          --max-body N     longest message body a client may send (default 4096)
          --help           show this text
        """;

    public static async Task<int> Main(string[] args)
    {
        GameServerOptions? options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (options is null)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        GameServer server;
        try
        {
            server = GameServer.Start(options);
        }
        catch (System.Net.Sockets.SocketException ex)
        {
            Console.Error.WriteLine($"The game server could not listen on {options.Address}:{options.Port}: {ex.Message}");
            return 1;
        }

        // Both handlers below may fire, in either order and on other threads, so they use
        // TrySetResult, which ignores a second completion where SetResult would throw.
        var done = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime ends the process on Ctrl+C, and DisposeAsync below would
            // not run.
            e.Cancel = true;
            done.TrySetResult();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
        await done.Task.ConfigureAwait(false);
        await server.DisposeAsync().ConfigureAwait(false);
        return 0;
    }

    /// <summary>The options of a command line; null for --help. A bad option throws <see cref="ArgumentException"/> naming it.</summary>
    public static GameServerOptions? Parse(IReadOnlyList<string> args)
    {
        int port = 7001, maxBody = 4096;
        var address = IPAddress.Loopback;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop's own i++ then steps past it: for --port 80, i
            // goes from 0 to 1 here and to 2 in the loop.
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"Option {a} needs a value.");
            switch (a)
            {
                case "--port":
                {
                    var v = Next();
                    // NumberStyles.None takes digits only, so a sign or blank fails to parse and
                    // just the upper bound is left to test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        throw new ArgumentException($"--port needs a port number from 0 to 65535, not '{v}'.");
                    break;
                }
                case "--bind":
                {
                    var v = Next();
                    if (!IPAddress.TryParse(v, out address!))
                        throw new ArgumentException($"--bind needs an IP address, not '{v}'.");
                    break;
                }
                case "--max-body":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out maxBody) || maxBody is < 1 or > 65535)
                        throw new ArgumentException($"--max-body needs a number from 1 to 65535, not '{v}'.");
                    break;
                }
                case "--help":
                case "-h":
                    // Returns at once: options after it are not looked at, but a bad one before it
                    // has already thrown.
                    return null;
                default:
                    throw new ArgumentException($"Unknown option '{a}'.");
            }
        }

        return new GameServerOptions { Port = port, Address = address, MaxBody = maxBody };
    }
}
