namespace Kiln.Engine.UI;

internal static partial class TextGenerator
{
    /// <summary>Quad of a character whose text is not shaped: its own glyph, by code point.</summary>
    private const int Unshaped = -1;

    /// <summary>Quad of a shaped character that has no glyph of its own (a glyph of its cluster's first
    /// character draws it, or it became part of another): an empty quad at its pen.</summary>
    private const int NoGlyph = -2;

    /// <summary>A glyph that the shaper chose, drawn at the pen of its cluster's character plus
    /// <see cref="Offset"/> pixels to the right and <see cref="Rise"/> pixels up.</summary>
    private readonly record struct PlacedGlyph(Font Owner, int Glyph, int Cluster, float Offset, float Rise);

    /// <summary>The shaped part of a layout: per character the glyph its quad draws (an index into
    /// <see cref="Glyphs"/>, or <see cref="Unshaped"/> / <see cref="NoGlyph"/>) and its advance in pixels;
    /// glyphs that are not the first of their character are drawn after every character's quad.</summary>
    private sealed class ShapedText
    {
        public readonly List<PlacedGlyph> Glyphs = new();
        public readonly List<ShapedGlyph> Run = new();
        public int[] QuadGlyph = new int[16];
        public float[] Advance = new float[16];
        public float[] GlyphPen = new float[16];
        public float[] CharPen = new float[16];
    }

    [ThreadStatic] private static ShapedText? t_shapedText;

    private static bool IsWordBreak(char c) => IsSpace(c) || c is '\n' or '\r';

    private static void Ensure<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new T[Math.Max(length, 2 * buffer.Length)];
    }

    /// <summary>Shapes the words of the text that hold a character of a complex script or a combining mark, each
    /// in the font that draws its characters. Null when nothing is shaped (no shaper, or no such word): the text
    /// then takes the direct path.</summary>
    private static ShapedText? Shape(in Settings s, in Metrics m)
    {
        var shaper = TextShaping.Shaper;
        var text = s.Text;
        if (shaper is null || !TextShaping.AnyNeedsShaping(text)) return null;
        var shaped = t_shapedText ??= new ShapedText();
        shaped.Glyphs.Clear();
        Ensure(ref shaped.QuadGlyph, text.Length);
        Ensure(ref shaped.Advance, text.Length);
        Array.Fill(shaped.QuadGlyph, Unshaped, 0, text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (IsWordBreak(text[i]))
            {
                i++;
                continue;
            }
            int start = i;
            bool needs = false;
            for (; i < text.Length && !IsWordBreak(text[i]); i++) needs |= TextShaping.NeedsShaping(text[i]);
            if (!needs) continue;
            // A fallback font shapes the characters it draws; a mark stays with its base when that font has it.
            int a = start;
            while (a < i)
            {
                var owner = s.Font.Owner(CodePoint(text, a));
                int b = a + CharLength(text, a);
                while (b < i)
                {
                    int cp = CodePoint(text, b);
                    if (s.Font.Owner(cp) != owner && !(TextShaping.ContinuesCluster(text, b) && owner.HasCharacter(cp))) break;
                    b += CharLength(text, b);
                }
                ShapeRun(shaper, owner, text, a, b, m.SizePx, shaped);
                a = b;
            }
        }
        return shaped;
    }

    private static int CharLength(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;

    private static void ShapeRun(ITextShaper shaper, Font owner, string text, int a, int b, int sizePx, ShapedText shaped)
    {
        var run = shaped.Run;
        run.Clear();
        shaper.Shape(owner, text, a, b - a, run);
        if (run.Count == 0) return; // nothing came back: the run keeps the direct layout
        float scale = owner.ScaleForSize(sizePx);
        for (int j = a; j < b; j++)
        {
            shaped.Advance[j] = 0;
            shaped.QuadGlyph[j] = NoGlyph;
        }
        Ensure(ref shaped.GlyphPen, run.Count);
        Ensure(ref shaped.CharPen, b - a + 1);
        // A character advances by its glyphs' advances; a glyph is placed from its character's pen, so that a
        // line that breaks inside the run still draws every glyph beside its character.
        float x = 0;
        for (int k = 0; k < run.Count; k++)
        {
            int c = Math.Clamp(run[k].Cluster, a, b - 1);
            shaped.GlyphPen[k] = x;
            float adv = run[k].XAdvance * scale;
            x += adv;
            shaped.Advance[c] += adv;
        }
        float pen = 0;
        for (int j = a; j < b; j++)
        {
            shaped.CharPen[j - a] = pen;
            pen += shaped.Advance[j];
        }
        for (int k = 0; k < run.Count; k++)
        {
            var g = run[k];
            int c = Math.Clamp(g.Cluster, a, b - 1);
            shaped.Glyphs.Add(new PlacedGlyph(owner, g.Glyph, c, shaped.GlyphPen[k] - shaped.CharPen[c - a] + g.XOffset * scale, g.YOffset * scale));
            if (shaped.QuadGlyph[c] == NoGlyph) shaped.QuadGlyph[c] = shaped.Glyphs.Count - 1;
        }
    }
}
