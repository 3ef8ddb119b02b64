using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// Lays out text: breaks it into lines (at line feeds, and to fit the width at spaces and around CJK characters,
/// which may break anywhere except before closing or after opening punctuation), aligns the lines, and emits one
/// quad per UTF-16 character (empty quads for spaces, line feeds and characters without ink), in the corner order
/// top-left, top-right, bottom-right, bottom-left. Words of complex scripts are shaped (see <see cref="TextShaping"/>):
/// a character's quad then draws the first glyph the shaper made of it, and glyphs beyond one per character (a vowel
/// split in two, a reordered sign) follow after all the characters' quads. Measuring is done in pixels of the target scale so that the
/// glyphs land on whole pixels; results are in local layout units.
/// </summary>
internal static partial class TextGenerator
{
    private const string NoBreakBefore = "!%),.:;?]}¢°·'\"†‡›℃∶、。〃〆〕〗〞﹚﹜！＂％＇），．：；？！］｝～〉》」』】〙〟｠»ヽヾーァィゥェォッャュョヮヵヶぁぃぅぇぉっゃゅょゎゕゖㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ々〻‐゠–〜？！‼⁇⁈⁉・…";
    private const string NoBreakAfter = "$(£¥·'\"〈《「『【〔〖〝﹙﹛＄（．［｛￡￥〘｟«“‘";

    internal readonly record struct Settings(
        Font Font, string Text, int FontSize, float PixelScale, TextAnchor Alignment,
        bool Wrap, bool Truncate, float LineSpacing, Rect Rect);

    private readonly record struct Metrics(int SizePx, float Scale, float Ascent, float Descent, float LineHeight);

    private static Metrics MetricsOf(in Settings s)
    {
        int sizePx = Math.Clamp((int)MathF.Round(s.FontSize * s.PixelScale), 1, 512);
        float scale = s.Font.ScaleForSize(sizePx);
        float ascent = s.Font.Ascent * scale, descent = s.Font.Descent * scale, gap = s.Font.LineGap * scale;
        return new Metrics(sizePx, scale, ascent, descent, (ascent - descent + gap) * s.LineSpacing);
    }

    private static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000' or '\u00A0';

    /// <summary>True when a line may break between text[p - 1] and text[p].</summary>
    private static bool CanBreakAt(string text, int p)
    {
        char prev = text[p - 1], next = text[p];
        if (TextShaping.ContinuesCluster(text, p)) return false;
        if (IsSpace(prev)) return true;
        if (NoBreakBefore.Contains(next) || NoBreakAfter.Contains(prev)) return false;
        if (IsThaiOrLao(prev) && IsThaiOrLao(next)) return ThaiBreak(prev, next);
        return IsCjk(prev) || IsCjk(next);
    }

    private static bool IsThaiOrLao(char c) => c is >= '\u0E01' and <= '\u0EDF';

    /// <summary>Thai and Lao run on without spaces: a line may break between two letters, except after a vowel
    /// written before its consonant or before a vowel or sign that follows one (there is no word list here).</summary>
    private static bool ThaiBreak(char prev, char next)
    {
        if (prev is >= '\u0E40' and <= '\u0E44' or >= '\u0EC0' and <= '\u0EC4') return false;
        return next is not ('\u0E2F' or '\u0E30' or '\u0E32' or '\u0E33' or '\u0E45' or '\u0E46'
            or '\u0EAF' or '\u0EB0' or '\u0EB2' or '\u0EB3' or '\u0EC6');
    }

