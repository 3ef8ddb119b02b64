using Kiln.Shell.App;

namespace Kiln.ContentBuilder;

/// <summary>Writes the version files "version.txt" and "xversion.txt" in the one format the client reads
/// (<see cref="VersionList"/>): one "name|md5|size" line per file, names in ordinal order.</summary>
public static class VersionFile
{
    public static string Format(IEnumerable<(string Name, byte[] Bytes)> files) =>
        VersionList.Format(files.Select(static f => VersionList.Describe(f.Name, f.Bytes)));
}
