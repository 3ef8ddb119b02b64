using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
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
    private static readonly GridCell[] Moves = [new(-1, 0), new(0, -1), new(1, 0), new(0, 1)];

    private AStarGrid _grid = null!;
    private ReferenceSearch _reference = null!;
    private readonly List<(GridCell Start, GridCell End)> _queries = new();
    private readonly List<GridCell> _path = new(4096);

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
            _grid.Block(i % Size, i / Size);
        }
        _reference = new ReferenceSearch(Size, Size, blocked);
        var refPath = new List<GridCell>();
        while (_queries.Count < 16)
        {
            var s = new GridCell(rng.Next(0, 64), rng.Next(0, 64));
            var e = new GridCell(rng.Next(Size - 64, Size), rng.Next(Size - 64, Size));
            if (blocked[s.Y * Size + s.X] || blocked[e.Y * Size + e.X]) continue;
            _grid.FindPath(s, e, Moves, _path);
            if (_path.Count == 0) continue;
            _reference.FindPath(s, e, refPath);
            if (!_path.SequenceEqual(refPath)) throw new InvalidOperationException("The reference search found another path.");
            _queries.Add((s, e));
        }
        Console.WriteLine($"// AStar: 16 searches, {_queries.Sum(q => { _grid.FindPath(q.Start, q.End, Moves, _path); return _path.Count; })} path cells in all");
    }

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
        private readonly int[] _seen = new int[w * h];
        private readonly int[] _done = new int[w * h];
        private (float F, int Seq, int Node)[] _heap = new (float, int, int)[1024];
        private int _count, _seq, _gen;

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
            Push(Math.Abs(end.X - start.X) + Math.Abs(end.Y - start.Y), s);
            while (_count > 0)
            {
                int n = Pop();
                if (_done[n] == _gen) continue;
                _done[n] = _gen;
                if (n == e)
                {
                    for (int c = e; c >= 0; c = _from[c]) path.Add(new GridCell(c % w, c / w));
                    path.Reverse();
                    return;
                }
                int x = n % w, y = n / w;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? -1 : k == 2 ? 1 : 0), ny = y + (k == 1 ? -1 : k == 3 ? 1 : 0);
                    if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                    int m = ny * w + nx;
                    if (blocked[m]) continue;
                    float g = _g[n] + 1;
                    if (_seen[m] == _gen && !(g < _g[m])) continue;
                    _seen[m] = _gen;
                    _g[m] = g;
                    _from[m] = n;
                    Push(g + Math.Abs(end.X - nx) + Math.Abs(end.Y - ny), m);
                }
            }
        }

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

        private static bool Less((float F, int Seq, int Node) a, (float F, int Seq, int Node) b) => a.F < b.F || (a.F == b.F && a.Seq < b.Seq);
    }
}

