using System.Globalization;

namespace Kiln.Client;

/// <summary>The client's command line.</summary>
public sealed class ClientOptions
{
    public bool Headless { get; private set; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    /// <summary>PNG of the last frame, saved on quitting.</summary>
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>Address of the configuration server; none starts the content server inside the client.</summary>
    public string? ConfigUri { get; private set; }
    /// <summary>Content folder to build and serve (default: the source tree's game/).</summary>
    public string? Content { get; private set; }
    /// <summary>Where the content is built (default: build/content beside the content folder).</summary>
    public string? BuildDir { get; private set; }
    /// <summary>An installed packaged tree to start from ("settings.json" and "assets/"); no content is built.</summary>
    public string? Packaged { get; private set; }
    /// <summary>Port of the embedded content server; 0 picks a free one.</summary>
    public int ContentPort { get; private set; }
    /// <summary>Development mode (live reload): null follows the default, on when a content folder is built and served here.</summary>
    public bool? Dev { get; private set; }
    /// <summary>Serve the content folder's last build as it is, without checking or building it.</summary>
    public bool SkipBuild { get; private set; }
    /// <summary>"host:port" of the game server; none starts the sample game server inside the client.</summary>
    public string? GameServer { get; private set; }
    /// <summary>Port of the embedded game server; 0 picks a free one.</summary>
    public int GamePort { get; private set; }
    /// <summary>Configuration values given on the command line (--set KEY=VALUE); they win over config.txt.</summary>
    public IReadOnlyDictionary<string, string> ConfigValues => _configValues;
    private readonly Dictionary<string, string> _configValues = new(StringComparer.Ordinal);
    /// <summary>Runs the game's Lua tests (lua/tests/) headless once the game has started, prints "N passed, N failed" and quits.</summary>
    public bool GameTests { get; private set; }
    /// <summary>Shows the profiler overlay from the start (F3 shows and hides it in any run).</summary>
    public bool Profiler { get; private set; }
    /// <summary>Writes the debug level too: the .NET stacks and helper frames of script errors.</summary>
    public bool DebugLog { get; private set; }

    public const string Usage = """
        Usage: Kiln.Client [options]
          --headless          run without a window (no display needed)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG file
          --data-dir DIR      writable data directory (default: the per-user data folder)
          --size WxH          window size in pixels (default 540x960)
          --config URI        configuration server address (default: serve the content from inside the client)
          --content DIR       content folder to build and serve (default: the source tree's game/)
          --build-dir DIR     where the content is built (default: build/content beside the content folder)
          --packaged DIR      start from this packaged tree, as an installed client does (builds no content)
          --content-port N    port of the embedded content server (default: a free one)
          --dev, --no-dev     development mode: rebuild the content on a save and restart the scripts
                              (default: on when the content folder is built and served by the client)
          --skip-build        serve the content folder's last build without checking it
          --game-server H:P   game server address (default: run the sample game server inside the client)
          --game-port N       port of the embedded game server (default: a free one)
          --set KEY=VALUE     a configuration value for the scripts (wins over config.txt; repeatable)
          --game-tests        run the game's Lua tests (lua/tests/*.lua) headless in the started game; exit 1 on a failure
          --profiler          show the profiler overlay from the start (F3 shows and hides it)
          --debug-log         also log the debug level (the .NET stack and helper frames of script errors)
          --help              show this text
        """;

    /// <summary>Parses the arguments; a bad one throws <see cref="ArgumentException"/> with a message naming it.</summary>
    public static ClientOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ClientOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"Option {a} needs a value.");
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--no-dev":
                    o.Dev = false;
                    break;
                case "--skip-build":
                    o.SkipBuild = true;
                    break;
                case "--game-tests":
                    o.GameTests = true;
                    o.Headless = true;
                    break;
                case "--profiler":
                    o.Profiler = true;
                    break;
                case "--debug-log":
                    o.DebugLog = true;
                    break;
                case "--frames":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not '{v}'.");
                    o.Frames = n;
                    break;
                }
                case "--screenshot":
                    o.Screenshot = Next();
                    break;
                case "--config":
                    o.ConfigUri = Next();
                    if (!Uri.TryCreate(o.ConfigUri, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
                        throw new ArgumentException($"--config needs an http:// or https:// address, not '{o.ConfigUri}'.");
                    break;
                case "--content":
                    o.Content = Next();
                    break;
                case "--packaged":
                    o.Packaged = Next();
                    if (!Directory.Exists(o.Packaged))
                        throw new ArgumentException($"--packaged needs an existing folder, not '{o.Packaged}'.");
                    break;
                case "--build-dir":
                    o.BuildDir = Next();
                    break;
                case "--content-port":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                        throw new ArgumentException($"--content-port needs a port number from 0 to 65535, not '{v}'.");
                    o.ContentPort = port;
                    break;
                }
                case "--game-server":
                {
                    var v = Next();
                    int colon = v.LastIndexOf(':');
                    if (colon <= 0 || !int.TryParse(v[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var gp) || gp is < 1 or > 65535)
                        throw new ArgumentException($"--game-server needs HOST:PORT with a port from 1 to 65535, not '{v}'.");
                    o.GameServer = v;
                    break;
                }
                case "--game-port":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                        throw new ArgumentException($"--game-port needs a port number from 0 to 65535, not '{v}'.");
                    o.GamePort = port;
                    break;
                }
                case "--set":
                {
                    var v = Next();
                    int eq = v.IndexOf('=', StringComparison.Ordinal);
                    if (eq <= 0 || v.AsSpan(0, eq).ContainsAny(" #\n\r"))
                        throw new ArgumentException($"--set needs KEY=VALUE with a key of no spaces or '#', not '{v}'.");
                    o._configValues[v[..eq]] = v[(eq + 1)..];
                    break;
                }
                case "--data-dir":
                    o.DataDir = Next();
                    break;
                case "--size":
                {
                    var v = Next();
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 64 || h < 64 || w > 16384 || h > 16384)
                    {
                        throw new ArgumentException($"--size needs WIDTHxHEIGHT with each from 64 to 16384, not '{v}'.");
                    }
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                default:
                    throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        return o;
    }
}
