namespace Kiln.Shell.Resources;

/// <summary>One line of the packaged asset map ("manifest.ab"): an entry's name (as it is named in the
/// cache directory), the pack file holding its encrypted image (relative to the packaged "assets/"
/// folder), and the image's byte offset and length in that pack.</summary>
public sealed record AssetMapEntry(string Name, string Pack, long Offset, long Length)
{
    /// <summary>The line's fields, as the asset manager keeps them.</summary>
    public string[] ToFields() => [Name, Pack, Offset.ToString(System.Globalization.CultureInfo.InvariantCulture), Length.ToString(System.Globalization.CultureInfo.InvariantCulture)];
}
