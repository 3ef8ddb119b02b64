using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Benchmarks;

/// <summary>
/// A frame of the UI toolkit against drawing the same quads straight through the renderer: 2,000 images of one
/// sprite and 500 ten-character texts on a 720 × 1280 canvas, drawn to a renderer that copies every quad into an
/// upload buffer as a real backend does. "Draw" is the UI draw pass alone (scalers, layout check, batches, draw
/// calls); "Frame" is a whole world frame with the same content (the toolkit's nodes take part in the frame's
/// component steps). <see cref="OnScreen"/> false moves everything off screen, so that drawing costs nothing and
/// what is left is the toolkit's own work. <c>Toolkit_OneTextChanges</c> changes one text every frame, which
/// rebuilds that text's mesh and patches it into the canvas's batches; <c>Toolkit_OneImageMoves</c> moves one image by a
/// pixel every frame. Both compare with <c>Toolkit_Draw</c>, the static frame. The draw calls and quads of each frame are printed at set-up.
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*UiDraw*'
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[MemoryDiagnoser]
public class UiDrawBenchmarks
{
    public const int Images = 2000;
    public const int Texts = 500;

    private World _ui = null!;
    private World _direct = null!;
    private BenchBackend _uiBackend = null!;
    private BenchBackend _directBackend = null!;
    private ManualClock _uiClock = null!;
    private ManualClock _directClock = null!;
    private UISystem _system = null!;
    private List<(TextureHandle Texture, Vertex[] Vertices)> _quads = new();
    private Text _changing = null!;
    private RectTransform _moving = null!;
    private int _frame;

    [Params(true, false)]
    public bool OnScreen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _directBackend = new BenchBackend(720, 1280);
        _directClock = new ManualClock();
        _direct = new World(_directBackend, _directClock);

        _uiBackend = new BenchBackend(720, 1280);
        _uiClock = new ManualClock();
        _ui = new World(_uiBackend, _uiClock);
        _system = UISystem.For(_ui);
        BuildUi();

        // One frame to build everything, then one recorded frame: its quads are what the direct drawing sends.
        _ui.RunFrame();
        var quads = Capture();
        if (!OnScreen)
        {
            // Everything moves off screen: the toolkit culls it, the direct drawing still hands it all to the
            // renderer (whose clipping would drop it later).
            foreach (var name in new[] { "Icons", "Labels" })
            {
                var rt = (RectTransform)_ui.Roots.First(n => n.Name == "UIRoot").Find(name)!.Transform;
                rt.AnchoredPosition += new Vector2(5000, 0);
            }
            _ui.RunFrame();
            foreach (var (_, verts) in quads)
                for (int i = 0; i < verts.Length; i++) verts[i].Position.X += 5000;
        }
        _quads = quads;
        _ui.RunFrame();
        var s = _system.LastFrame;
        Console.WriteLine($"// UiDraw OnScreen={OnScreen}: toolkit frame = {s.DrawCalls} draw calls, {s.Quads} quads; "
            + $"direct frame = {_quads.Count} draw calls, {_quads.Sum(q => q.Vertices.Length) / 4} quads");
        _direct.AddDrawPass(new DirectPass(_quads));
        Toolkit_Draw();
        Toolkit_Draw();
        Console.WriteLine($"// UiDraw OnScreen={OnScreen}: a static frame rebuilds {_system.LastFrame.CanvasesRebuilt} canvases and {_system.LastFrame.MeshesRebuilt} meshes");
    }

    private List<(TextureHandle, Vertex[])> Capture()
    {
        _uiBackend.Renderer.Record = true;
        _ui.RunFrame();
        _uiBackend.Renderer.Record = false;
        return _uiBackend.Renderer.Recorded.ToList();
    }

    private void BuildUi()
    {
        var atlas = new Texture(256, 256) { Name = "icons" };
        var sprite = new Sprite(atlas, new RectInt(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        var root = new Node("UIRoot", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        root.AddComponent<GraphicRaycaster>();

        var icons = NewNode("Icons", root, new Vector2(720, 1280), Vector2.Zero);
        for (int i = 0; i < Images; i++)
        {
            var n = NewNode("Icon" + i, icons, new Vector2(12, 12), new Vector2(-350 + i % 50 * 14, 620 - i / 50 * 14));
            n.AddComponent<Image>().Sprite = sprite;
            if (i == Images / 2) _moving = (RectTransform)n.Transform;
        }
        var labels = NewNode("Labels", root, new Vector2(720, 1280), Vector2.Zero);
        for (int i = 0; i < Texts; i++)
        {
            var n = NewNode("Label" + i, labels, new Vector2(120, 20), new Vector2(-300 + i % 10 * 64, 615 - i / 10 * 25));
            var t = n.AddComponent<Text>();
            t.FontSize = 10;
            t.Value = $"物品{i:D4}号 ok";
            if (i == 0) _changing = t;
        }
    }

    private static Node NewNode(string name, Node parent, Vector2 size, Vector2 center)
    {
        var n = new Node(name, typeof(RectTransform));
        n.SetParent(parent);
        var rt = (RectTransform)n.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ui.Dispose();
        _direct.Dispose();
        _uiBackend.Dispose();
        _directBackend.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Draw")]
    public int Direct_Draw()
    {
        var r = _directBackend.Renderer;
        r.BeginFrame(default);
        foreach (var (tex, verts) in _quads) r.DrawQuads(tex, verts);
        r.EndFrame();
        return r.LastFrameDrawCalls;
    }

    [Benchmark, BenchmarkCategory("Draw")]
    public int Toolkit_Draw()
    {
        var r = _uiBackend.Renderer;
        r.BeginFrame(default);
        _system.Draw(r, 720, 1280);
        r.EndFrame();
        return r.LastFrameDrawCalls;
    }

    [Benchmark, BenchmarkCategory("Draw")]
    public int Toolkit_OneTextChanges()
    {
        _changing.Value = (++_frame & 1) == 0 ? "物品0000号 ok" : "物品0001号 ok";
        var r = _uiBackend.Renderer;
        r.BeginFrame(default);
        _system.Draw(r, 720, 1280);
        r.EndFrame();
        return r.LastFrameDrawCalls;
    }

    [Benchmark, BenchmarkCategory("Draw")]
    public int Toolkit_OneImageMoves()
    {
        _moving.AnchoredPosition += new Vector2((++_frame & 1) == 0 ? 1 : -1, 0);
        var r = _uiBackend.Renderer;
        r.BeginFrame(default);
        _system.Draw(r, 720, 1280);
        r.EndFrame();
        return r.LastFrameDrawCalls;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Frame")]
    public int Direct_Frame()
    {
        _directClock.Advance(1.0 / 60);
        _direct.RunFrame();
        return _directBackend.Renderer.LastFrameDrawCalls;
    }

    [Benchmark, BenchmarkCategory("Frame")]
    public int Toolkit_Frame()
    {
        _uiClock.Advance(1.0 / 60);
        _ui.RunFrame();
        return _uiBackend.Renderer.LastFrameDrawCalls;
    }

    /// <summary>Draws prepared quads, as a game that batches by hand would.</summary>
    private sealed class DirectPass(List<(TextureHandle Texture, Vertex[] Vertices)> quads) : IDrawPass
    {
        public int DrawOrder => UISystem.UIDrawOrder;

        public void Draw(IRenderer renderer, int screenWidth, int screenHeight)
        {
            foreach (var (tex, verts) in quads) renderer.DrawQuads(tex, verts);
        }
    }

    /// <summary>A backend whose renderer copies every quad into an upload buffer and counts the draw calls.</summary>
}
