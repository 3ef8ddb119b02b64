namespace Kiln.ContentBuilder;

/// <summary>What a build reads and where it writes.</summary>
public sealed class ContentBuildOptions
{
    /// <summary>The content folder: "assetconfig.txt", "assets/", "lua/" and the product settings file.</summary>
    public string ContentDirectory { get; set; } = "game";

    /// <summary>The output folder; the build writes "server/&lt;version&gt;/" and "packaged/" in it.</summary>
    public string OutputDirectory { get; set; } = "out";

    /// <summary>The resource version: the server tree's folder name.</summary>
    public string Version { get; set; } = "1.0.4";

    /// <summary>The platform folder of the server tree.</summary>
    public string Platform { get; set; } = "android";

    /// <summary>The resource pass phrase; null reads it from the product settings file.</summary>
    public string? PassPhrase { get; set; }

    /// <summary>The product settings file; null means "settings.json" in the content folder.</summary>
    public string? SettingsFile { get; set; }

    /// <summary>The private key (PEM, ECDSA P-256) that signs the version lists; null means
    /// ".keys/version-signing.pem" beside the content folder, made on first use.</summary>
    public string? SigningKeyFile { get; set; }

    /// <summary>Pack files are started anew before they would pass this size (an image larger than it gets a pack of its own).</summary>
    public long PackSizeLimit { get; set; } = 64L << 20;

    /// <summary>Script files run by name rather than required as modules; they keep ".lua" in the path the
    /// client asks for ("Lua64/main.lua"), while modules are asked for without it ("Lua64/logic/login").</summary>
    public IReadOnlyList<string> EntryScripts { get; set; } = ["main.lua"];

    /// <summary>The public address that will serve the server tree's root (the folder of the version folders),
    /// for a tree published to a static web server or a CDN; null leaves the addresses of config.txt empty for the
    /// project's own content server to fill in.</summary>
    public string? PublicBaseAddress { get; set; }

    /// <summary>Compile every script and refuse the build on a syntax error (on by default; a test of how
    /// the client meets a broken script turns it off).</summary>
    public bool CheckScripts { get; set; } = true;

    /// <summary>Leave the packaged tree as the last whole build made it (a live reload, which serves the server
    /// tree only); the stamp then says that a whole build is still due.</summary>
    public bool SkipPackaged { get; set; }

    /// <summary>Stops the build before the next file is made; nothing in place has changed then.</summary>
    public CancellationToken Cancellation { get; set; }

    /// <summary>Where progress lines go; null prints nothing.</summary>
    public Action<string>? Log { get; set; }
}
