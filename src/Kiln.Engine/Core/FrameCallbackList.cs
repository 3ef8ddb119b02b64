namespace Kiln.Engine.Core;

/// <summary>
/// The live components of one per-frame callback kind (frame step, late step, fixed step) whose type
/// overrides it. Components join when they become enabled and active and leave when they stop, so
/// that components without such a callback (images, texts, transforms) cost nothing per frame.
/// Components run in the order in which they became live.
/// </summary>
internal sealed class FrameCallbackList
{
    private readonly List<Component?> _items = new();
    private readonly int _kind;
    private int _holes;

    public FrameCallbackList(int kind)
    {
        _kind = kind;
    }

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        if (c.FrameSlots[_kind] >= 0) return;
        c.FrameSlots[_kind] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int slot = c.FrameSlots[_kind];
        if (slot < 0) return;
        _items[slot] = null;
        c.FrameSlots[_kind] = -1;
        _holes++;
    }

    /// <summary>Calls each member; members that join during the pass are called in the same pass, members
    /// that leave are skipped. Holes are closed afterwards.</summary>
    public void Run(Action<Component> call)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (c is not null) call(c);
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            c.FrameSlots[_kind] = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
