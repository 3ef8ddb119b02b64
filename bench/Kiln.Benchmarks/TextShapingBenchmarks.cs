using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.HarfBuzz;
using Kiln.Engine.UI;

namespace Kiln.Benchmarks;

/// <summary>
/// Building the mesh of one text of about forty characters: a Thai sentence shaped through HarfBuzz against the
/// same sentence drawn one glyph per character (the baseline, no shaper), and a Latin sentence of the same length
/// with and without the shaper installed (it takes the direct path either way). Glyphs are in the atlas already.
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*TextShaping*'
/// </summary>
[MemoryDiagnoser]
public class TextShapingBenchmarks
{
    private const string ThaiSentence = "เกมจะเริ่มใหม่ในภาษาใหม่ ที่นี่มีน้ำใสมาก";
    private const string LatinSentence = "The game restarts in the new language now";

    private HeadlessWorld _world = null!;
    private Font _thaiFont = null!;
    private Text _thai = null!;
    private Text _latin = null!;
    private ITextShaper _shaper = null!;
    private readonly VertexHelper _vh = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new HeadlessWorld(720, 1280);
        var root = new Node("UIRoot", typeof(RectTransform));
        root.AddComponent<Canvas>();
        _thaiFont = Font.FromFile(Path.Combine(RepositoryRoot(), "game", "lang", "th", "Fonts", "text.ttf"));
        _thai = Label(root, ThaiSentence, _thaiFont);
        _latin = Label(root, LatinSentence, null);
        if (!HarfBuzzShaper.Install()) throw new InvalidOperationException("HarfBuzz did not load.");
        _shaper = TextShaping.Shaper!;
        _world.Step();
        // Every glyph in the atlas before measuring, both ways.
        Thai_Shaped();
        Thai_OneGlyphPerCharacter();
        Latin_NoShaper();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    private static Text Label(Node root, string value, Font? font)
    {
        var node = new Node("Label", typeof(RectTransform));
        node.SetParent(root);
        ((RectTransform)node.Transform).SizeDelta = new Vector2(700, 60);
        var t = node.AddComponent<Text>();
        t.Font = font;
        t.FontSize = 24;
        t.Value = value;
        return t;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Kiln.slnx was not found above " + AppContext.BaseDirectory);
    }

    [Benchmark(Baseline = true)]
    public int Thai_OneGlyphPerCharacter()
    {
        TextShaping.Shaper = null;
        _thai.PopulateMesh(_vh);
        return _vh.CurrentVertCount;
    }

    [Benchmark]
    public int Thai_Shaped()
    {
        TextShaping.Shaper = _shaper;
        _thai.PopulateMesh(_vh);
        return _vh.CurrentVertCount;
    }

    [Benchmark]
    public int Latin_NoShaper()
    {
        TextShaping.Shaper = null;
        _latin.PopulateMesh(_vh);
        return _vh.CurrentVertCount;
    }

    [Benchmark]
    public int Latin_ShaperInstalled()
    {
        TextShaping.Shaper = _shaper;
        _latin.PopulateMesh(_vh);
        return _vh.CurrentVertCount;
    }
}
