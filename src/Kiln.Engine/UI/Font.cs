using System.Buffers.Binary;
using Kiln.Engine.Assets;
using StbTrueTypeSharp;

namespace Kiln.Engine.UI;

/// <summary>
/// A TrueType or OpenType font (one face of a .ttf, .otf or .ttc file) from which texts rasterise their glyphs on
/// demand into one atlas texture per font, so that any character the font covers can be shown. <see cref="Default"/>
/// is the engine's own font, WenQuanYi Micro Hei, which covers Latin and CJK. Main thread only.
/// </summary>
public sealed class Font : Asset
{
    private const string DefaultResource = "Kiln.Engine.UI.Fonts.wqy-microhei.ttc";
    private static Font? _default;
    private static Font? _uiDefault;

    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _fileLength;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly Dictionary<int, float> _advance = new();

    private Font(int fileLength, StbTrueType.stbtt_fontinfo info, string name, int faceIndex, int faceCount, int unitsPerEm)
    {
        _fileLength = fileLength;
        _info = info;
        Name = name;
        FaceIndex = faceIndex;
        FaceCount = faceCount;
        UnitsPerEm = unitsPerEm;
        unsafe
        {
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
            Ascent = ascent;
            Descent = descent;
            LineGap = lineGap;
        }
        Atlas = new FontAtlas(this);
    }

    /// <summary>The engine's built-in font (WenQuanYi Micro Hei, face 0: Latin and CJK), loaded on first use.</summary>
    public static Font Default
    {
        get
        {
            if (_default is not null && !_default.IsDestroyed) return _default;
            using var stream = typeof(Font).Assembly.GetManifestResourceStream(DefaultResource)
                ?? throw new InvalidOperationException($"The built-in font resource '{DefaultResource}' is missing from the engine assembly.");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            _default = FromBytes(bytes, "WenQuanYi Micro Hei", 0);
            return _default;
        }
    }

    /// <summary>
    /// The font that texts without a font of their own draw with (a language's font); null means
    /// <see cref="Default"/>. Setting it makes those texts build their meshes again.
    /// </summary>
    public static Font? UIDefault
    {
        get => _uiDefault is { IsDestroyed: false } f ? f : null;
        set
        {
            if (ReferenceEquals(_uiDefault, value)) return;
            _uiDefault = value;
            UIDefaultChanged?.Invoke();
        }
    }

    /// <summary>Raised after <see cref="UIDefault"/> changed.</summary>
    public static event Action? UIDefaultChanged;

    /// <summary>A font that characters missing from this one are drawn from, before the built-in font and the
    /// system's fonts for scripts the built-in font lacks (Thai). Set it before texts use the font.</summary>
    public Font? Fallback { get; set; }

    /// <summary>Which face of a collection this is (0 for a single font).</summary>
    public int FaceIndex { get; }

