using Kiln.Engine.Services;
using Kiln.Engine.UI;
using HB = HarfBuzzSharp;

namespace Kiln.Engine.HarfBuzz;

/// <summary>
/// Shapes text with HarfBuzz: the font's own substitution and mark positioning rules, so that Thai tone marks stack
/// over upper vowels and Indic letters take their joined forms. Each font gets a HarfBuzz face of its own file the
/// first time it is shaped, kept with the font and disposed with it.
/// </summary>
public sealed class HarfBuzzShaper : ITextShaper
{
    private static readonly Lock FaceLock = new();
    [ThreadStatic] private static HB.Buffer? t_buffer;

    private HarfBuzzShaper()
    {
        // The first call into the native library: it fails here when the library cannot be loaded.
        t_buffer ??= new HB.Buffer();
    }

    /// <summary>
    /// Makes texts shape through HarfBuzz. When its native library cannot be loaded on this machine, one warning
    /// says so and texts keep drawing one glyph per character. True when shaping is on.
    /// </summary>
    public static bool Install()
    {
        if (TextShaping.Shaper is HarfBuzzShaper) return true;
        try
        {
            TextShaping.Shaper = new HarfBuzzShaper();
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.Warning("Text shaping is off: the HarfBuzz native library libHarfBuzzSharp could not be loaded ("
                + FirstSentence((ex.InnerException ?? ex).Message) + "); Thai and other combining scripts draw one glyph per character, their marks unpositioned.");
            return false;
        }
    }

    /// <summary>The loader's first sentence, without the list of every path it tried.</summary>
    private static string FirstSentence(string message)
    {
        int end = message.IndexOfAny(['\n', '\r']);
        if (end >= 0) message = message[..end];
        int stop = message.IndexOf(". ", StringComparison.Ordinal);
        return (stop >= 0 ? message[..stop] : message).Trim().TrimEnd('.', ':');
    }

    public void Shape(Font font, string text, int start, int length, List<ShapedGlyph> glyphs)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(glyphs);
        if (length <= 0 || font.IsDestroyed) return;
        FaceState face;
        lock (FaceLock)
        {
            if (font.ShaperState is FaceState known)
            {
                face = known;
            }
            else
            {
                face = new FaceState(font);
                font.ShaperState?.Dispose();
                font.ShaperState = face;
            }
        }
        var buffer = t_buffer ??= new HB.Buffer();
        buffer.Reset();
        buffer.ClusterLevel = HB.ClusterLevel.MonotoneCharacters;
        buffer.AddUtf16(text, start, length);
        buffer.GuessSegmentProperties();
        // Lines are laid out left to right; a run is drawn in that direction too.
        buffer.Direction = HB.Direction.LeftToRight;
        face.Font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        for (int i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            glyphs.Add(new ShapedGlyph((int)infos[i].Codepoint, (int)infos[i].Cluster, p.XAdvance, p.XOffset, p.YOffset));
        }
    }

    /// <summary>A font's HarfBuzz blob, face and font, at a scale of one unit per font unit.</summary>
    private sealed class FaceState : IDisposable
    {
        private readonly HB.Blob _blob;
        private readonly HB.Face _face;

        public FaceState(Font font)
        {
            // The face reads the font's own native copy of the file, which lives until the font is destroyed;
            // the font disposes this state first.
            _blob = new HB.Blob(font.FileDataAddress, font.FileData.Length, HB.MemoryMode.ReadOnly);
            _face = new HB.Face(_blob, font.FaceIndex);
            Font = new HB.Font(_face);
            Font.SetFunctionsOpenType();
            Font.SetScale(font.UnitsPerEm, font.UnitsPerEm);
        }

        public HB.Font Font { get; }

        public void Dispose()
        {
            Font.Dispose();
            _face.Dispose();
            _blob.Dispose();
        }
    }
}
