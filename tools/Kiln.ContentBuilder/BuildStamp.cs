using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Kiln.ContentBuilder;

/// <summary>
/// What the last successful build was made from and what it wrote, kept beside the output
/// (".kiln-build-stamp"), so that a start-up can tell that the output is up to date from file
/// sizes and times alone, without reading the content: every file of the content folder with its size,
/// time and SHA-256 digest, the builder's own identity and options, and every output file with its
/// size and time. A content file whose size or time moved is hashed; when its digest is the same (a
/// touch, a save of the same text) the output is still up to date. The stamp is removed before a build
/// writes, so an interrupted build never looks up to date.
/// </summary>
public sealed class BuildStamp
{
    public const string FileName = ".kiln-build-stamp";
    private const int FormatVersion = 2;

    public int Format { get; set; } = FormatVersion;
    public string Builder { get; set; } = "";
    public string Options { get; set; } = "";
    public Dictionary<string, StampedFile> Inputs { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, OutputRecord> Outputs { get; set; } = new(StringComparer.Ordinal);

    /// <summary>True when the build left the packaged tree as an earlier build made it (a live reload):
    /// only a build that leaves it out too may take the output as up to date.</summary>
    public bool Partial { get; set; }

    /// <summary>The size of every image the build decoded, by its content digest: a later build of the same
    /// builder takes an image of the same digest as checked and does not read it.</summary>
    public Dictionary<string, (int Width, int Height)> Images { get; set; } = new(StringComparer.Ordinal);

    /// <summary>What every template, material and tile map the build checked refers to, by "extension:digest":
    /// a later build of the same builder takes a file of the same digest as checked and does not read it.</summary>
    public Dictionary<string, IReadOnlyList<Kiln.Engine.Assets.AssetReference>> References { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Digests of the scripts the build compiled without an error.</summary>
    public HashSet<string> Scripts { get; set; } = new(StringComparer.Ordinal);

    /// <summary>A content file's size, last write time (UTC ticks) and SHA-256 digest (hex).</summary>
    public sealed record StampedFile(long Length, long Ticks, string Digest);

    /// <summary>An output file's size, last write time (UTC ticks), digest (MD5 in hex as the version lists
    /// carry it; "crc32:" and hex for a file no list carries) and recipe: a digest of everything its bytes follow from, so that a later build that
    /// plans the same recipe can leave the file as it is without making it again ("" for a file that is
    /// always made and compared).</summary>
    public sealed record OutputRecord(long Length, long Ticks, string Digest, string Recipe);

    /// <summary>
    /// True when the output of <paramref name="options"/> was built from the content as it is now, by this
    /// builder with these options, and is untouched since. <paramref name="reason"/> says why not (for the log).
    /// Reads no content file whose size and time are unchanged.
    /// </summary>
    public static bool IsUpToDate(ContentBuildOptions options, out string reason)
    {
        ArgumentNullException.ThrowIfNull(options);
        var stamp = Load(options.OutputDirectory);
        if (stamp is null)
        {
            reason = "no build stamp";
            return false;
        }
        if (stamp.Format != FormatVersion || stamp.Builder != BuilderIdentity())
        {
            reason = "the builder changed";
            return false;
        }
        if (stamp.Partial && !options.SkipPackaged)
        {
            reason = "the packaged tree was left for a later build";
            return false;
        }
        if (stamp.Options != OptionsKey(options))
        {
            reason = "the build options changed";
            return false;
        }
        var root = Path.GetFullPath(options.OutputDirectory);
        foreach (var (rel, f) in stamp.Outputs)
        {
            var info = new FileInfo(Path.Combine(root, rel));
            if (!info.Exists || info.Length != f.Length || info.LastWriteTimeUtc.Ticks != f.Ticks)
            {
                reason = $"the output file {rel} changed";
                return false;
            }
        }
        var inputs = Inventory(options, stamp.Inputs, out var changed);
        if (changed is not null)
        {
            reason = $"{changed} changed";
            return false;
        }
        if (!SameKeys(inputs, stamp.Inputs))
        {
            reason = "files were added to or removed from the content";
            return false;
        }
        // Same digests under new times: keep the new times, so the next check reads nothing again.
        if (inputs.Any(p => stamp.Inputs[p.Key] != p.Value))
        {
            stamp.Inputs = inputs;
            Save(options.OutputDirectory, stamp);
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// True when the output is a whole earlier build, untouched: the stamp is there (a build removes it before
    /// it changes anything in place) and every output it records is as recorded. Such an output is usable as
    /// it is, though it may be older than the content (a build that failed while writing left it so).
    /// </summary>
    public static bool OutputsIntact(ContentBuildOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var stamp = Load(options.OutputDirectory);
        if (stamp is null || stamp.Outputs.Count == 0 || (stamp.Partial && !options.SkipPackaged)) return false;
        var root = Path.GetFullPath(options.OutputDirectory);
        return stamp.Outputs.All(p =>
        {
            var info = new FileInfo(Path.Combine(root, p.Key));
            return info.Exists && info.Length == p.Value.Length && info.LastWriteTimeUtc.Ticks == p.Value.Ticks;
        });
    }

    /// <summary>
    /// The content's files as they are now, with digests. A file whose size and time match
    /// <paramref name="known"/> keeps the known digest; others are hashed. <paramref name="changed"/>
    /// names the first file whose digest differs from <paramref name="known"/> (null when none).
    /// </summary>
    internal static Dictionary<string, StampedFile> Inventory(ContentBuildOptions options, IReadOnlyDictionary<string, StampedFile>? known, out string? changed)
    {
        changed = null;
        var result = new Dictionary<string, StampedFile>(StringComparer.Ordinal);
        var content = Path.GetFullPath(options.ContentDirectory);
        var files = new List<(string Rel, string Full)>();
        // An output folder inside the content folder is the build's, not its input.
        var output = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.OutputDirectory)) + Path.DirectorySeparatorChar;
        if (Directory.Exists(content))
        {
            foreach (var full in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
            {
                if (full.StartsWith(output, StringComparison.Ordinal)) continue;
                var rel = Path.GetRelativePath(content, full).Replace('\\', '/');
                if (!rel.Split('/').Any(static s => s.StartsWith('.'))) files.Add((rel, full));
            }
        }
        if (options.SettingsFile is not null && File.Exists(options.SettingsFile)) files.Add(("<settings>", Path.GetFullPath(options.SettingsFile)));
        var signingKey = Path.GetFullPath(options.SigningKeyFile ?? VersionSigning.DefaultKeyPath(content));
        if (File.Exists(signingKey)) files.Add(("<signing key>", signingKey));
        foreach (var (rel, full) in files)
        {
            var info = new FileInfo(full);
            if (!info.Exists) continue;
            long ticks = info.LastWriteTimeUtc.Ticks;
            if (known is not null && known.TryGetValue(rel, out var old) && old.Length == info.Length && old.Ticks == ticks)
            {
                result[rel] = old;
                continue;
            }
            string digest;
            try
            {
                digest = Streams.Hash(HashAlgorithmName.SHA256, full);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Gone or locked while we looked: the build reads it (or reports it) again.
                changed ??= rel;
                continue;
            }
            result[rel] = new StampedFile(info.Length, ticks, digest);
            if (known is not null && changed is null && (!known.TryGetValue(rel, out old) || old.Digest != digest)) changed = rel;
        }
        return result;
    }

    /// <summary>The content as a build is about to read it (digests reused from the last stamp where size and time match),
    /// and the outputs of the last build that a build of this builder may take as they are.</summary>
    internal static (Dictionary<string, StampedFile> Inputs, Dictionary<string, OutputRecord> Outputs, Dictionary<string, (int Width, int Height)> Images,
        Dictionary<string, IReadOnlyList<Kiln.Engine.Assets.AssetReference>> References, HashSet<string> Scripts) Snapshot(ContentBuildOptions options)
    {
        var stamp = Load(options.OutputDirectory);
        var inputs = Inventory(options, stamp?.Inputs, out _);
        if (stamp is null || stamp.Format != FormatVersion || stamp.Builder != BuilderIdentity()) stamp = new BuildStamp();
        return (inputs, stamp.Outputs, stamp.Images, stamp.References, stamp.Scripts);
    }

    /// <summary>Removes the stamp (before a build writes).</summary>
    internal static void Clear(string outputDirectory)
    {
        var path = Path.Combine(Path.GetFullPath(outputDirectory), FileName);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Records a finished build: the inputs as they were when it began, and its output files as they are now.
    /// <paramref name="carried"/> are outputs an earlier build made that this one left as they were (the packaged tree of a live reload).</summary>
    internal static void Write(ContentBuildOptions options, Dictionary<string, StampedFile> inputs,
        IEnumerable<(string Relative, long Length, string Digest, string Recipe)> outputs, IEnumerable<KeyValuePair<string, OutputRecord>> carried,
        Dictionary<string, (int Width, int Height)> images, Dictionary<string, IReadOnlyList<Kiln.Engine.Assets.AssetReference>> references,
        HashSet<string> scripts, bool partial)
    {
        var root = Path.GetFullPath(options.OutputDirectory);
        var stamp = new BuildStamp { Builder = BuilderIdentity(), Options = OptionsKey(options), Inputs = inputs, Partial = partial, Images = images, References = references, Scripts = scripts };
        foreach (var (rel, record) in carried)
        {
            var info = new FileInfo(Path.Combine(root, rel));
            if (info.Exists && info.Length == record.Length && info.LastWriteTimeUtc.Ticks == record.Ticks) stamp.Outputs[rel] = record;
        }
        foreach (var (rel, length, digest, recipe) in outputs)
        {
            var info = new FileInfo(Path.Combine(root, rel));
            if (info.Exists) stamp.Outputs[rel] = new OutputRecord(info.Length, info.LastWriteTimeUtc.Ticks, info.Length == length ? digest : "", recipe);
        }
        Save(options.OutputDirectory, stamp);
    }

    // The stamp is plain lines, read without a serializer so that the check at start-up stays cheap:
    //   kiln-build-stamp 2 / builder ID / options DIGEST / [partial] / in DIGEST LENGTH TICKS PATH /
    //   out LENGTH TICKS MD5 RECIPE PATH (MD5 and RECIPE "-" when empty) / image DIGEST WIDTH HEIGHT /
    //   refs EXT:DIGEST PATH|=SUB ... / script DIGEST
    private const string Magic = "kiln-build-stamp";

    private static BuildStamp? Load(string outputDirectory)
    {
        var path = Path.Combine(Path.GetFullPath(outputDirectory), FileName);
        string[] lines;
        try
        {
            if (!File.Exists(path)) return null;
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (lines.Length < 3 || !lines[0].StartsWith(Magic + " ", StringComparison.Ordinal)) return null;
        var stamp = new BuildStamp();
        if (!int.TryParse(lines[0].AsSpan(Magic.Length + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var format)) return null;
        stamp.Format = format;
        foreach (var line in lines.AsSpan(1))
        {
            var parts = line.Split(' ', 5);
            switch (parts[0])
            {
                case "builder" when parts.Length == 2: stamp.Builder = parts[1]; break;
                case "options" when parts.Length == 2: stamp.Options = parts[1]; break;
                case "in" when parts.Length == 5 && long.TryParse(parts[2], out var l) && long.TryParse(parts[3], out var t):
                    stamp.Inputs[parts[4]] = new StampedFile(l, t, parts[1]);
                    break;
                case "partial" when parts.Length == 1: stamp.Partial = true; break;
                case "refs" when parts.Length >= 2:
                    var refs = new List<Kiln.Engine.Assets.AssetReference>();
                    foreach (var r in line.Split(' ').Skip(2))
                    {
                        int bar = r.IndexOf('|', StringComparison.Ordinal);
                        if (bar < 0) return null;
                        refs.Add(new Kiln.Engine.Assets.AssetReference(Uri.UnescapeDataString(r[..bar]), bar + 1 < r.Length ? Uri.UnescapeDataString(r[(bar + 2)..]) : null));
                    }
                    stamp.References[parts[1]] = refs;
                    break;
                case "script" when parts.Length == 2: stamp.Scripts.Add(parts[1]); break;
                case "image" when parts.Length == 4 && int.TryParse(parts[2], out var w) && int.TryParse(parts[3], out var h):
                    stamp.Images[parts[1]] = (w, h);
                    break;
                case "out":
                    var o = line.Split(' ', 6);
                    if (o.Length != 6 || !long.TryParse(o[1], out var ol) || !long.TryParse(o[2], out var ot)) return null;
                    stamp.Outputs[o[5]] = new OutputRecord(ol, ot, o[3] == "-" ? "" : o[3], o[4] == "-" ? "" : o[4]);
                    break;
                default: return null;
            }
        }
        return stamp;
    }

    private static void Save(string outputDirectory, BuildStamp stamp)
    {
        var text = new StringBuilder();
        text.Append(Magic).Append(' ').Append(stamp.Format).Append('\n');
        text.Append("builder ").Append(stamp.Builder).Append('\n');
        text.Append("options ").Append(stamp.Options).Append('\n');
        if (stamp.Partial) text.Append("partial\n");
        foreach (var (digest, (w, h)) in stamp.Images.OrderBy(static p => p.Key, StringComparer.Ordinal))
            text.Append("image ").Append(digest).Append(' ').Append(w).Append(' ').Append(h).Append('\n');
        foreach (var digest in stamp.Scripts.Order(StringComparer.Ordinal)) text.Append("script ").Append(digest).Append('\n');
        foreach (var (key, refs) in stamp.References.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            text.Append("refs ").Append(key);
            // Each reference as PATH|=SUB (or PATH| without one), escaped so that neither holds a space or a bar.
            foreach (var r in refs)
            {
                text.Append(' ').Append(Uri.EscapeDataString(r.AssetPath)).Append('|');
                if (r.SubName is not null) text.Append('=').Append(Uri.EscapeDataString(r.SubName));
            }
            text.Append('\n');
        }
        foreach (var (rel, f) in stamp.Inputs.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            // A name that a line cannot hold cannot be checked later: no stamp, so the next start builds.
            if (rel.Contains('\n') || rel.Contains('\r')) return;
            text.Append("in ").Append(f.Digest).Append(' ').Append(f.Length).Append(' ').Append(f.Ticks).Append(' ').Append(rel).Append('\n');
        }
        foreach (var (rel, f) in stamp.Outputs.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            if (rel.Contains('\n') || rel.Contains('\r')) return;
            text.Append("out ").Append(f.Length).Append(' ').Append(f.Ticks).Append(' ').Append(f.Digest.Length > 0 ? f.Digest : "-")
                .Append(' ').Append(f.Recipe.Length > 0 ? f.Recipe : "-").Append(' ').Append(rel).Append('\n');
        }
        var path = Path.Combine(Path.GetFullPath(outputDirectory), FileName);
        Kiln.Shell.Resources.AtomicFile.WriteIfChanged(path, Encoding.UTF8.GetBytes(text.ToString()));
    }

    private static bool SameKeys(Dictionary<string, StampedFile> a, Dictionary<string, StampedFile> b) =>
        a.Count == b.Count && a.Keys.All(b.ContainsKey);

    /// <summary>The builder's code: a new build of the builder or of the rules it shares with the client rebuilds the content.</summary>
    private static string BuilderIdentity()
    {
        var text = new StringBuilder();
        foreach (var asm in new[] { typeof(ContentBuild).Assembly, typeof(Kiln.Shell.App.Main).Assembly, typeof(Kiln.Engine.Core.Component).Assembly, typeof(Kiln.Lua.LuaState).Assembly })
            text.Append(asm.ManifestModule.ModuleVersionId).Append(';');
        return text.ToString();
    }

    /// <summary>Every option that shapes the output, folded into one 64-bit FNV-1a value (the pass phrase is
    /// not kept: it is in the packaged settings beside the stamp anyway, and no digest engine needs starting).</summary>
    private static string OptionsKey(ContentBuildOptions options)
    {
        var text = new StringBuilder();
        foreach (var p in typeof(ContentBuildOptions).GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(static p => p.Name, StringComparer.Ordinal))
        {
            // Leaving the packaged tree out is not a different output: the stamp says so on its own line.
            bool shapesNothing = p.Name is nameof(ContentBuildOptions.Log) or nameof(ContentBuildOptions.OutputDirectory)
                or nameof(ContentBuildOptions.SkipPackaged) or nameof(ContentBuildOptions.Cancellation);
            if (shapesNothing || typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
            object? value = p.GetValue(options);
            string shown = value switch
            {
                null => "",
                string s when p.Name == nameof(ContentBuildOptions.ContentDirectory) => Path.GetFullPath(s),
                string s => s,
                System.Collections.IEnumerable e => string.Join(",", e.Cast<object?>()),
                IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            };
            text.Append(p.Name).Append('=').Append(shown).Append('\n');
        }
        ulong hash = 14695981039346656037UL;
        foreach (char c in text.ToString())
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