    /// <summary>Faces in the file the font came from.</summary>
    public int FaceCount { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascent { get; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    internal FontAtlas Atlas { get; }

    /// <summary>The bytes of the whole font file (all faces of a collection), in the rasteriser's own native copy,
    /// valid until the font is destroyed (after <see cref="ShaperState"/> is disposed); <see cref="FaceIndex"/>
    /// says which face this is. Read only: a shaper builds its own view of the font over them.</summary>
    internal unsafe ReadOnlySpan<byte> FileData => IsDestroyed ? default : new ReadOnlySpan<byte>(_info.data, _fileLength);

    /// <summary>Where <see cref="FileData"/> starts, for a native shaper.</summary>
    internal unsafe nint FileDataAddress => IsDestroyed ? 0 : (nint)_info.data;

    /// <summary>What a <see cref="ITextShaper"/> keeps for this font (its parsed tables); disposed with the font.</summary>
    internal IDisposable? ShaperState { get; set; }

    /// <summary>The texture the glyphs are drawn from. It is replaced when the atlas grows.</summary>
    public Texture Texture => Atlas.Texture;

    /// <summary>Raised after glyphs moved in the atlas (it grew or was cleared): texts drawn with it must rebuild.</summary>
    public event Action? AtlasRebuilt;

    internal void RaiseAtlasRebuilt() => AtlasRebuilt?.Invoke();

    /// <summary>Loads a font from the bytes of a .ttf, .otf or .ttc file; <paramref name="faceIndex"/> picks the face
    /// of a collection. Data that is not such a font is an error naming <paramref name="name"/>.</summary>
    public static Font FromBytes(byte[] data, string name, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        name ??= "font";
        int faceCount = CheckHeader(data, name, faceIndex, out int offset);
        int unitsPerEm = ReadUnitsPerEm(data, offset, name);
        FontCheck.Check(data, offset, name);
        // The rasteriser's copy carries zeros behind the file, which its unchecked reads near an offset stay inside.
        var padded = new byte[data.Length + FontCheck.Padding];
        data.CopyTo(padded, 0);
        var info = StbTrueType.CreateFont(padded, offset)
            ?? throw new InvalidDataException($"Font '{name}': face {faceIndex} could not be read (its tables are damaged).");
        if (!info.isDataCopy) throw new InvalidOperationException($"Font '{name}': the rasteriser did not keep its own copy of the file.");
        return new Font(data.Length, info, name, faceIndex, faceCount, unitsPerEm);
    }

    /// <summary>Loads a font file; see <see cref="FromBytes"/>.</summary>
    public static Font FromFile(string path, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FromBytes(File.ReadAllBytes(path), Path.GetFileName(path), faceIndex);
    }

    /// <summary>True when the font has a glyph for the character.</summary>
    public bool HasCharacter(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>True when the font or one of the fonts it falls back to has a glyph for the character.</summary>
    public bool CanDraw(int codepoint) => Owner(codepoint).GlyphIndex(codepoint) != 0;

    /// <summary>The font that draws a character: this one when it has the glyph, else the first of its
    /// fallback, the built-in font and the system fonts that has it, else this one (its missing glyph).</summary>
    internal Font Owner(int codepoint)
    {
        if (codepoint < 0x20 || GlyphIndex(codepoint) != 0) return this;
        var f = Fallback;
        for (int depth = 0; f is not null && depth < 4; depth++, f = f.Fallback)
            if (!f.IsDestroyed && f.GlyphIndex(codepoint) != 0) return f;
        var builtIn = Default;
        if (builtIn != this && builtIn.GlyphIndex(codepoint) != 0) return builtIn;
        var system = SystemFonts.For(codepoint);
        if (system is not null && system != this && system.GlyphIndex(codepoint) != 0) return system;
        return this;
    }

    /// <summary>How far the pen moves after the character at an em size of <paramref name="fontSize"/> units.</summary>
    public float GetAdvance(int codepoint, float fontSize) => AdvanceUnits(codepoint) * fontSize / UnitsPerEm;

    internal int GlyphIndex(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out int g)) return g;
        g = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        _glyphIndex[codepoint] = g;
        return g;
    }

    /// <summary>Advance of a character in font units.</summary>
    internal float AdvanceUnits(int codepoint)
    {
        if (_advance.TryGetValue(codepoint, out float a)) return a;
        var owner = Owner(codepoint);
        unsafe
        {
            int adv, lsb;
            StbTrueType.stbtt_GetGlyphHMetrics(owner._info, owner.GlyphIndex(codepoint), &adv, &lsb);
            a = owner == this ? adv : (float)adv * UnitsPerEm / owner.UnitsPerEm;
        }
        _advance[codepoint] = a;
        return a;
    }

    internal StbTrueType.stbtt_fontinfo Info => _info;

    /// <summary>Factor from font units to pixels for a font size (the em) in pixels.</summary>
    internal float ScaleForSize(float pixelSize) => pixelSize / UnitsPerEm;

    protected override void OnDestroyAsset()
    {
        Atlas.Dispose();
        ShaperState?.Dispose();
        ShaperState = null;
        _info.Dispose();
        if (_default == this) _default = null;
        if (_uiDefault == this) UIDefault = null;
    }

    private static int CheckHeader(byte[] data, string name, int faceIndex, out int offset)
    {
        if (data.Length < 12) throw new InvalidDataException($"Font '{name}': {data.Length} bytes is too short for a font file.");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        int faces = 1;
        offset = 0;
        if (tag == 0x74746366) // "ttcf"
        {
            faces = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
            if (faces <= 0 || 12 + (long)faces * 4 > data.Length)
                throw new InvalidDataException($"Font '{name}': the collection header lists {faces} faces that do not fit in {data.Length} bytes.");
            if (faceIndex < 0 || faceIndex >= faces)
                throw new ArgumentOutOfRangeException(nameof(faceIndex), faceIndex, $"Font '{name}' has {faces} faces (0 to {faces - 1}).");
            offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + faceIndex * 4));
            if (offset < 0 || offset + 12 > data.Length) throw new InvalidDataException($"Font '{name}': face {faceIndex} starts past the end of the file.");
            tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset));
        }
        else if (faceIndex != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(faceIndex), faceIndex, $"Font '{name}' is a single face; only face 0 exists.");
        }
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, "true", "OTTO"
            throw new InvalidDataException($"Font '{name}': not a TrueType or OpenType font (tag 0x{tag:X8}).");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset + 4));
        if (offset + 12 + (long)tables * 16 > data.Length)
            throw new InvalidDataException($"Font '{name}': its {tables} table entries run past the end of the file.");
        for (int i = 0; i < tables; i++)
        {
            var entry = data.AsSpan(offset + 12 + i * 16);
            long start = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (start + length > data.Length)
            {
                var t = System.Text.Encoding.ASCII.GetString(entry[..4]);
                throw new InvalidDataException($"Font '{name}': table '{t}' ({length} bytes at {start}) runs past the end of the {data.Length}-byte file.");
            }
        }
        return faces;
    }

    private static int ReadUnitsPerEm(byte[] data, int offset, string name)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset + 4));
        for (int i = 0; i < tables; i++)
        {
            var entry = data.AsSpan(offset + 12 + i * 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(entry) != 0x68656164) continue; // "head"
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            if (start + 20 > data.Length) break;
            int upem = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 18));
            if (upem is >= 16 and <= 16384) return upem;
            throw new InvalidDataException($"Font '{name}': units per em {upem} is out of range.");
        }
        throw new InvalidDataException($"Font '{name}': the 'head' table is missing.");
    }
}
