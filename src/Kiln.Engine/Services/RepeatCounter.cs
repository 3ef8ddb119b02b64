namespace Kiln.Engine.Services;

/// <summary>
/// Counts error texts that come again, so that a handler failing every frame is written once and then
/// summed up ("... repeated 120 times") rather than written sixty times a second. A summary is written
/// for a text when its count has grown and five seconds have passed, when another error comes, and
/// when the log is flushed. Not thread-safe: <see cref="EngineLog"/> calls it under its lock.
/// </summary>
internal sealed class RepeatCounter
{
    private const int MaxTexts = 256;
    private const long SummaryIntervalMs = 5000;

    private sealed class Entry
    {
        public int Pending;
        public long LastSummary;
        public string FirstLine = "";
    }

    private readonly Dictionary<string, Entry> _seen = new(StringComparer.Ordinal);

    /// <summary>Total errors seen, repeats included.</summary>
    public long Total { get; private set; }

    /// <summary>True when <paramref name="text"/> is new and must be written; a repeat is only counted.
    /// <paramref name="summaries"/> receives the summary lines that are due now.</summary>
    public bool Admit(string text, long nowMs, List<string> summaries)
    {
        Total++;
        if (_seen.TryGetValue(text, out var entry))
        {
            entry.Pending++;
            if (nowMs - entry.LastSummary >= SummaryIntervalMs) Summarise(entry, nowMs, summaries);
            return false;
        }
        // Another error: what was counted so far is reported before it.
        foreach (var e in _seen.Values) Summarise(e, nowMs, summaries);
        if (_seen.Count >= MaxTexts) _seen.Clear();
        var firstLine = text;
        int cut = firstLine.IndexOf('\n');
        if (cut >= 0) firstLine = firstLine[..cut];
        _seen[text] = new Entry { LastSummary = nowMs, FirstLine = firstLine };
        return true;
    }

    /// <summary>The summary lines of every text counted since its last summary.</summary>
    public void Flush(long nowMs, List<string> summaries)
    {
        foreach (var e in _seen.Values) Summarise(e, nowMs, summaries);
    }

    public void Reset()
    {
        _seen.Clear();
        Total = 0;
    }

    private static void Summarise(Entry e, long nowMs, List<string> summaries)
    {
        if (e.Pending == 0) return;
        summaries.Add($"{e.FirstLine} ... repeated {e.Pending} times");
        e.Pending = 0;
        e.LastSummary = nowMs;
    }
}
