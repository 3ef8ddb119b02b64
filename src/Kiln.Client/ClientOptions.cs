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

    public const string Usage = """
        Usage: Kiln.Client [options]
          --headless          run without a window (no display needed)
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG file
          --data-dir DIR      writable data directory (default: the per-user data folder)
          --size WxH          window size in pixels (default 540x960)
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
                        throw new ArgumentException($"--size needs WIDTHxHEIGHT with each from 64 to 16384, not '{v}'.");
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
