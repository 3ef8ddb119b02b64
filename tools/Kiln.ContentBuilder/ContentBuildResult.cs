namespace Kiln.ContentBuilder;

/// <summary>What a build produced.</summary>
public sealed class ContentBuildResult
{
    /// <summary>The server tree of the version: OUT/server/&lt;version&gt;/.</summary>
    public required string ServerDirectory { get; init; }

    /// <summary>The packaged tree's "assets/" folder: OUT/packaged/assets/.</summary>
    public required string PackagedAssetsDirectory { get; init; }

    /// <summary>Every bundle name written to the platform folder, in ordinal order.</summary>
    public required IReadOnlyList<string> Bundles { get; init; }

    /// <summary>Every single data file written to the data folder, in ordinal order.</summary>
    public required IReadOnlyList<string> DataFiles { get; init; }

    /// <summary>Output files written because they were new or changed (paths relative to OUT, "/").</summary>
    public required IReadOnlyList<string> Written { get; init; }

    /// <summary>Output files left alone because they already held the same bytes.</summary>
    public required IReadOnlyList<string> Unchanged { get; init; }

    /// <summary>Files removed from the builder's own output folders because this build no longer makes them.</summary>
    public required IReadOnlyList<string> Removed { get; init; }
}
