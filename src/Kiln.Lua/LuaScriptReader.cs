namespace Kiln.Lua;

/// <summary>
/// Where a <see cref="LuaState"/> gets script bytes: <see cref="LuaState.DoFile"/>, <c>require</c>,
/// <c>dofile</c> and <c>loadfile</c> all go through <see cref="ReadFile"/> of the state's one current
/// reader. The base class reads plain files from <see cref="SearchPaths"/>; a host that keeps its
/// scripts in bundles subclasses it and overrides <see cref="ReadFile"/>.
/// </summary>
/// <remarks>Main thread only, like the state that uses it.</remarks>
public class LuaScriptReader
{
    private readonly List<string> _searchPaths = [];
    private readonly Dictionary<string, object> _searchBundles = new(StringComparer.Ordinal);

    /// <summary>
    /// True when scripts come from bundles (<see cref="SearchBundles"/>) rather than from the
    /// directories in <see cref="SearchPaths"/>. The base <see cref="ReadFile"/> ignores it; a
    /// subclass decides what it means for its own reading.
    /// </summary>
    public bool ReadFromBundles { get; set; }

    /// <summary>Directories searched, in order, by <see cref="FindFile"/>.</summary>
    public IReadOnlyList<string> SearchPaths => _searchPaths;

    /// <summary>Bundles registered with <see cref="AddSearchBundle"/>, by bundle name.</summary>
    public IReadOnlyDictionary<string, object> SearchBundles => _searchBundles;

    /// <summary>Appends a directory to the search paths (once; a repeated path is ignored).</summary>
    /// <exception cref="ArgumentException">The path is null or empty.</exception>
    public void AddSearchPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        if (!_searchPaths.Contains(full))
        {
            _searchPaths.Add(full);
        }
    }

    /// <summary>Removes a directory from the search paths; false when it was not there.</summary>
    public bool RemoveSearchPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return _searchPaths.Remove(Path.GetFullPath(path));
    }

    /// <summary>Registers (or replaces) a loaded bundle under its bundle name.</summary>
    /// <exception cref="ArgumentException">The name is null or empty.</exception>
    /// <exception cref="ArgumentNullException">The bundle is null.</exception>
    public void AddSearchBundle(string name, object bundle)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(bundle);
        _searchBundles[name] = bundle;
    }

    /// <summary>The bundle registered under <paramref name="name"/>, or null when there is none.</summary>
    public object? GetSearchBundle(string name) =>
        name is not null && _searchBundles.TryGetValue(name, out var bundle) ? bundle : null;

    /// <summary>Forgets every registered bundle (the caller unloads them).</summary>
    public void ClearSearchBundles() => _searchBundles.Clear();

    /// <summary>
    /// The full path of <paramref name="name"/> in the first search path that has it, trying the name
    /// as given and then with ".lua" appended; a rooted name that exists is returned as is.
    /// Returns "" when no file is found.
    /// </summary>
    public string FindFile(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "";
        }

        if (Path.IsPathRooted(name))
        {
            return File.Exists(name) ? name : "";
        }

        var withExtension = name.EndsWith(".lua", StringComparison.Ordinal) ? null : name + ".lua";
        foreach (var dir in _searchPaths)
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }

            if (withExtension is not null)
            {
                candidate = Path.Combine(dir, withExtension);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return "";
    }

    /// <summary>
    /// The bytes of the script <paramref name="name"/> ("main.lua", or a module path with "/"
    /// separators such as "logic/login"), or null when it cannot be found. Source text and
    /// precompiled chunks are both returned exactly as stored. The base version reads the file that
    /// <see cref="FindFile"/> finds.
    /// </summary>
    public virtual byte[]? ReadFile(string name)
    {
        var path = FindFile(name);
        if (path.Length == 0)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
