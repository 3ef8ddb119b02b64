using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>
/// The cost grid of a map and its A* path search. Each cell costs 1 to enter by default, positive
/// infinity when blocked, or any other value of at least 1 for a walkable cell that paths avoid in
/// proportion. The estimate is the Manhattan distance; neighbours are tried in the order of the move
/// list; among open cells of equal estimated total the one queued first is expanded first. All
/// working arrays are kept between searches, so a search allocates nothing but what the caller's
/// path list needs. Main thread only (one search at a time).
/// </summary>
public sealed class AStarGrid
{
    /// <summary>Cost of a walkable cell that nothing has changed.</summary>
    public const float DefaultCost = 1f;

    private readonly float[] _cost;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private HeapEntry[] _heap = new HeapEntry[64];
    private int _heapCount;
    private int _sequence;
    private int _generation;

    /// <summary>A grid of <paramref name="columns"/> × <paramref name="rows"/> cells, each of cost 1.</summary>
    public AStarGrid(int columns, int rows)
    {
        if (columns < 0 || rows < 0 || (long)columns * rows > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(columns), $"A grid of {columns} x {rows} cells cannot be made (each side 0 or more, at most 64 M cells).");
        Columns = columns;
        Rows = rows;
        int n = columns * rows;
        _cost = new float[n];
        Array.Fill(_cost, DefaultCost);
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    public int Columns { get; }
    public int Rows { get; }

    public bool Contains(int x, int y) => (uint)x < (uint)Columns && (uint)y < (uint)Rows;

    /// <summary>The cell's cost; positive infinity for a cell outside the grid.</summary>
    public float GetCost(int x, int y) => Contains(x, y) ? _cost[y * Columns + x] : float.PositiveInfinity;

    /// <summary>True for a blocked cell or one outside the grid.</summary>
    public bool IsBlocked(int x, int y) => !Contains(x, y) || float.IsPositiveInfinity(_cost[y * Columns + x]);

    /// <summary>Sets a cell's cost. A cost below 1 (or not a number) is refused with an error; a cell
    /// outside the grid is ignored with a log line.</summary>
    public void SetCost(int x, int y, float cost)
    {
        if (!(cost >= DefaultCost))
            throw new ArgumentOutOfRangeException(nameof(cost), cost, $"A cell cost must be 1 or more (cell ({x}, {y})).");
        Store(x, y, cost);
    }

    public void Block(int x, int y) => Store(x, y, float.PositiveInfinity);

    public void Unblock(int x, int y) => Store(x, y, DefaultCost);

    private void Store(int x, int y, float cost)
    {
        if (!Contains(x, y))
        {
            Util.LogWarning($"The cell ({x}, {y}) is outside the {Columns} x {Rows} grid; its cost stays unset.");
            return;
        }
        _cost[y * Columns + x] = cost;
    }

    /// <summary>
    /// Finds the cheapest path from <paramref name="start"/> to <paramref name="end"/> with the given
    /// moves and puts its cells, both ends included, into <paramref name="path"/> (cleared first).
    /// The path is empty when the end cell is blocked or cannot be reached; it is the one cell when
    /// start and end are the same. Whether the start cell is blocked does not matter.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The start or end cell lies outside the grid.</exception>
    public void FindPath(GridCell start, GridCell end, ReadOnlySpan<GridCell> moves, List<GridCell> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!Contains(end.X, end.Y))
            throw new ArgumentOutOfRangeException(nameof(end), $"The end cell ({end.X}, {end.Y}) is outside the {Columns} x {Rows} grid.");
        if (!Contains(start.X, start.Y))
            throw new ArgumentOutOfRangeException(nameof(start), $"The start cell ({start.X}, {start.Y}) is outside the {Columns} x {Rows} grid.");
        if (IsBlocked(end.X, end.Y)) return;
        if (start == end)
        {
            path.Add(start);
            return;
        }

        NextGeneration();
        int cols = Columns;
        int s = start.Y * cols + start.X, e = end.Y * cols + end.X;
        _g[s] = 0;
        _parent[s] = -1;
        _seen[s] = _generation;
        _heapCount = 0;
        _sequence = 0;
        Push(Estimate(start.X, start.Y, end), s);
        while (_heapCount > 0)
        {
            int node = Pop();
            if (_closed[node] == _generation) continue;
            _closed[node] = _generation;
            if (node == e)
            {
                Collect(e, path);
                return;
            }
            int x = node % cols, y = node / cols;
            float g = _g[node];
            foreach (var m in moves)
            {
                int nx = x + m.X, ny = y + m.Y;
                if ((uint)nx >= (uint)cols || (uint)ny >= (uint)Rows) continue;
                int n = ny * cols + nx;
                float c = _cost[n];
                if (float.IsPositiveInfinity(c)) continue;
                float ng = g + c;
                if (_seen[n] == _generation && !(ng < _g[n])) continue;
                _seen[n] = _generation;
                _g[n] = ng;
                _parent[n] = node;
                Push(ng + Estimate(nx, ny, end), n);
            }
        }
    }

    private static float Estimate(int x, int y, GridCell end) => Math.Abs(end.X - x) + Math.Abs(end.Y - y);

    private void Collect(int end, List<GridCell> path)
    {
        for (int n = end; n >= 0; n = _parent[n]) path.Add(new GridCell(n % Columns, n / Columns));
        path.Reverse();
    }

    private void NextGeneration()
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
    }

    // ---- open list: a binary heap ordered by estimated total, then by the order of queuing ----------

    private struct HeapEntry
    {
        public float F;
        public int Sequence;
        public int Node;
    }

    private static bool Before(in HeapEntry a, in HeapEntry b) => a.F < b.F || (a.F == b.F && a.Sequence < b.Sequence);

    private void Push(float f, int node)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var entry = new HeapEntry { F = f, Sequence = _sequence++, Node = node };
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(entry, _heap[p])) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = entry;
    }

    private int Pop()
    {
        int result = _heap[0].Node;
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int c = r < _heapCount && Before(_heap[r], _heap[l]) ? r : l;
            if (!Before(_heap[c], last)) break;
            _heap[i] = _heap[c];
            i = c;
        }
        if (_heapCount > 0) _heap[i] = last;
        return result;
    }
}

/// <summary>A cell of a map grid: column x, row y.</summary>
public readonly record struct GridCell(int X, int Y);
