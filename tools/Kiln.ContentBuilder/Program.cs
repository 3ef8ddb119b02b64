using System.Globalization;
using Kiln.ContentBuilder;

// The content builder's command line; the work is ContentBuild.Run.
const string Usage = """
    Kiln.ContentBuilder: builds the content server's tree and the packaged tree from a content folder.

      --content DIR     content folder (default: game)
      --out DIR         output folder (default: out); writes DIR/server/<version>/ and DIR/packaged/
      --version V       resource version (default: 1.0.4)
      --platform NAME   platform folder of the server tree (default: android)
      --key TEXT        resource pass phrase (default: "KEY" of the product settings file)
      --settings FILE   product settings file (default: settings.json in the content folder)
      --signing-key FILE  private key that signs the version lists (default: .keys/version-signing.pem
                        beside the content folder, made on first use; keep it out of the repository)
      --public-url URL  address that will serve the output's server/ folder (a static web server or CDN);
                        config.txt then points there (default: empty, filled in by the Kiln content server)
      --pack-size MIB   largest pack file in MiB (default: 64)
      --quiet           print only the summary and errors
      --help            show this text
    """;

var options = new ContentBuildOptions();
bool quiet = false;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string a = args[i];
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"Option {a} needs a value.");
        switch (a)
        {
            case "--content": options.ContentDirectory = Next(); break;
            case "--out": options.OutputDirectory = Next(); break;
            case "--version": options.Version = Next(); break;
            case "--platform": options.Platform = Next(); break;
            case "--key": options.PassPhrase = Next(); break;
            case "--settings": options.SettingsFile = Next(); break;
            case "--signing-key": options.SigningKeyFile = Next(); break;
            case "--public-url": options.PublicBaseAddress = Next(); break;
            case "--pack-size":
                var v = Next();
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var mib) || mib < 1 || mib > 1024)
                    throw new ArgumentException($"--pack-size needs a whole number of MiB from 1 to 1024, not '{v}'.");
                options.PackSizeLimit = (long)mib << 20;
                break;
            case "--quiet": quiet = true; break;
            case "--help" or "-h":
                Console.WriteLine(Usage);
                return 0;
            default: throw new ArgumentException($"Unknown option '{a}'. Try --help.");
        }
    }
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

string? last = null;
options.Log = line =>
{
    last = line;
    if (!quiet || !line.StartsWith(' ')) Console.WriteLine(line);
};
try
{
    ContentBuild.Run(options);
    if (!quiet && string.IsNullOrEmpty(options.PublicBaseAddress))
    {
        Console.WriteLine("The server tree names no address of its own (no --public-url): the Kiln content server fills it in as it serves the tree;"
            + " to publish it on a static web server or a CDN, build with --public-url URL.");
    }
    return 0;
}
catch (ContentBuildException ex)
{
    Console.Error.WriteLine("Content build failed: " + ex.Message);
    return 1;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Content build failed while writing the output{(last is null ? "" : " (after: " + last.Trim() + ")")}: {ex.Message}");
    return 1;
}
