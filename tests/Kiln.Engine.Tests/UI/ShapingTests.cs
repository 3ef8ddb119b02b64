using System.Numerics;
using Kiln.Engine.HarfBuzz;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

/// <summary>Texts of combining scripts shaped through HarfBuzz with the sample game's Thai face (Loma), read back
/// from their meshes: a glyph's ink box in layout units, y up.</summary>
public sealed class ShapingTests : IDisposable
{
    private static readonly Font Thai = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "UI", "Fixtures", "thai.ttf"));
    private readonly UiWorld _ui = new();
    private readonly ITextShaper? _before = TextShaping.Shaper;

    public ShapingTests() => Assert.True(HarfBuzzShaper.Install(), "HarfBuzz did not load");

    public void Dispose()
    {
        TextShaping.Shaper = _before;
        _ui.Dispose();
    }

    private readonly record struct Box(float Left, float Bottom, float Right, float Top)
    {
        public bool Empty => Right - Left < 0.01f;
        public float Overlap(Box o) =>
            MathF.Max(0, MathF.Min(Right, o.Right) - MathF.Max(Left, o.Left)) * MathF.Max(0, MathF.Min(Top, o.Top) - MathF.Max(Bottom, o.Bottom));
    }

    private Text Label(string value, Font? font, float width = 400)
    {
        var t = _ui.Add<Text>("Label", size: new Vector2(width, 300));
        t.Font = font;
        t.FontSize = 40;
        t.Value = value;
        return t;
    }

    private static List<Box> Quads(Text t)
    {
        var vh = new VertexHelper();
        t.PopulateMesh(vh);
        var boxes = new List<Box>();
        UIVertex tl = default, br = default;
        for (int q = 0; q < vh.CurrentVertCount / 4; q++)
        {
            vh.PopulateUIVertex(ref tl, q * 4);
            vh.PopulateUIVertex(ref br, q * 4 + 2);
            boxes.Add(new Box(tl.Position.X, br.Position.Y, br.Position.X, tl.Position.Y));
        }
        return boxes;
    }

    private List<Box> Quads(string value, Font? font = null) => Quads(Label(value, font ?? Thai));

    [Theory]
    [InlineData("ที่")]
    [InlineData("กี้")]
    [InlineData("ปิ่น")]
    [InlineData("ฟื้น")]
    public void A_tone_mark_stands_over_the_upper_vowel_not_on_it(string word)
    {
        var q = Quads(word);
        Box vowel = q[1], tone = q[2];
        Assert.True(tone.Bottom >= vowel.Top - 1, $"the tone mark ({tone}) sits on the vowel ({vowel})");
        Assert.True(MathF.Min(tone.Right, vowel.Right) > MathF.Max(tone.Left, vowel.Left), $"the tone mark ({tone}) is not over the vowel ({vowel})");
    }

    [Fact]
    public void The_font_positions_marks_by_their_neighbours()
    {
        // Alone over a consonant, a tone mark comes down to where an upper vowel would be.
        var stacked = Quads("กี้");
        var alone = Quads("ก่");
        Assert.True(alone[1].Bottom < stacked[1].Top - 1, $"the lone tone mark ({alone[1]}) stays at the stacked height");

        // Over a consonant with a tall stem, the marks move left of it.
        foreach (var word in new[] { "ป้", "ปั้" })
        {
            var q = Quads(word);
            for (int i = 1; i < q.Count; i++)
                Assert.True(q[i].Right < q[0].Right, $"mark {i} of {word} ({q[i]}) runs into the stem of ({q[0]})");
        }

        // Under a consonant with a tail, a lower vowel takes the tail's place.
        foreach (var word in new[] { "ญู", "ฐุ" })
        {
            var q = Quads(word);
            Assert.True(q[0].Bottom >= q[1].Top - 0.5f, $"{word}: the tail of ({q[0]}) runs into the vowel ({q[1]})");
        }
    }

    [Fact]
    public void A_split_vowel_draws_its_extra_glyph_after_one_quad_per_character()
    {
        // Sara am under a tone mark: the shaper splits it into nikhahit (under the tone mark) and sara aa.
        var t = Label("น้ำ", Thai);
        var q = Quads(t);
        Assert.True(q.Count > 3, "no glyph beyond one per character");
        var inked = q.Where(b => !b.Empty).ToList();
        for (int i = 0; i < inked.Count; i++)
        {
            for (int j = i + 1; j < inked.Count; j++)
                Assert.True(inked[i].Overlap(inked[j]) < 2, $"glyphs {inked[i]} and {inked[j]} overlap");
        }
        Assert.Equal(4, inked.Count);

        // The caret still has one place per character, in order, and the end after the last glyph.
        var chars = t.Generation.Characters;
        Assert.Equal(t.Value.Length + 1, chars.Count);
        for (int i = 1; i < chars.Count; i++) Assert.True(chars[i].X >= chars[i - 1].X);
        Assert.True(chars[^1].X >= inked.Max(b => b.Right) - 1);

        // On a line cut off by the rectangle, neither the characters nor their extra glyphs are drawn.
        t.Value = "ก\nน้ำ";
        t.RectTransform.SizeDelta = new Vector2(400, t.Generation.Lines[0].Height * 1.5f);
        Assert.Equal(1, t.Generation.VisibleLineCount);
        Assert.Empty(t.Generation.ExtraGlyphCharacters);
        Assert.Equal(2, Quads(t).Count);
    }

    [Fact]
    public void Thai_from_a_fall_back_font_is_shaped_by_that_font()
    {
        var primary = Font.FromBytes(Font.Default.FileData.ToArray(), "built-in copy");
        try
        {
            Assert.False(primary.HasCharacter('ก'));
            primary.Fallback = Thai;
            var mixed = Quads("Aก่", primary);
            var direct = Quads("ก่");
            // The tone mark comes down over the consonant as it does in the Thai font itself.
            Assert.Equal(direct[1].Bottom - direct[0].Bottom, mixed[2].Bottom - mixed[1].Bottom, 2);
            Assert.Equal(direct[1].Left - direct[0].Left, mixed[2].Left - mixed[1].Left, 2);
        }
        finally
        {
            Kiln.Engine.Core.EngineObject.Destroy(primary);
        }
    }

    [Theory]
    [InlineData("xe\u0301")] // composed into the font's é
    [InlineData("xq\u0301")] // no composed form: the accent's own glyph, placed over the letter
    public void A_combining_accent_sits_over_its_latin_letter(string text)
    {
        var plain = Quads(text[..2], Font.Default)[1];
        var t = Label(text, Font.Default);
        var q = Quads(t);
        var ink = q.Skip(1).Where(b => !b.Empty).ToList();
        Assert.True(ink.Max(b => b.Top) > plain.Top + 3, $"no accent above the letter ({plain})");
        Assert.All(ink, b => Assert.True(b.Left >= plain.Left - 2 && b.Right <= plain.Right + 2, $"{b} is not over the letter ({plain})"));
        Assert.Equal(t.Generation.Characters[2].X, t.Generation.Characters[3].X, 2); // the accent takes no room
    }

    [Fact]
    public void Latin_and_cjk_text_is_laid_out_as_without_a_shaper()
    {
        const string text = "Hello, 世界 한국어\nline two";
        var shaped = Quads(text, Font.Default);
        TextShaping.Shaper = null;
        var direct = Quads(text, Font.Default);
        Assert.Equal(direct, shaped);
    }

    [Theory]
    [InlineData("a\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301 ok")] // a pile of marks on one letter
    [InlineData("\u0301ที่")] // a mark with no base
    [InlineData("ก\uD800่ \uDC00ี")] // lone surrogates inside shaped words
    [InlineData("ที่\U0001F600น้ำ")] // a character outside the basic plane between Thai ones
    public void Odd_text_keeps_one_quad_per_character_and_a_caret_place_for_each(string text)
    {
        var t = Label(text, Thai);
        var q = Quads(t);
        Assert.Equal(q.Count - text.Length, t.Generation.ExtraGlyphCharacters.Count);
        Assert.All(t.Generation.ExtraGlyphCharacters, c => Assert.InRange(c, 0, text.Length - 1));
        Assert.Equal(text.Length + 1, t.Generation.Characters.Count);
    }

    private sealed class SilentShaper : ITextShaper
    {
        public void Shape(Font font, string text, int start, int length, List<ShapedGlyph> glyphs) { }
    }

    [Fact]
    public void A_run_the_shaper_gives_nothing_for_and_a_destroyed_font_keep_the_direct_layout()
    {
        var shaper = TextShaping.Shaper!;
        TextShaping.Shaper = null;
        var direct = Quads("น้ำที่");
        TextShaping.Shaper = new SilentShaper();
        Assert.Equal(direct, Quads("น้ำที่"));

        var font = Font.FromBytes(Thai.FileData.ToArray(), "short-lived");
        var glyphs = new List<ShapedGlyph>();
        shaper.Shape(font, "ที่", 0, 3, glyphs);
        Assert.Equal(3, glyphs.Count);
        Kiln.Engine.Core.EngineObject.Destroy(font);
        glyphs.Clear();
        shaper.Shape(font, "ที่", 0, 3, glyphs);
        Assert.Empty(glyphs);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(110)]
    [InlineData(150)]
    public void Wrapped_thai_breaks_between_letters_but_not_off_their_marks_and_vowels(float width)
    {
        const string text = "ที่นี่มีน้ำใสและเย็นมากๆ เราไปเที่ยวกันเถอะ";
        var t = Label(text, Thai, width);
        var lines = t.Generation.Lines;
        Assert.True(lines.Count > 2);
        foreach (var line in lines.Skip(1))
        {
            int p = line.StartCharIndex;
            Assert.False(TextShaping.ContinuesCluster(text, p), $"a line starts with the mark at {p}");
            Assert.DoesNotContain(text[p], "ะาำๆ");
            Assert.DoesNotContain(text[p - 1], "เแโใไ");
        }
        Assert.All(Quads(t).Where(b => !b.Empty), b => Assert.True(b.Right <= t.RectTransform.Rect.XMax + 2, $"{b} runs past the right edge"));
    }
}
