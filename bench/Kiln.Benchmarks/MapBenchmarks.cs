/*
 * Two BenchmarkDotNet classes time engine and shell code against hand-written code doing the same
 * job, so that the gap shows what the general code costs. AStarBenchmarks.Setup draws a seeded
 * grid and its queries, and throws if the two searches disagree on a path.
 * MapFrameBenchmarks.Setup builds three worlds, each on its own BenchBackend and ManualClock. The
 * map must be built and one of its frames recorded first: QuadPass replays that recording, and
 * DirectMapPass takes its cells, texture coordinates and starting points from the fields BuildMap
 * fills. Each measured frame advances its clock by 1/60 s and runs its world once, so walker
 * positions carry over between invocations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Maps;
using Kiln.Engine.Rendering;
using Kiln.Engine.Services;
using Kiln.Engine.UI;
using Kiln.Engine.WorldSpace;
using Kiln.Shell.Scene;

namespace Kiln.Benchmarks;

/// <summary>
/// Grid path finding: the shell's <see cref="AStarGrid"/> against a reference search written here on flat arrays
/// with the same estimate, move order and first-queued tie-break, on a 512 x 512 grid with 20 % walls (seeded),
/// 16 searches between far corners per operation. Both give the same paths (checked at set-up).
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*AStar*'
/// </summary>
[MemoryDiagnoser]
public class AStarBenchmarks
{
    public const int Size = 512;
    /// <summary>
    /// The order decides which of several equally short paths is found. ReferenceSearch repeats it
    /// in its k loop, so the two must change together or the comparison in Setup can fail.
    /// </summary>
    private static readonly GridCell[] Moves = [new(-1, 0), new(0, -1), new(1, 0), new(0, 1)];

    private AStarGrid _grid = null!;
    private ReferenceSearch _reference = null!;
    private readonly List<(GridCell Start, GridCell End)> _queries = new();
    private readonly List<GridCell> _path = new(4096);

    /// <summary>
    /// The fixed seed gives the same walls and queries in each run. Both come from one generator,
    /// so a change to the number of cells also shifts the query points.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(20260101);
        _grid = new AStarGrid(Size, Size);
        var blocked = new bool[Size * Size];
        for (int i = 0; i < blocked.Length; i++)
        {
            if (rng.NextDouble() >= 0.2) continue;
            blocked[i] = true;
            // Cells are numbered row by row: index 1000 is x = 1000 % 512 = 488, y = 1000 / 512 =
            // 1. ReferenceSearch relies on the same numbering in the blocked array.
            _grid.Block(i % Size, i / Size);
        }
        _reference = new ReferenceSearch(Size, Size, blocked);
        var refPath = new List<GridCell>();
        while (_queries.Count < 16)
        {
            // Starts lie in 0..63 and ends in 448..511 on both axes, so a path takes at least 385
            // + 385 = 770 steps.
            var s = new GridCell(rng.Next(0, 64), rng.Next(0, 64));
            var e = new GridCell(rng.Next(Size - 64, Size), rng.Next(Size - 64, Size));
            if (blocked[s.Y * Size + s.X] || blocked[e.Y * Size + e.X]) continue;
            _grid.FindPath(s, e, Moves, _path);
            // An empty path means that walls cut the end off. The pair is dropped and the loop
            // draws another until 16 are kept.
            if (_path.Count == 0) continue;
            _reference.FindPath(s, e, refPath);
            // Timing the two against each other is only fair if they do the same work, so a
            // differing path stops the benchmark here.
            if (!_path.SequenceEqual(refPath)) throw new InvalidOperationException("The reference search found another path.");
            _queries.Add((s, e));
        }
        Console.WriteLine($"// AStar: 16 searches, {_queries.Sum(q => { _grid.FindPath(q.Start, q.End, Moves, _path); return _path.Count; })} path cells in all");
    }

    /// <summary>
    /// One operation runs all the queries. The cell count is returned so that the searches have a
    /// used result and cannot be optimised away.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int Reference()
    {
        int cells = 0;
        foreach (var (s, e) in _queries)
        {
            _reference.FindPath(s, e, _path);
            cells += _path.Count;
        }
        return cells;
    }

    [Benchmark]
    public int Shell()
    {
        int cells = 0;
        foreach (var (s, e) in _queries)
        {
            _grid.FindPath(s, e, Moves, _path);
            cells += _path.Count;
        }
        return cells;
    }

    /// <summary>A* on flat arrays: Manhattan estimate, moves left, down, right, up, open list a binary heap on
    /// (estimated total, order of queuing), a cell's cost replaced only by a lower one.</summary>
    private sealed class ReferenceSearch(int w, int h, bool[] blocked)
    {
        private readonly float[] _g = new float[w * h];
        private readonly int[] _from = new int[w * h];
        /// <summary>
        /// Holds the number of the search that last reached the cell; _g and _from are valid only
        /// where it equals _gen. Raising _gen thus forgets the previous search without clearing the
        /// arrays, and as the first search is number 1, the initial zeros mean unreached.
        /// </summary>
        private readonly int[] _seen = new int[w * h];
        private readonly int[] _done = new int[w * h];
        private (float F, int Seq, int Node)[] _heap = new (float, int, int)[1024];
        private int _count, _seq, _gen;

        /// <summary>
        /// Leaves path empty if the end is a wall or the heap runs dry before reaching it;
        /// otherwise path holds both ends, or a single cell if they are the same. Both cells must
        /// lie inside the grid, and a walled start is not rejected.
        /// </summary>
        public void FindPath(GridCell start, GridCell end, List<GridCell> path)
        {
            path.Clear();
            int s = start.Y * w + start.X, e = end.Y * w + end.X;
            if (blocked[e]) return;
            _gen++;
            _count = 0;
            _seq = 0;
            _g[s] = 0;
            _from[s] = -1;
            _seen[s] = _gen;
            // The estimate is the number of steps without walls: from (0, 0) to (3, 4) it is 3 + 4
            // = 7.
            Push(Math.Abs(end.X - start.X) + Math.Abs(end.Y - start.Y), s);
            while (_count > 0)
            {
                int n = Pop();
                // A cell whose cost was lowered is queued again and its older entry stays in the
                // heap; this skips the leftover. Closing a cell for good is sound because the
                // estimate changes by only 1 per step, so a closed cell already has its lowest
                // cost.
                if (_done[n] == _gen) continue;
                _done[n] = _gen;
                if (n == e)
                {
                    // Walks back from the end until the -1 stored for the start, hence the
                    // reversal afterwards.
                    for (int c = e; c >= 0; c = _from[c]) path.Add(new GridCell(c % w, c / w));
                    path.Reverse();
                    return;
                }
                int x = n % w, y = n / w;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? -1 : k == 2 ? 1 : 0), ny = y + (k == 1 ? -1 : k == 3 ? 1 : 0);
                    // The cast to uint turns -1 into 4294967295, so one comparison rejects both
                    // sides of the grid.
                    if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                    int m = ny * w + nx;
                    if (blocked[m]) continue;
                    float g = _g[n] + 1;
                    // An equal cost does not replace the earlier one, so the first parent found is
                    // kept; this is part of the tie-break.
                    if (_seen[m] == _gen && !(g < _g[m])) continue;
                    _seen[m] = _gen;
                    _g[m] = g;
                    _from[m] = n;
                    Push(g + Math.Abs(end.X - nx) + Math.Abs(end.Y - ny), m);
                }
            }
        }

        /// <summary>
        /// Moves larger parents down into the gap and writes the item once, at its final place. The
        /// sequence number records the order of queuing for Less.
        /// </summary>
        private void Push(float f, int node)
        {
            if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
            var item = (f, _seq++, node);
            int i = _count++;
            while (i > 0)
            {
                int p = (i - 1) / 2;
                if (!Less(item, _heap[p])) break;
                _heap[i] = _heap[p];
                i = p;
            }
            _heap[i] = item;
        }

        /// <summary>
        /// Takes the root, then sinks the last item from the top, pulling up the smaller child at
        /// each level. The heap must not be empty; the loop in FindPath checks that.
        /// </summary>
        private int Pop()
        {
            int top = _heap[0].Node;
            var last = _heap[--_count];
            int i = 0;
            while (2 * i + 1 < _count)
            {
                int c = 2 * i + 1;
                if (c + 1 < _count && Less(_heap[c + 1], _heap[c])) c++;
                if (!Less(_heap[c], last)) break;
                _heap[i] = _heap[c];
                i = c;
            }
            if (_count > 0) _heap[i] = last;
            return top;
        }

        /// <summary>
        /// Sequence numbers are unique within a search, so no two entries compare equal and the
        /// order of popping is fully determined.
        /// </summary>
        private static bool Less((float F, int Seq, int Node) a, (float F, int Seq, int Node) b) => a.F < b.F || (a.F == b.F && a.Seq < b.Seq);
    }
}

/// <summary>
/// A map frame: a 256 x 256 tile map (two layers) and 200 characters walking back and forth near the camera, each
/// with a sprite renderer, against the same frame written directly: a frame of an empty world whose one draw pass
/// moves 200 positions by the same rule, writes the visible cells of the two layers from flat arrays and the 200
/// character quads, and draws them in the same two calls. <c>Quads_Only</c> draws the engine frame's captured
/// quads and nothing else (the floor of any frame). All use a renderer that copies each quad as a real backend
/// does. The quads and draw calls of each frame are printed at set-up.
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*MapFrame*'
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[MemoryDiagnoser]
public class MapFrameBenchmarks
{
    public const int Characters = 200;
    public const int MapSize = 256;

    private World _map = null!;
    private World _direct = null!;
    private BenchBackend _mapBackend = null!;
    private BenchBackend _directBackend = null!;
    private BenchBackend _quadsBackend = null!;
    private ManualClock _mapClock = null!;
    private ManualClock _directClock = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        // The worlds without components first: the one made last is the current world, and the map's must be.
        _directBackend = new BenchBackend(540, 960);
        _directClock = new ManualClock();
        _direct = new World(_directBackend, _directClock);
        _quadsBackend = new BenchBackend(540, 960);
        _quadsOnly = new World(_quadsBackend, _quadsClock = new ManualClock());

        _mapBackend = new BenchBackend(540, 960);
        _mapClock = new ManualClock();
        _map = new World(_mapBackend, _mapClock);
        BuildMap();
        for (int i = 0; i < 3; i++) MapFrame();
        _mapBackend.Renderer.Record = true;
        MapFrame();
        _mapBackend.Renderer.Record = false;
        // The list is copied, but not the vertex arrays: BenchRenderer made a new one for each
        // draw call, so later frames do not overwrite them.
        var quads = _mapBackend.Renderer.Recorded.ToList();
        var stats = WorldRenderer.For(_map).LastFrame;
        Console.WriteLine($"// MapFrame: engine frame = {stats.DrawCalls} draw calls, {stats.Quads} quads of {stats.Renderers} renderers; "
            + $"direct frame = {quads.Count} draw calls, {quads.Sum(q => q.Vertices.Length) / 4} quads");
        _quadsOnly.AddDrawPass(new QuadPass(quads));
        _direct.AddDrawPass(_directPass = new DirectMapPass(_data!, _tileUv, _peopleUv, _starts));
        // Run once so that the draw call and quad counts printed next are filled in.
        Direct_Frame();
        Console.WriteLine($"// MapFrame: direct frame = {_directBackend.Renderer.LastFrameDrawCalls} draw calls, {_directPass.LastQuads} quads");
    }

    private World _quadsOnly = null!;
    private ManualClock _quadsClock = null!;
    private DirectMapPass _directPass = null!;
    private TileMapData? _data;
    private Vector2[] _tileUv = [];
    private Vector2[] _peopleUv = [];
    private readonly List<Vector3> _starts = new();

    private void BuildMap()
    {
        var sheet = new Texture(128, 32) { Name = "tiles" };
        var tiles = new[] { "grass", "path", "wall", "water" }.Select((n, i) => new Sprite(sheet, new RectInt(i * 32, 0, 32, 32), Vector2.Zero, 32, default, n)).ToList();
        var rng = new Random(7);
        // string.Join runs the cell function at once for all cells, so the ground uses up its
        // random numbers before the walls do and the seed fixes both layers.
        string Layer(string name, Func<int, int> cell) =>
            $"{{\"name\": \"{name}\", \"data\": [{string.Join(",", Enumerable.Range(0, MapSize * MapSize).Select(cell))}]}}";
        // Cell values count from 1 into the tile names, and 0 is empty. The ground is 2 in about
        // one cell of ten and otherwise 1; the walls are 3 or 4 in about one of eight and
        // otherwise 0.
        var json = $"{{\"sheet\": \"tiles.png\", \"tiles\": [\"grass\", \"path\", \"wall\", \"water\"], \"width\": {MapSize}, \"height\": {MapSize}, \"layers\": ["
            + Layer("ground", i => rng.Next(10) == 0 ? 2 : 1) + "," + Layer("walls", i => rng.Next(8) == 0 ? 3 + rng.Next(2) : 0) + "]}";
        var data = _data = TileMapData.Parse(json, "bench.tilemap");
        _tileUv = tiles.SelectMany(static t => new[] { t.UV.TopLeft, t.UV.BottomRight }).ToArray();
        var root = new Node("Map");
        foreach (var (layer, order) in new[] { ("ground", -20), ("walls", -10) })
        {
            var n = new Node(layer);
            n.SetParent(root);
            var map = n.AddComponent<Tilemap>();
            map.SetData(data, layer);
            map.SetSprites(tiles);
            map.SortingOrder = order;
        }
        var people = new Texture(128, 192) { Name = "people" };
        var frames = Enumerable.Range(0, 16).Select(i => new Sprite(people, new RectInt(i % 4 * 32, i / 4 * 48, 32, 48), new Vector2(0.5f, 0.1f), 32)).ToArray();
        _peopleUv = frames.SelectMany(static t => new[] { t.UV.TopLeft, t.UV.BottomRight }).ToArray();
        for (int i = 0; i < Characters; i++)
        {
            var n = new Node("Walker" + i);
            n.SetParent(root);
            // Twenty walkers to a row: number 45 is in column 5, row 2, and starts at (124,
            // 122.6). Its other end is (127, 121.6), since 45 % 3 - 1 = -1.
            var start = new Vector3(120 + i % 20 * 0.8f, 120 + i / 20 * 1.3f, 0);
            n.Transform.LocalPosition = start;
            _starts.Add(start);
            n.AddComponent<SpriteRenderer>().Sprite = frames[i % 16];
            var walker = n.AddComponent<PlayerCharacterAnimation>();
            var there = start + new Vector3(3, (i % 3) - 1, 0);
            bool back = false;
            // Each arrival starts the walk to the opposite end, so the walkers never stop.
            // DirectMapPass does the same with its _back flags.
            walker.onFinish = () =>
            {
                back = !back;
                walker.MoveTo(back ? start : there, 2f);
            };
            walker.MoveTo(there, 2f);
        }
        var cam = new Node("Camera");
        // DirectMapPass has this centre and half-height written in as constants; change them
        // together.
        cam.Transform.LocalPosition = new Vector3(128, 127, 10);
        cam.AddComponent<Camera>().OrthographicSize = 7;
    }

    /// <summary>
    /// The worlds go before the backends they run on.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _map.Dispose();
        _direct.Dispose();
        _quadsOnly.Dispose();
        _mapBackend.Dispose();
        _directBackend.Dispose();
        _quadsBackend.Dispose();
    }

    [Benchmark]
    public int Quads_Only()
    {
        _quadsClock.Advance(1.0 / 60);
        _quadsOnly.RunFrame();
        return 0;
    }

    [Benchmark(Baseline = true)]
    public int Direct_Frame()
    {
        _directClock.Advance(1.0 / 60);
        _direct.RunFrame();
        return _directBackend.Renderer.LastFrameDrawCalls;
    }

    [Benchmark]
    public int Map_Frame() => MapFrame();

    private int MapFrame()
    {
        _mapClock.Advance(1.0 / 60);
        _map.RunFrame();
        return _mapBackend.Renderer.LastFrameDrawCalls;
    }

    /// <summary>The map frame by hand: positions in arrays, cells in arrays, quads written straight into one buffer.</summary>
    private sealed class DirectMapPass : IDrawPass
    {
        private const float Ppu = 32f, Speed = 2f;
        private readonly ushort[] _ground, _walls;
        private readonly Vector2[] _tileUv, _peopleUv;
        private readonly Vector2[] _pos, _from, _to;
        private readonly bool[] _back;
        /// <summary>
        /// Room for 2048 quads, with no check in Quad. At 540 x 960 a frame needs at most 120 cells
        /// in each of two layers and 200 characters, or 440 quads; a larger view or more characters
        /// must still fit.
        /// </summary>
        private readonly Vertex[] _buffer = new Vertex[8192];
        private readonly TextureHandle _tiles = new(1001), _people = new(1002);

        public DirectMapPass(TileMapData data, Vector2[] tileUv, Vector2[] peopleUv, List<Vector3> starts)
        {
            _ground = data.FindLayer("ground")!.Cells;
            _walls = data.FindLayer("walls")!.Cells;
            _tileUv = tileUv;
            _peopleUv = peopleUv;
            int n = starts.Count;
            _pos = new Vector2[n];
            _from = new Vector2[n];
            _to = new Vector2[n];
            _back = new bool[n];
            for (int i = 0; i < n; i++)
            {
                _pos[i] = _from[i] = new Vector2(starts[i].X, starts[i].Y);
                _to[i] = _from[i] + new Vector2(3, (i % 3) - 1);
            }
        }

        public int DrawOrder => 0;

        public int LastQuads { get; private set; }

        public void Draw(IRenderer renderer, int screenWidth, int screenHeight)
        {
            // A draw pass is given no elapsed time, so the step is fixed here and must match the
            // 1/60 s by which Direct_Frame advances its clock.
            const float dt = 1f / 60;
            for (int i = 0; i < _pos.Length; i++)
            {
                var target = _back[i] ? _from[i] : _to[i];
                var d = target - _pos[i];
                float len = d.Length();
                // One step is 2 / 60 = 0.033 units, so a walk of 3 units takes about 90 frames.
                // Snapping to the target prevents overshoot, and also keeps a zero length out of
                // the division below.
                if (len <= Speed * dt)
                {
                    _pos[i] = target;
                    _back[i] = !_back[i];
                }
                else
                {
                    _pos[i] += d / len * Speed * dt;
                }
            }
            // The camera: centre (128, 127), 7 units up and down, 540 x 960 pixels.
            float k = screenHeight / 14f, cx = 128, cy = 127;
            // At 540 x 960, k is 68.57 pixels per unit, so x runs from 124.06 to 131.94 and y from
            // 120 to 134: columns 124 to 131, rows 120 to 134.
            float x0 = cx - screenWidth / 2f / k, x1 = cx + screenWidth / 2f / k, y0 = cy - 7, y1 = cy + 7;
            int n = 0;
            var white = new Color32(255, 255, 255, 255);
            // Both layers go into one run of the buffer because they share a texture, which makes
            // them one draw call; the ground comes first so that the walls cover it.
            foreach (var cells in new[] { _ground, _walls })
            {
                for (int y = Math.Max(0, (int)MathF.Floor(y0)); y <= Math.Min(MapSize - 1, (int)MathF.Floor(y1)); y++)
                {
                    for (int x = Math.Max(0, (int)MathF.Floor(x0)); x <= Math.Min(MapSize - 1, (int)MathF.Floor(x1)); x++)
                    {
                        int t = cells[y * MapSize + x];
                        if (t == 0) continue;
                        // World y points up and screen y down, so the top of a cell is its y + 1.
                        // Cell (128, 127) lands at x = 270, y = 480 - 68.57 = 411.43.
                        Quad(ref n, (x - cx) * k + screenWidth / 2f, (cy - y - 1) * k + screenHeight / 2f, k, k, _tileUv[(t - 1) * 2], _tileUv[(t - 1) * 2 + 1], white);
                    }
                }
            }
            renderer.DrawQuads(_tiles, _buffer.AsSpan(0, n));
            int start = n;
            for (int i = 0; i < _pos.Length; i++)
            {
                float w = 32 / Ppu, h = 48 / Ppu;
                // Matches the sprites' pivot of (0.5, 0.1): a character 1 wide and 1.5 high
                // reaches 0.5 to the left of its position and 1.35 above it.
                float left = _pos[i].X - 0.5f * w, top = _pos[i].Y - 0.1f * h + h;
                float sx = (left - cx) * k + screenWidth / 2f, sy = (cy - top) * k + screenHeight / 2f;
                if (sx > screenWidth || sy > screenHeight || sx + w * k < 0 || sy + h * k < 0) continue;
                Quad(ref n, sx, sy, w * k, h * k, _peopleUv[i % 16 * 2], _peopleUv[i % 16 * 2 + 1], white);
            }
            renderer.DrawQuads(_people, _buffer.AsSpan(start, n - start));
            LastQuads = n / 4;
        }

        /// <summary>
        /// Writes the corners as top left, bottom left, bottom right, top right, with uv0 at the
        /// top left and uv1 at the bottom right. Advancing n by four each time keeps n / 4 equal to
        /// the quad count.
        /// </summary>
        private void Quad(ref int n, float x, float y, float w, float h, Vector2 uv0, Vector2 uv1, Color32 c)
        {
            _buffer[n++] = new Vertex(new Vector2(x, y), uv0, c);
            _buffer[n++] = new Vertex(new Vector2(x, y + h), new Vector2(uv0.X, uv1.Y), c);
            _buffer[n++] = new Vertex(new Vector2(x + w, y + h), uv1, c);
            _buffer[n++] = new Vertex(new Vector2(x + w, y), new Vector2(uv1.X, uv0.Y), c);
        }
    }

    /// <summary>
    /// Repeats the recorded calls in their order from the stored arrays, so no positions are
    /// computed and no vertices are built.
    /// </summary>
    private sealed class QuadPass(List<(TextureHandle Texture, Vertex[] Vertices)> quads) : IDrawPass
    {
        public int DrawOrder => 0;

        public void Draw(IRenderer renderer, int screenWidth, int screenHeight)
        {
            foreach (var (tex, verts) in quads) renderer.DrawQuads(tex, verts);
        }
    }
}
