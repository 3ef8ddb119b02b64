using Kiln.Engine.Assets;
using StbTrueTypeSharp;

namespace Kiln.Engine.UI;

/// <summary>
/// The glyph texture of a font: glyphs are rasterised the first time a text asks for them, at the pixel size it
/// needs, and packed in rows. When the texture is full it doubles (up to <see cref="MaxSize"/>) keeping its glyphs,
/// and past that it is cleared; either way <see cref="Version"/> rises and the font tells its texts to rebuild.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    public const int StartSize = 512;
    public const int MaxSize = 4096;
    private const int Pad = 1;

    private readonly Font _font;
    private readonly Dictionary<long, FontGlyph> _glyphs = new();
    private readonly Dictionary<(Font Owner, int Glyph, int Size), FontGlyph> _shaped = new();
    private byte[] _bitmap = new byte[64 * 64];
    private int _rowX, _rowY, _rowHeight;
    private bool _notify;

    public FontAtlas(Font font)
    {
        _font = font;
        Texture = NewTexture(StartSize);
    }

    public Texture Texture { get; private set; }

    /// <summary>Rises whenever glyph positions become invalid.</summary>
    public int Version { get; private set; }

    /// <summary>Glyphs currently held.</summary>
    public int GlyphCount => _glyphs.Count + _shaped.Count;

    /// <summary>The glyph of a character at a pixel size, rasterised now if needed.</summary>
    public FontGlyph Get(int codepoint, int pixelSize)
    {
        long key = ((long)pixelSize << 32) | (uint)codepoint;
        if (_glyphs.TryGetValue(key, out var g)) return g;
        var owner = _font.Owner(codepoint);
        g = Rasterise(owner, owner.GlyphIndex(codepoint), pixelSize);
        _glyphs[key] = g;
        return g;
    }

    /// <summary>A glyph by its index in <paramref name="owner"/> (this atlas's font or one it falls back to), as a
    /// shaper chose it, at a pixel size; rasterised now if needed.</summary>
    public FontGlyph GetGlyph(Font owner, int glyph, int pixelSize)
    {
        var key = (owner, glyph, pixelSize);
        if (_shaped.TryGetValue(key, out var g)) return g;
        g = Rasterise(owner, glyph, pixelSize);
        _shaped[key] = g;
        return g;
    }

    /// <summary>Tells the texts after a text build that grew or cleared the atlas (not in the middle of one).</summary>
    public void FlushNotifications()
    {
        if (!_notify) return;
        _notify = false;
        _font.RaiseAtlasRebuilt();
    }

    private unsafe FontGlyph Rasterise(Font owner, int glyph, int pixelSize)
    {
        var info = owner.Info;
        float scale = owner.ScaleForSize(pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || StbTrueType.stbtt_IsGlyphEmpty(info, glyph) != 0) return new FontGlyph(0, 0, 0, 0, x0, y0);
        if (w > MaxSize / 4 || h > MaxSize / 4) return new FontGlyph(0, 0, 0, 0, x0, y0);
        if (_bitmap.Length < w * h) _bitmap = new byte[w * h * 2];
        Array.Clear(_bitmap, 0, w * h);
        fixed (byte* p = _bitmap) StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyph);
        if (!Place(w, h, out int ax, out int ay))
        {
            Grow();
            if (!Place(w, h, out ax, out ay)) return new FontGlyph(0, 0, 0, 0, x0, y0);
        }
        var pixels = Texture.Pixels;
        int tw = Texture.Width;
        for (int y = 0; y < h; y++)
        {
            int row = ((ay + y) * tw + ax) * 4;
            for (int x = 0; x < w; x++)
            {
                int i = row + x * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = _bitmap[y * w + x];
            }
        }
        Texture.Apply();
        return new FontGlyph(ax, ay, w, h, x0, y0);
    }

    private bool Place(int w, int h, out int x, out int y)
    {
        int size = Texture.Width;
        if (_rowX + w + Pad > size)
        {
            _rowY += _rowHeight + Pad;
            _rowX = Pad;
            _rowHeight = 0;
        }
        if (_rowY + h + Pad > size || w + 2 * Pad > size)
        {
            x = y = 0;
            return false;
        }
        x = _rowX;
        y = _rowY;
        _rowX += w + Pad;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }

    /// <summary>Doubles the texture keeping the glyphs where they are, or clears it at the largest size.</summary>
    private void Grow()
    {
        var old = Texture;
        Version++;
        _notify = true;
        if (old.Width >= MaxSize)
        {
            _glyphs.Clear();
            _shaped.Clear();
            Array.Clear(old.Pixels);
            old.Apply();
            _rowX = Pad;
            _rowY = Pad;
            _rowHeight = 0;
            return;
        }
        int usedBottom = _rowY + _rowHeight + Pad;
        var bigger = NewTexture(old.Width * 2);
        for (int y = 0; y < old.Height; y++)
            Array.Copy(old.Pixels, y * old.Width * 4, bigger.Pixels, y * bigger.Width * 4, old.Width * 4);
        Texture = bigger;
        // The old rows keep their places; new rows start below them, across the whole new width.
        _rowY = usedBottom;
        _rowX = Pad;
        _rowHeight = 0;
        Core.EngineObject.Destroy(old);
    }

    private Texture NewTexture(int size)
    {
        _rowX = Pad;
        _rowY = Pad;
        _rowHeight = 0;
        return new Texture(size, size) { Name = _font.Name + " glyphs", Smooth = true };
    }

    public void Dispose() => Core.EngineObject.Destroy(Texture);
}
