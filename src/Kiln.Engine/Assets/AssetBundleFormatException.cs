namespace Kiln.Engine.Assets;

/// <summary>
/// A bundle file that cannot be read: wrong magic, unknown version, a check value that does not match,
/// a length that runs past the data, a malformed entry. The message names the bundle and the place.
/// </summary>
public sealed class AssetBundleFormatException : IOException
{
    public AssetBundleFormatException(string bundleName, string where, string problem, Exception? inner = null)
        : base($"Asset bundle '{bundleName}': {where}: {problem}", inner)
    {
        BundleName = bundleName;
        Where = where;
        Problem = problem;
    }

    /// <summary>The bundle's name (its file name, or the name given for an in-memory load).</summary>
    public string BundleName { get; }

    /// <summary>The place in the file: "header", "entry 3 'bg'", "data of entry 'bg'" and the like.</summary>
    public string Where { get; }

    public string Problem { get; }
}
