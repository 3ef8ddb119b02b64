namespace Kiln.Engine.WorldSpace;

/// <summary>
/// The named sorting layers of one world's pass, back to front. "Default" always exists; until layers are
/// defined it is the only one. A renderer naming a layer that is not defined is drawn as "Default" (one warning
/// per name).
/// </summary>
public sealed class SortingLayers
{
    /// <summary>The layer every renderer is on unless it names another.</summary>
    public const string DefaultName = "Default";

    private readonly List<string> _names = [DefaultName];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The layer names, back to front.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Changes whenever the layers are defined again.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets the layers, back to front. "Default" is put first when the list does not name it. Names must
    /// be non-empty and distinct.</summary>
    public void Define(params string[] backToFront)
    {
        ArgumentNullException.ThrowIfNull(backToFront);
        var list = new List<string>();
        foreach (var n in backToFront)
        {
            if (string.IsNullOrEmpty(n)) throw new ArgumentException("A sorting layer needs a name.", nameof(backToFront));
            if (list.Contains(n)) throw new ArgumentException($"The sorting layer '{n}' is named twice.", nameof(backToFront));
            list.Add(n);
        }
        if (!list.Contains(DefaultName)) list.Insert(0, DefaultName);
        _names.Clear();
        _names.AddRange(list);
        Version++;
    }

    /// <summary>The place of a layer back to front; an unknown name gives the place of "Default".</summary>
    public int IndexOf(string name)
    {
        int i = _names.IndexOf(name);
        if (i >= 0) return i;
        if (_warned.Add(name)) Services.EngineLog.Warning($"Sorting layer '{name}' is not defined; drawn on '{DefaultName}'.");
        return _names.IndexOf(DefaultName);
    }
}
