/*
 * Turns the server's arguments into a root directory and a port, a help request, or an error
 * message. Parse reads from left to right and stops at the first help flag or bad argument, so
 * whichever comes first decides the outcome. A null result comes with an error message, any other
 * result with a null one.
 */
using System.Globalization;

namespace Kiln.ContentServer;

/// <summary>The parsed command line of the server executable.</summary>
internal sealed record CommandLine(string Root, int Port, bool Help)
{
    public const string Usage =
        "Usage: Kiln.ContentServer --root DIR [--port N]\n" +
        "  --root DIR   directory to serve (the content builder's server tree)\n" +
        "  --port N     port on 127.0.0.1, 0 to 65535; 0 (the default) picks a free one\n" +
        "  --help       show this text\n" +
        "Serves until Ctrl+C. Exit codes: 0 stopped, 1 could not start, 2 bad command line.";

    /// <summary>Parses the arguments; on failure returns null and a message naming the bad argument.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        string? root = null;
        int port = 0;
        error = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    // Returns before the check for a missing root, so help works without --root;
                    // Root is empty here, so test Help before using it.
                    return new CommandLine("", 0, Help: true);
                case "--root" or "--port":
                    if (i + 1 >= args.Count)
                    {
                        error = $"{arg} needs a value.";
                        return null;
                    }
                    // Steps past the value, so it is not read as an option: "--root --port" takes
                    // "--port" as the directory.
                    string value = args[++i];
                    if (arg == "--root")
                    {
                        if (string.IsNullOrWhiteSpace(value))
                        {
                            error = "--root needs a directory, not an empty value.";
                            return null;
                        }
                        root = value;
                    }
                    else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        // NumberStyles.None allows digits only, so "-1" and "+80" fail to parse,
                        // while "70000" parses and fails the range test.
                        error = $"--port must be a whole number from 0 to 65535; '{value}' is not.";
                        return null;
                    }
                    break;
                default:
                    error = $"Unknown argument '{arg}'.";
                    return null;
            }
        }

        if (root is null)
        {
            error = "--root is required.";
            return null;
        }
        return new CommandLine(root, port, Help: false);
    }
}