    private static float Advance(Font font, string text, int i, float scale, float spaceAdvance)
    {
        char c = text[i];
        if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])) return 0;
        if (c == '\t') return spaceAdvance * 4;
        int cp = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(c, text[i + 1]) : c;
        return font.AdvanceUnits(cp) * scale;
    }

    /// <summary>Breaks the text into lines and measures them (pixels): starts, ends (a line feed is not part of
    /// its line), widths without trailing spaces, and the pen position of every character.</summary>
    private static void BreakLines(in Settings s, in Metrics m, float widthLimit, List<(int Start, int End, float Width)> lines, float[] penX, float[] advance, ShapedText? shaped)
    {
        var text = s.Text;
        float space = s.Font.AdvanceUnits(' ') * m.Scale;
        int pStart = 0;
        while (pStart <= text.Length)
        {
            int pEnd = text.IndexOf('\n', pStart);
            if (pEnd < 0) pEnd = text.Length;
            int lineStart = pStart;
            float x = 0;
            int breakAt = -1;
            int i = pStart;
            while (i < pEnd)
            {
                char c = text[i];
                float adv = shaped is not null && shaped.QuadGlyph[i] != Unshaped ? shaped.Advance[i] : Advance(s.Font, text, i, m.Scale, space);
                if (i > lineStart && CanBreakAt(text, i)) breakAt = i;
                if (!IsSpace(c) && widthLimit < float.MaxValue && x + adv > widthLimit && i > lineStart)
                {
                    int cut = breakAt > lineStart ? breakAt : i;
                    // A forced break keeps a character's marks (and a surrogate pair) together.
                    while (cut > lineStart + 1 && TextShaping.ContinuesCluster(text, cut)) cut--;
                    lines.Add((lineStart, cut, LineWidth(text, lineStart, cut, penX, x)));
                    lineStart = cut;
                    i = cut;
                    x = 0;
                    breakAt = -1;
                    continue;
                }
                penX[i] = x;
                advance[i] = adv;
                x += adv;
                i++;
            }
            penX[pEnd] = x;
            lines.Add((lineStart, pEnd, LineWidth(text, lineStart, pEnd, penX, x)));
            if (pEnd >= text.Length) break;
            pStart = pEnd + 1;
        }
    }

    /// <summary>Width of text[start..end) without its trailing spaces; penX holds the pens of the line's characters
    /// and <paramref name="endX"/> the pen after its last.</summary>
    private static float LineWidth(string text, int start, int end, float[] penX, float endX)
    {
        int e = end;
        while (e > start && IsSpace(text[e - 1])) e--;
        if (e == end) return endX;
        return e > start ? penX[e] : 0;
    }

    // Scratch buffers of a layout, kept between calls: a list whose rows are rebound while it scrolls sets
    // texts every few frames, and a layout must not make garbage each time.
    [ThreadStatic] private static List<(int Start, int End, float Width)>? t_lines;
    [ThreadStatic] private static float[]? t_pen, t_adv, t_lineX;

    private static List<(int Start, int End, float Width)> Lines()
    {
        var lines = t_lines ??= new List<(int Start, int End, float Width)>();
        lines.Clear();
        return lines;
    }

    private static float[] Scratch(ref float[]? buffer, int length)
    {
        if (buffer is null || buffer.Length < length) buffer = new float[Math.Max(length, 2 * (buffer?.Length ?? 16))];
        Array.Clear(buffer, 0, length);
        return buffer;
    }

    /// <summary>The size the text would take: width unwrapped (or wrapped at <paramref name="widthLimit"/>), in local units.</summary>
    public static Vector2 Measure(in Settings s, float widthLimit)
    {
        var m = MetricsOf(s);
        var lines = Lines();
        var pen = Scratch(ref t_pen, s.Text.Length + 1);
        var adv = Scratch(ref t_adv, s.Text.Length + 1);
        BreakLines(s, m, widthLimit < float.MaxValue ? widthLimit * s.PixelScale : float.MaxValue, lines, pen, adv, Shape(s, m));
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Item3);
        float h = s.Text.Length == 0 ? 0 : lines.Count * m.LineHeight;
        return new Vector2(w / s.PixelScale, h / s.PixelScale);
    }

    /// <summary>Lays the text out in its rectangle into <paramref name="result"/>; with a helper, also emits its quads.</summary>
    public static void Generate(in Settings s, TextGeneration result, VertexHelper? vh, Color32 color)
    {
        var text = s.Text;
        var m = MetricsOf(s);
        float ps = s.PixelScale;
        var rect = new Rect(s.Rect.X * ps, s.Rect.Y * ps, s.Rect.Width * ps, s.Rect.Height * ps);
        var lines = Lines();
        var pen = Scratch(ref t_pen, text.Length + 1);
        var adv = Scratch(ref t_adv, text.Length + 1);
        var shaped = Shape(s, m);
        BreakLines(s, m, s.Wrap ? rect.Width : float.MaxValue, lines, pen, adv, shaped);

        int visible = lines.Count;
        if (s.Truncate)
        {
            visible = 0;
            for (int k = 0; k < lines.Count; k++)
                if (k * m.LineHeight + (m.Ascent - m.Descent) <= rect.Height + 0.5f) visible = k + 1;
        }
        if (text.Length == 0) visible = 0;
        float blockHeight = visible * m.LineHeight;
        int row = (int)s.Alignment / 3, col = (int)s.Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };
        top = MathF.Round(top);

        result.CharList.Clear();
        result.LineList.Clear();
        float widest = 0;
        var lineX = Scratch(ref t_lineX, lines.Count);
        for (int k = 0; k < lines.Count; k++)
        {
            var (start, _, width) = lines[k];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - width,
            };
            lineX[k] = MathF.Round(x);
            float lineTop = top - k * m.LineHeight;
            float baseline = MathF.Round(lineTop - m.Ascent);
            result.LineList.Add(new TextLineInfo(start, lineTop / ps, baseline / ps, m.LineHeight / ps, width / ps));
            if (k < visible) widest = MathF.Max(widest, width);
        }
        // Characters: line k holds text[Start .. next line's Start), its line feed included.
        for (int k = 0; k < lines.Count; k++)
        {
            var (start, end, _) = lines[k];
            int next = k + 1 < lines.Count ? lines[k + 1].Start : text.Length;
            for (int i = start; i < next; i++)
            {
                float x = i < end ? pen[i] : pen[end];
                float w = i < end ? adv[i] : 0;
                result.CharList.Add(new TextCharInfo((lineX[k] + x) / ps, k < visible ? k : -1, w / ps));
            }
        }
        int last = lines.Count - 1;
        result.CharList.Add(new TextCharInfo((lineX[last] + pen[text.Length]) / ps, last < visible ? last : -1, 0));
        result.VisibleLineCount = visible;
        result.ExtraList.Clear();
        if (shaped is not null)
        {
            for (int n = 0; n < shaped.Glyphs.Count; n++)
            {
                int c = shaped.Glyphs[n].Cluster;
                if (shaped.QuadGlyph[c] != n && result.CharList[c].Line >= 0) result.ExtraList.Add(c);
            }
        }
        result.Width = widest / ps;
        result.Height = blockHeight / ps;

        if (vh is null || visible == 0) return;
        var atlas = s.Font.Atlas;
        // All glyphs first, so that the atlas has its final size when texture coordinates are computed.
        int version = atlas.Version;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            for (int k = 0; k < visible; k++)
            {
                int end = k + 1 < lines.Count ? lines[k + 1].Start : text.Length;
                for (int i = lines[k].Start; i < end; i++)
                    if (shaped is null || shaped.QuadGlyph[i] == Unshaped) atlas.Get(CodePoint(text, i), m.SizePx);
            }
            if (shaped is not null)
                foreach (var pg in shaped.Glyphs) atlas.GetGlyph(pg.Owner, pg.Glyph, m.SizePx);
            if (atlas.Version == version) break;
            version = atlas.Version;
        }
        var tex = atlas.Texture;
        float tw = tex.Width, th = tex.Height;
        float[]? drawnPen = null;
        if (shaped is not null)
        {
            Ensure(ref shaped.CharPen, text.Length);
            drawnPen = shaped.CharPen;
            Array.Fill(drawnPen, float.NaN, 0, text.Length);
        }
        for (int k = 0; k < visible; k++)
        {
            var (start, lineEnd, _) = lines[k];
            int end = k + 1 < lines.Count ? lines[k + 1].Start : text.Length;
            float baseline = MathF.Round(top - k * m.LineHeight - m.Ascent);
            for (int i = start; i < end; i++)
            {
                float penX = lineX[k] + (i < lineEnd ? pen[i] : pen[lineEnd]);
                int quad = shaped is null ? Unshaped : shaped.QuadGlyph[i];
                if (quad != Unshaped)
                {
                    drawnPen![i] = penX;
                    if (quad == NoGlyph) AddQuad(vh, default, penX, baseline, ps, tw, th, color);
                    else AddGlyph(vh, atlas, shaped!.Glyphs[quad], m.SizePx, penX, baseline, ps, tw, th, color);
                    continue;
                }
                char c = text[i];
                var g = c is '\n' or '\r' || IsSpace(c) || (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]))
                    ? default
                    : atlas.Get(CodePoint(text, i), m.SizePx);
                AddQuad(vh, g, penX, baseline, ps, tw, th, color);
            }
        }
        if (shaped is null) return;
        // The glyphs beyond one per character, beside the characters they belong to (on the visible lines).
        for (int n = 0; n < shaped.Glyphs.Count; n++)
        {
            var pg = shaped.Glyphs[n];
            if (shaped.QuadGlyph[pg.Cluster] == n || float.IsNaN(drawnPen![pg.Cluster])) continue;
            int k = LineOf(lines, pg.Cluster);
            float baseline = MathF.Round(top - k * m.LineHeight - m.Ascent);
            AddGlyph(vh, atlas, pg, m.SizePx, drawnPen[pg.Cluster], baseline, ps, tw, th, color);
        }
    }

    private static int LineOf(List<(int Start, int End, float Width)> lines, int index)
    {
        int k = 0;
        while (k + 1 < lines.Count && lines[k + 1].Start <= index) k++;
        return k;
    }

    private static void AddGlyph(VertexHelper vh, FontAtlas atlas, PlacedGlyph pg, int sizePx, float penX, float baseline, float ps, float tw, float th, Color32 color)
    {
        var g = atlas.GetGlyph(pg.Owner, pg.Glyph, sizePx);
        if (g.Width == 0) AddQuad(vh, g, penX, baseline, ps, tw, th, color);
        else AddQuad(vh, g, penX + pg.Offset, baseline + pg.Rise, ps, tw, th, color);
    }

    /// <summary>One quad: the glyph with its bitmap offset from the pen on the baseline (pixels, y up), or an
    /// empty quad at the pen for a glyph without ink.</summary>
    private static void AddQuad(VertexHelper vh, FontGlyph g, float penX, float baseline, float ps, float tw, float th, Color32 color)
    {
        if (g.Width == 0)
        {
            var p = new Vector3(penX / ps, baseline / ps, 0);
            int v = vh.CurrentVertCount;
            for (int n = 0; n < 4; n++) vh.AddVert(p, color, Vector2.Zero);
            vh.AddTriangle(v, v + 1, v + 2);
            vh.AddTriangle(v + 2, v + 3, v);
            return;
        }
        float left = (penX + g.OffsetX) / ps, right = (penX + g.OffsetX + g.Width) / ps;
        float qTop = (baseline - g.OffsetY) / ps, qBottom = (baseline - g.OffsetY - g.Height) / ps;
        float u0 = g.X / tw, u1 = (g.X + g.Width) / tw;
        float vTop = 1f - g.Y / th, vBottom = 1f - (g.Y + g.Height) / th;
        int start4 = vh.CurrentVertCount;
        vh.AddVert(new Vector3(left, qTop, 0), color, new Vector2(u0, vTop));
        vh.AddVert(new Vector3(right, qTop, 0), color, new Vector2(u1, vTop));
        vh.AddVert(new Vector3(right, qBottom, 0), color, new Vector2(u1, vBottom));
        vh.AddVert(new Vector3(left, qBottom, 0), color, new Vector2(u0, vBottom));
        vh.AddTriangle(start4, start4 + 1, start4 + 2);
        vh.AddTriangle(start4 + 2, start4 + 3, start4);
    }

    private static int CodePoint(string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) return char.ConvertToUtf32(c, text[i + 1]);
        return c;
    }
}
