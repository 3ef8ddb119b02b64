using System.Runtime.InteropServices;

namespace Kiln.ContentServer;

/// <summary>The content server as a command: serves a directory on 127.0.0.1 until stopped.</summary>
public static class Program
{
    /// <summary>Process entry: runs <see cref="RunAsync"/> on the console, stopping on Ctrl+C or SIGTERM.</summary>
    public static async Task<int> Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        using PosixSignalRegistration onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            stop.Cancel();
        });
        try
        {
            return await RunAsync(args, Console.Out, Console.Error, stop.Token);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>
    /// Parses "--root DIR [--port N]", starts the server, prints its address and a log line per
    /// request to <paramref name="output"/>, and serves until <paramref name="stop"/> is cancelled
    /// (already cancelled: starts, prints, stops). Problems go to <paramref name="error"/>.
    /// </summary>
    /// <returns>0 after a normal stop, 1 when the server could not start (missing root, port in use), 2 for a bad command line.</returns>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        CommandLine? command = CommandLine.Parse(args, out string? problem);
        if (command is null)
        {
            await error.WriteLineAsync("Error: " + problem);
            await error.WriteLineAsync(CommandLine.Usage);
            return 2;
        }
        if (command.Help)
        {
            await output.WriteLineAsync(CommandLine.Usage);
            return 0;
        }

        TextWriter log = TextWriter.Synchronized(output);
        var server = await StartAsync(command, log, error);
        if (server is null) return 1;
        await using (server)
        {
            log.WriteLine($"Serving {server.Root} at {server.BaseAddress}/ (Ctrl+C to stop)");
            try
            {
                await Task.Delay(Timeout.Infinite, stop);
            }
            catch (OperationCanceledException)
            {
                // Asked to stop.
            }
            await server.StopAsync(CancellationToken.None);
            log.WriteLine("Stopped.");
        }
        return 0;
    }

    /// <summary>The server on the command's folder and port, or null (and the reason on <paramref name="error"/>) when it cannot start.</summary>
    private static async Task<ContentServer?> StartAsync(CommandLine command, TextWriter log, TextWriter error)
    {
        try
        {
            return await ContentServer.StartAsync(new ContentServerOptions
            {
                Root = command.Root,
                Port = command.Port,
                Log = log.WriteLine,
            }, CancellationToken.None);
        }
        catch (Exception ex) when (ex is DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync("Error: " + ex.Message);
            return null;
        }
    }
}
