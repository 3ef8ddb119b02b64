/*
 * Damages a small valid bundle in many ways and checks that loading it fails with
 * AssetBundleFormatException and nothing else. One test names the damage and the place that must
 * be reported, one breaks each byte and each length in turn, and one repairs the check values
 * after each change so that the table reader has to cope with the bytes itself. The loaded bundles
 * are a static registry, so it is emptied before and after each test.
 */
using System.Buffers.Binary;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Tests.Assets;

public sealed class AssetBundleDamageTests : IDisposable
{
    public AssetBundleDamageTests() => AssetBundle.UnloadAllAssetBundles(false);

    public void Dispose() => AssetBundle.UnloadAllAssetBundles(false);

    /// <summary>
    /// Text "a" is entry 0 of the table, and the offsets patched below rely on that.
    /// </summary>
    private static byte[] Small()
    {
        var w = new AssetBundleWriter();
        w.AddText("a", "hello");
        w.AddTexture("t", AssetFixtures.Png(2, 2), [SpriteDefinition.Whole("t", 2, 2)]);
        return w.ToArray();
    }

    /// <summary>
    /// The first string selects a case in the switch of the test below, so the two lists must
    /// agree. A name without a case would leave the bundle intact, and the test would fail because
    /// nothing is thrown.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        // case, expected place, expected words
        { "empty", "header", "fewer than" },
        { "wrong magic", "header", "not an asset bundle" },
        { "truncated by one byte", "header", "truncated" },
        { "truncated inside the table", "header", "truncated" },
        { "trailing byte", "header", "trailing bytes" },
        { "header bit flipped", "header", "check value" },
        { "table bit flipped", "entry table", "check value" },
        { "data bit flipped", "data", "check value" },
        { "newer version", "header", "version 2" },
        { "entry data past the end", "entry 0 'a'", "runs past" },
        { "unknown kind", "entry 0 'a'", "unknown kind 99" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_bundle_fails_with_its_name_and_the_place(string damage, string where, string words)
    {
        var b = Small();
        // The table's byte length is stored at offset 12. The header takes 36 bytes, so the table
        // runs from 36 to 36 + table and the asset data follows.
        int table = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(12));
        switch (damage)
        {
            case "empty": b = []; break;
            case "wrong magic": b[0] = (byte)'X'; break;
            case "truncated by one byte": b = b[..^1]; break;
            case "truncated inside the table": b = b[..(36 + table / 2)]; break;
            case "trailing byte": b = [.. b, 0]; break;
            case "header bit flipped": b[9] ^= 1; break;
            // This byte lies in entry 0's offset field, yet the check value is what must be
            // reported: the table is verified before its fields are believed.
            case "table bit flipped": b[36 + 5] ^= 0x10; break;
            case "data bit flipped": b[^3] ^= 0x01; break;
            // Byte 6 is the low byte of the little-endian version. With the check values
            // recomputed, the version is the only thing wrong.
            case "newer version": b[6] = 2; AssetFixtures.FixChecks(b); break;
            case "entry data past the end":
                // entry 0 is "a": name (2 + 1), kind (1), offset (8), then the length.
                BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(36 + 3 + 1 + 8), 1_000_000);
                AssetFixtures.FixChecks(b);
                break;
            case "unknown kind": b[36 + 3] = 99; AssetFixtures.FixChecks(b); break;
        }

        var ex = Assert.Throws<AssetBundleFormatException>(() => AssetBundle.LoadFromMemory(b, "ui_login.ab"));
        Assert.Equal("ui_login.ab", ex.BundleName);
        Assert.Equal(where, ex.Where);
        Assert.Contains(words, ex.Message);
        Assert.StartsWith("Asset bundle 'ui_login.ab': ", ex.Message);
        // A failed load must leave nothing registered under the name.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// No byte is left uncovered: the header check spans the first 32 bytes, including the table
    /// and data check values, and a change to the header check itself no longer matches. XOR with
    /// 0x5A is never zero, so each byte really changes.
    /// </summary>
    [Fact]
    public void Every_truncation_and_every_flipped_byte_fails_cleanly()
    {
        var good = Small();
        for (int n = 0; n < good.Length; n++)
            Assert.Throws<AssetBundleFormatException>(() => AssetBundle.LoadFromMemory(good[..n], "cut.ab"));
        for (int i = 0; i < good.Length; i++)
        {
            var b = (byte[])good.Clone();
            b[i] ^= 0x5A;
            Assert.Throws<AssetBundleFormatException>(() => AssetBundle.LoadFromMemory(b, "flip.ab"));
        }
    }

    [Fact]
    public void Damage_behind_valid_check_values_is_still_caught_by_the_table_reader()
    {
        // With the check values recomputed after each change, only the structural checks stand in the way.
        var good = Small();
        int table = BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(12));
        // Only table bytes change, so the table length in the header, which FixChecks reads, stays
        // right.
        for (int i = 36; i < 36 + table; i++)
        {
            foreach (byte v in new byte[] { 0x00, 0xFF, 0x7F })
            {
                var b = (byte[])good.Clone();
                // Writing the value already there would test an undamaged bundle.
                if (b[i] == v) continue;
                b[i] = v;
                AssetFixtures.FixChecks(b);
                try
                {
                    var bundle = AssetBundle.LoadFromMemory(b, "struct.ab");
                    // Some bytes (a name's letters, a pivot) may change and still leave a readable bundle; then
                    // loading every asset must not throw either.
                    bundle.LoadAllAssets();
                    // The name "struct.ab" is used in each round and can be loaded only once at a
                    // time, so it must be freed here.
                    bundle.Unload(true);
                }
                catch (AssetBundleFormatException)
                {
                }
            }
        }
    }
}
