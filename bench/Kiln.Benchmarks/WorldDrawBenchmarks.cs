using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Engine.WorldSpace;
using Kiln.Shell.UI;

namespace Kiln.Benchmarks;

/// <summary>
/// 2,000 animated world sprites in four textures (four sprite sheets of four frames each, one sorting order a sheet,
/// z = y × 0.001 inside it), as whole world frames of 1/60 s at 8 animation frames a second. "Engine" draws them
/// through the engine: each sprite a node with a sprite renderer and a sprite-list animation; the frame runs the
/// animation step, then the world pass sorts by layer, order and depth, culls against the camera, batches by texture
/// and draws. "Direct" is the same world frame with a hand-written pass that keeps the 2,000 frame timers itself,
/// turns each position into a quad with the current frame's texture window and hands one array a texture to the
/// renderer, already in order. Both renderers copy every quad into an upload buffer, as a real backend does. The
/// draw calls of each frame are printed at set-up.
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*WorldDraw*'
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[MemoryDiagnoser]
public class WorldDrawBenchmarks
{
    public const int Sprites = 2000;
    public const int Sheets = 4;
    private const int Frames = 4;
    private const float PixelsPerUnit = 100f;

    private World _engine = null!;
    private World _direct = null!;
    private BenchBackend _engineBackend = null!;
    private BenchBackend _directBackend = null!;
    private ManualClock _engineClock = null!;
    private ManualClock _directClock = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        var positions = new Vector2[Sprites];
        for (int i = 0; i < Sprites; i++) positions[i] = new Vector2((float)(rng.NextDouble() * 6.8 - 3.4), (float)(rng.NextDouble() * 12 - 6));

        _engineBackend = new BenchBackend(540, 960);
        _engineClock = new ManualClock();
        _engine = new World(_engineBackend, _engineClock);
        var sheets = MakeSheets();
        var cam = new Node("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 6.4f;
        for (int i = 0; i < Sprites; i++)
        {
            var n = new Node("s" + i);
            var p = positions[i];
            n.Transform.LocalPosition = new Vector3(p, p.Y * 0.001f);
            var r = n.AddComponent<SpriteRenderer>();
            r.SortingOrder = i % Sheets;
            var anim = n.AddComponent<UISpriteRenderAnimation>();
            anim.m_DeltaTime = i % 8 / 64f; // not all on the same engine frame
            anim.SetSprites(sheets[i % Sheets]);
        }

        _directBackend = new BenchBackend(540, 960);
        _directClock = new ManualClock();
        _direct = new World(_directBackend, _directClock);
        _direct.AddDrawPass(new DirectPass(positions, MakeSheets(), 540, 960, 6.4f));

        for (int i = 0; i < 3; i++)
        {
            Engine_Frame();
            Direct_Frame();
        }
        var s = WorldRenderer.For(_engine).LastFrame;
        Console.WriteLine($"// WorldDraw: engine frame = {s.DrawCalls} draw calls, {s.Drawn} of {s.Renderers} renderers drawn, {s.Quads} quads; "
            + $"direct frame = {_directBackend.Renderer.LastFrameDrawCalls} draw calls, {_directBackend.Renderer.LastFrameQuads} quads");
    }

    private static Sprite[][] MakeSheets()
    {
        var sheets = new Sprite[Sheets][];
        for (int t = 0; t < Sheets; t++)
        {
            var tex = new Texture(128, 32) { Name = "sheet" + t };
            sheets[t] = new Sprite[Frames];
            for (int f = 0; f < Frames; f++) sheets[t][f] = new Sprite(tex, new RectInt(f * 32, 0, 32, 32), new Vector2(0.5f, 0f), PixelsPerUnit);
        }
        return sheets;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _direct.Dispose();
        _engineBackend.Dispose();
        _directBackend.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Frame")]
    public int Direct_Frame()
    {
        _directClock.Advance(1.0 / 60);
        _direct.RunFrame();
        return _directBackend.Renderer.LastFrameDrawCalls;
    }

    [Benchmark, BenchmarkCategory("Frame")]
    public int Engine_Frame()
    {
        _engineClock.Advance(1.0 / 60);
        _engine.RunFrame();
        return _engineBackend.Renderer.LastFrameDrawCalls;
    }

    /// <summary>What a game that animates and batches by hand would do: its own timers, its own quads, already sorted.</summary>
    private sealed class DirectPass : IDrawPass
    {
        private readonly Vector2[] _positions;
        private readonly Sprite[][] _sheets;
        private readonly float[] _timers = new float[Sprites];
        private readonly int[] _frames = new int[Sprites];
        private readonly int[][] _bySheet;
        private readonly Vertex[] _quads = new Vertex[Sprites * 4];
        private readonly float _k, _cx, _cy;

        public DirectPass(Vector2[] positions, Sprite[][] sheets, int w, int h, float orthographicSize)
        {
            _positions = positions;
            _sheets = sheets;
            _k = h / (2 * orthographicSize);
            _cx = w / 2f;
            _cy = h / 2f;
            // Each sheet's sprites from the top of the screen down, so that a lower one covers an upper one.
            _bySheet = new int[Sheets][];
            for (int t = 0; t < Sheets; t++)
                _bySheet[t] = Enumerable.Range(0, Sprites).Where(i => i % Sheets == t).OrderByDescending(i => positions[i].Y).ToArray();
            for (int i = 0; i < Sprites; i++) _timers[i] = i % 8 / 64f;
        }

        public int DrawOrder => 0;

        public void Draw(IRenderer renderer, int screenWidth, int screenHeight)
        {
            float dt = Time.DeltaTime;
            const float step = 1f / 8;
            for (int i = 0; i < Sprites; i++)
            {
                _timers[i] += dt;
                if (_timers[i] < step) continue;
                _timers[i] -= step;
                _frames[i] = (_frames[i] + 1) % Frames;
            }
            for (int t = 0; t < Sheets; t++)
            {
                var order = _bySheet[t];
                int n = 0;
                for (int j = 0; j < order.Length; j++)
                {
                    int i = order[j];
                    var s = _sheets[t][_frames[i]];
                    var (uv0, uv1) = s.UV;
                    float w = s.Rect.Width / PixelsPerUnit * _k, h = s.Rect.Height / PixelsPerUnit * _k;
                    float x = _cx + _positions[i].X * _k - w * 0.5f, y = _cy - _positions[i].Y * _k - h;
                    var c = new Color32(255, 255, 255, 255);
                    _quads[n++] = new Vertex(new Vector2(x, y), uv0, c);
                    _quads[n++] = new Vertex(new Vector2(x, y + h), new Vector2(uv0.X, uv1.Y), c);
                    _quads[n++] = new Vertex(new Vector2(x + w, y + h), uv1, c);
                    _quads[n++] = new Vertex(new Vector2(x + w, y), new Vector2(uv1.X, uv0.Y), c);
                }
                renderer.DrawQuads(_sheets[t][0].Texture.GetHandle(renderer), _quads.AsSpan(0, n));
            }
        }
    }
}