/// <summary>
/// A map frame: a 256 x 256 tile map (two layers) and 200 characters walking back and forth near the camera, each
/// with a sprite renderer, against drawing the same visible quads directly (a frame of an empty world whose one
/// draw pass sends the quads captured from the engine's frame). Both use a renderer that copies each quad as a real
/// backend does. The quads and draw calls of the engine's frame are printed at set-up.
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
    private ManualClock _mapClock = null!;
    private ManualClock _directClock = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        _directBackend = new BenchBackend(540, 960);
        _directClock = new ManualClock();
        _direct = new World(_directBackend, _directClock);

        _mapBackend = new BenchBackend(540, 960);
        _mapClock = new ManualClock();
        _map = new World(_mapBackend, _mapClock);
        BuildMap();
        for (int i = 0; i < 3; i++) MapFrame();
        _mapBackend.Renderer.Record = true;
        MapFrame();
        _mapBackend.Renderer.Record = false;
        var quads = _mapBackend.Renderer.Recorded.ToList();
        var stats = WorldRenderer.For(_map).LastFrame;
        Console.WriteLine($"// MapFrame: engine frame = {stats.DrawCalls} draw calls, {stats.Quads} quads of {stats.Renderers} renderers; "
            + $"direct frame = {quads.Count} draw calls, {quads.Sum(q => q.Vertices.Length) / 4} quads");
        _direct.AddDrawPass(new QuadPass(quads));
    }

    private void BuildMap()
    {
        var sheet = new Texture(128, 32) { Name = "tiles" };
        var tiles = new[] { "grass", "path", "wall", "water" }.Select((n, i) => new Sprite(sheet, new RectInt(i * 32, 0, 32, 32), Vector2.Zero, 32, default, n)).ToList();
        var rng = new Random(7);
        string Layer(string name, Func<int, int> cell) =>
            $"{{\"name\": \"{name}\", \"data\": [{string.Join(",", Enumerable.Range(0, MapSize * MapSize).Select(cell))}]}}";
        var json = $"{{\"sheet\": \"tiles.png\", \"tiles\": [\"grass\", \"path\", \"wall\", \"water\"], \"width\": {MapSize}, \"height\": {MapSize}, \"layers\": ["
            + Layer("ground", i => rng.Next(10) == 0 ? 2 : 1) + "," + Layer("walls", i => rng.Next(8) == 0 ? 3 + rng.Next(2) : 0) + "]}";
        var data = TileMapData.Parse(json, "bench.tilemap");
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
        for (int i = 0; i < Characters; i++)
        {
            var n = new Node("Walker" + i);
            n.SetParent(root);
            var start = new Vector3(120 + i % 20 * 0.8f, 120 + i / 20 * 1.3f, 0);
            n.Transform.LocalPosition = start;
            n.AddComponent<SpriteRenderer>().Sprite = frames[i % 16];
            var walker = n.AddComponent<PlayerCharacterAnimation>();
            var there = start + new Vector3(3, (i % 3) - 1, 0);
            bool back = false;
            walker.onFinish = () =>
            {
                back = !back;
                walker.MoveTo(back ? start : there, 2f);
            };
            walker.MoveTo(there, 2f);
        }
        var cam = new Node("Camera");
        cam.Transform.LocalPosition = new Vector3(128, 127, 10);
        cam.AddComponent<Camera>().OrthographicSize = 7;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _map.Dispose();
        _direct.Dispose();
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

    private sealed class QuadPass(List<(TextureHandle Texture, Vertex[] Vertices)> quads) : IDrawPass
    {
        public int DrawOrder => 0;

        public void Draw(IRenderer renderer, int screenWidth, int screenHeight)
        {
            foreach (var (tex, verts) in quads) renderer.DrawQuads(tex, verts);
        }
    }

    private sealed class BenchBackend(int width, int height) : IPlatformBackend
    {
        public string Name => "counting";
        public HeadlessWindow Window { get; } = new(width, height);
        public BenchRenderer Renderer { get; } = new();
        public SimulatedInput Input { get; } = new();
        public SilentAudioDevice Audio { get; } = new();
        public IDesktopServices Desktop { get; } = new HeadlessDesktop();
        IWindow IPlatformBackend.Window => Window;
        IRenderer IPlatformBackend.Renderer => Renderer;
        IInputSource IPlatformBackend.Input => Input;
        IAudioDevice IPlatformBackend.Audio => Audio;

        public void Dispose()
        {
        }
    }

    private sealed class BenchRenderer : IRenderer
    {
        private readonly Vertex[] _upload = new Vertex[1 << 16];
        private int _next = 1;
        private int _calls;

        public bool Record { get; set; }
        public List<(TextureHandle Texture, Vertex[] Vertices)> Recorded { get; } = new();
        public int LastFrameDrawCalls { get; private set; }

        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(_next++);
        public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) { }
        public void DestroyTexture(TextureHandle texture) { }

        public void BeginFrame(Color32 clear)
        {
            _calls = 0;
            if (Record) Recorded.Clear();
        }

        public void SetClip(RectInt? clip) { }

        public void DrawQuads(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
        {
            _calls++;
            if (Record) Recorded.Add((texture, vertices.ToArray()));
            // The copy a real backend makes into its vertex buffer, in chunks of the buffer's size.
            for (int at = 0; at < vertices.Length; at += _upload.Length)
                vertices.Slice(at, Math.Min(_upload.Length, vertices.Length - at)).CopyTo(_upload);
        }

        public void EndFrame() => LastFrameDrawCalls = _calls;

        public bool SaveScreenshot(string path) => false;
    }
}
