/*
 * Checks text layout and meshes with the built-in font: wrapping, alignment, truncation, preferred
 * sizes and glyph resolution. Most tests make a Text through Label, change a property and read
 * t.Generation, which has to reflect the new value; a few step the world and look at the drawn
 * vertices instead. Widths are computed from the font's own advances, so the expected line breaks
 * follow from the font and not from fixed pixel numbers.
 */
using System.Numerics;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private Text Label(string value, float width, float height, int size = 20)
    {
        var t = _ui.Add<Text>("Label", size: new Vector2(width, height));
        t.FontSize = size;
        t.Value = value;
        return t;
    }

    /// <summary>Advance of one character at a font size, in layout units at scale 1.</summary>
    private static float Advance(char c, int size) => Font.Default.GetAdvance(c, size);

    /// <summary>
    /// Cuts the value at each line's first character index; the last line runs to the end of the
    /// string. Spaces and line feeds at a break therefore stay at the end of the line before it.
    /// </summary>
    private static string[] LineTexts(Text t)
    {
        var g = t.Generation;
        var lines = new string[g.Lines.Count];
        for (int k = 0; k < lines.Length; k++)
        {
            int start = g.Lines[k].StartCharIndex;
            int end = k + 1 < lines.Length ? g.Lines[k + 1].StartCharIndex : t.Value.Length;
            lines[k] = t.Value[start..end];
        }
        return lines;
    }

    [Fact]
    public void Chinese_characters_get_inked_glyphs_in_the_atlas()
    {
        var t = Label("正在加载配置文件", 400, 50);
        _ui.Step();

        var draw = _ui.Renderer.LastFrame.Single();
        Assert.Equal(8 * 4, draw.Vertices.Length);
        var atlas = Font.Default.Texture;
        int inked = 0;
        // Starting at 3 and stepping by 4 reads the last byte of each four-byte pixel.
        for (int i = 3; i < atlas.Pixels.Length; i += 4)
            if (atlas.Pixels[i] > 128) inked++;
        Assert.True(inked > 8 * 40, $"only {inked} inked pixels for eight glyphs");
        foreach (var c in "正在加载配置文件") Assert.True(Font.Default.HasCharacter(c), $"no glyph for {c}");
        for (int q = 0; q < 8; q++)
        {
            var v = draw.Vertices.AsSpan(q * 4, 4);
            // Vertices 0 and 2 are opposite corners, and y grows downwards in drawn vertices, so
            // both differences are positive for a glyph with an area.
            Assert.True(v[2].Position.X - v[0].Position.X > 5 && v[2].Position.Y - v[0].Position.Y > 5, $"glyph {q} is empty");
        }
    }

    [Fact]
    public void Latin_text_wraps_at_spaces_and_a_long_word_breaks_where_it_must()
    {
        int size = 20;
        float word = Advance('a', size) * 5 + Advance(' ', size);
        // Room for two words with their spaces plus one unit of slack, so that rounding can't push
        // the second word down.
        var t = Label("aaaaa aaaaa aaaaa", word * 2 + 1, 500, size);
        Assert.Equal(new[] { "aaaaa aaaaa ", "aaaaa" }, LineTexts(t));

        // Without a space there is nowhere to wrap, and thirty letters are far wider than the room
        // for about ten, so the word itself must break.
        t.Value = new string('a', 30);
        var lines = LineTexts(t);
        Assert.True(lines.Length > 1);
        Assert.Equal(30, lines.Sum(l => l.Length));

        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(LineTexts(t));
    }

    [Fact]
    public void Cjk_text_wraps_per_character_but_keeps_closing_punctuation_on_the_line()
    {
        int size = 20;
        float cjk = Advance('正', size);
        var t = Label("正在加载配置文件", cjk * 3 + 1, 500, size);
        Assert.Equal(new[] { "正在加", "载配置", "文件" }, LineTexts(t));

        t.Value = "正在加。载配置";
        // The full stop would be the fourth character and open line two. The character before it
        // moves down with it, leaving two on the first line.
        Assert.Equal(new[] { "正在", "加。载", "配置" }, LineTexts(t));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float fx, float fy)
    {
        var t = Label("正在", 300, 200, 20);
        t.Alignment = anchor;
        var g = t.Generation;
        var r = t.RectTransform.Rect;
        float width = g.Lines[0].Width, height = g.Height;

        float left = g.Characters[0].X;
        // The free width is shared out by fx: 0 puts all of it right of the text, 0.5 half on each
        // side, 1 all on the left. Zero decimals compares whole units.
        Assert.Equal(r.XMin + (r.Width - width) * fx, left, 0);
        float top = g.Lines[0].TopY;
        // Layout y points up, so fy 0 leaves the block's top just its own height above the bottom
        // edge, and fy 1 puts it at the top edge.
        Assert.Equal(r.YMin + height + (r.Height - height) * fy, top, 0);
    }

    [Fact]
    public void Lines_that_do_not_fit_are_truncated_unless_overflowing()
    {
        var t = Label("一\n二\n三\n四", 300, 60, 20);
        Assert.Equal(2, t.Generation.VisibleLineCount);
        _ui.Step();
        // Line feeds have empty quads, which are not drawn: two glyphs show.
        Assert.Equal(2, _ui.Stats.Quads);
        // Index 4 is the third ideograph, counting the two line feeds before it; its line is cut
        // off, which is marked by -1.
        Assert.Equal(-1, t.Generation.Characters[4].Line);

        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, t.Generation.VisibleLineCount);
        // One entry more than the characters: the extra one is the caret place after the last.
        Assert.Equal(t.Value.Length + 1, t.Generation.Characters.Count);
    }

    [Fact]
    public void Every_character_has_a_quad_so_mesh_effects_can_count_them()
    {
        var t = Label("ab c\nd", 400, 100);
        var vh = new VertexHelper();
        t.PopulateMesh(vh);
        // The space and the line feed count too: six characters give 24 vertices and, with two
        // triangles each, 36 indices.
        Assert.Equal(6 * 4, vh.CurrentVertCount);
        Assert.Equal(6 * 6, vh.CurrentIndexCount);
    }

    [Fact]
    public void Preferred_size_is_the_unwrapped_width_and_the_wrapped_height()
    {
        int size = 20;
        var t = Label("正在加载", 1000, 10, size);
        Assert.Equal(Advance('正', size) * 4, t.PreferredWidth, 2);
        float oneLine = t.PreferredHeight;
        // Two characters now fit on a line, so four need two lines and the preferred height
        // doubles, although the rectangle is only 10 high.
        t.RectTransform.SizeDelta = new Vector2(Advance('正', size) * 2 + 0.5f, 10);
        Assert.Equal(oneLine * 2, t.PreferredHeight, 2);
    }

    [Fact]
    public void Glyphs_are_rasterised_at_the_canvas_pixel_size()
    {
        _ui.Canvas.ScaleFactor = 2;
        var t = Label("正", 100, 100, 20);
        _ui.Step();
        var v = _ui.Renderer.LastFrame.Single().Vertices;
        // The UV span times the atlas width is the glyph's width in texels; matching the width on
        // screen means one texel per pixel.
        var uvWidth = (v[2].UV.X - v[0].UV.X) * Font.Default.Texture.Width;
        var pixelWidth = v[2].Position.X - v[0].Position.X;
        Assert.Equal(pixelWidth, uvWidth, 0);
        // At scale 2 a size of 20 covers about 40 pixels, so a glyph left at 20 would fail here.
        Assert.True(pixelWidth > 30);
    }
}
