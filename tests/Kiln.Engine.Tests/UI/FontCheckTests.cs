/*
 * Patches bytes of a real Thai font in memory and checks how the font loader reacts. Small helpers
 * find a table, then a glyph, and turn that glyph into a composite in place, without moving
 * anything else in the file. The theory applies one named damage per case and expects a refusal
 * whose message names the font and table. The two facts cover the other side: sound fonts and
 * shallow nesting load, and randomly changed fonts either draw or are refused.
 */
using System.Buffers.Binary;
using System.Text;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

/// <summary>
/// Fonts damaged where the rasteriser follows offsets and counts without checking them: each is refused with the
/// font and the table named. Without the checks these read far outside the font's copy or recurse without end,
/// and end the process.
/// </summary>
public sealed class FontCheckTests
{
    /// <summary>
    /// Reads the file afresh on each call, so a test can overwrite the bytes without affecting
    /// another.
    /// </summary>
    private static byte[] Thai() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "UI", "Fixtures", "thai.ttf"));

    /// <summary>
    /// Walks the font's table directory: a 12-byte header with the table count at byte 4, then
    /// 16-byte entries holding the tag at 0, the offset at 8 and the length at 12. The third entry
    /// therefore starts at 12 + 2 * 16 = 44. Numbers in the file are big-endian. A missing tag
    /// throws, so a wrong fixture is not mistaken for a refused font.
    /// </summary>
    private static (int Start, int Length) Table(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int entry = 12 + i * 16;
            if (Encoding.ASCII.GetString(font, entry, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 12)));
        }
        throw new InvalidOperationException("no table " + tag);
    }

    // The fixture stores its glyph offsets in the short form (halved, 16 bits).
    private static int GlyphStart(byte[] font, int glyph) =>
        Table(font, "glyf").Start + BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Table(font, "loca").Start + glyph * 2)) * 2;

    /// <summary>Makes <paramref name="glyph"/> a composite of one component, <paramref name="component"/>.</summary>
    private static void MakeComposite(byte[] font, int glyph, int component)
    {
        // The patch covers 16 bytes from here, and the glyph offsets stay as they are, so the
        // glyph needs at least 16 bytes of data or its neighbour is overwritten.
        int g = GlyphStart(font, glyph);
        // A negative contour count marks a glyph as composite. The 8 bytes of bounding box after
        // it are left alone, which is why the component record starts at + 10.
        BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(g), -1);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(g + 10), 0x0002); // offsets as x, y bytes; no more components
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(g + 12), (ushort)component);
        font[g + 14] = 0;
        font[g + 15] = 0;
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "a character map encoding far outside its table", "table 'cmap': encoding 0 starts at" },
        { "a character map of format 12 with more groups than bytes", "groups that do not fit" },
        { "a glyph offset past the glyph table", "table 'loca': glyph 5 is placed at" },
        { "a composite glyph made of a glyph that does not exist", "glyph 111 is made of glyph 60000, but the font has 369" },
        { "a composite glyph made of itself", "of itself" },
        { "two composite glyphs made of each other", "of itself" },
        { "composite glyphs nested 20 deep", "more than 16 deep" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_font_damaged_where_the_rasteriser_trusts_it_is_refused_naming_the_table(string damage, string words)
    {
        var font = Thai();
        var cmap = Table(font, "cmap");
        switch (damage)
        {
            case "a character map encoding far outside its table":
                // The cmap header takes 4 bytes and the subtable offset sits 4 bytes into the
                // first encoding record, hence 4 + 4.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(cmap.Start + 4 + 4), 0x7FFF0000);
                break;
            case "a character map of format 12 with more groups than bytes":
            {
                // The first encoding's subtable becomes format 12 claiming 2^28 groups.
                int sub = cmap.Start + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap.Start + 8));
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(sub), 12);
                // In format 12 the group count is at byte 12 and each group takes 12 bytes, so
                // 2^28 groups would need about 3.2 billion bytes, more than an int can hold.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(sub + 12), 1u << 28);
                break;
            }
            case "a glyph offset past the glyph table":
                // Short offsets are doubled when read, so 0xFFFF places glyph 5 at byte 131070 of
                // the glyph table.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Table(font, "loca").Start + 5 * 2), 0xFFFF);
                break;
            case "a composite glyph made of a glyph that does not exist":
                // Just the component's index is replaced, so this relies on glyph 111 already
                // being a composite in the fixture.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(GlyphStart(font, 111) + 12), 60000);
                break;
            case "a composite glyph made of itself":
                MakeComposite(font, 6, 6);
                break;
            case "two composite glyphs made of each other":
                // The pair forms a loop, 6 to 7 to 6, which a check for a glyph naming itself
                // directly would not notice.
                MakeComposite(font, 6, 7);
                MakeComposite(font, 7, 6);
                break;
            default:
                // The "nested 20 deep" case: glyphs 5 to 24 each point to the next, giving the
                // chain 5, 6, ... 25 with 20 links and no loop, so it is the depth limit of 16
                // that has to stop it.
                for (int g = 5; g < 25; g++) MakeComposite(font, g, g + 1);
                break;
        }

        var ex = Assert.Throws<InvalidDataException>(() => Font.FromBytes(font, "thai"));
        // The start of the message is the same for each damage; the words from the theory data
        // then tell which check refused the font.
        Assert.StartsWith("Font 'thai', table '", ex.Message, StringComparison.Ordinal);
        Assert.Contains(words, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Whole_fonts_pass_and_composites_a_few_levels_deep_still_draw()
    {
        Assert.True(Font.Default.HasCharacter('A'));
        var font = Thai();
        // Glyphs 5 to 8 each point to the next and 9 keeps its own outline, which stays well under
        // the limit of 16.
        for (int g = 5; g < 9; g++) MakeComposite(font, g, g + 1); // four levels
        var thai = Font.FromBytes(font, "thai");
        Assert.True(thai.HasCharacter(0x0E01));
        Assert.True(thai.Atlas.Get(0x0E01, 32).Width > 0);
    }

    [Fact]
    public void Fonts_with_bytes_changed_anywhere_load_and_draw_or_are_refused()
    {
        var good = Thai();
        // The fixed seed repeats the same changes on each run, so a failing round can be
        // reproduced.
        var rnd = new Random(20261230);
        int refused = 0;
        for (int round = 0; round < 300; round++)
        {
            var b = (byte[])good.Clone();
            // Between 1 and 29 bytes are changed, since the upper bound of Next is exclusive. A
            // position can be drawn twice or receive the value it already had.
            for (int n = rnd.Next(1, 30); n > 0; n--) b[rnd.Next(b.Length)] = (byte)rnd.Next(256);
            Font font;
            try
            {
                font = Font.FromBytes(b, "changed");
            }
            catch (InvalidDataException)
            {
                refused++;
                continue;
            }

            // Loading alone does not prove a damaged font harmless, so the accepted ones are also
            // measured and rasterised, with Thai and Latin letters and spaces.
            foreach (var c in "กขคงจฉชซ สวัสดี Hello ภาษาไทย")
            {
                font.GetAdvance(c, 24);
                font.Atlas.Get(c, 24);
            }
            Kiln.Engine.Core.EngineObject.DestroyImmediate(font);
        }

        // Demands at least one refusal and at least one font that loaded out of 300; otherwise one
        // of the two paths above would have gone untested.
        Assert.InRange(refused, 1, 299);
    }
}
