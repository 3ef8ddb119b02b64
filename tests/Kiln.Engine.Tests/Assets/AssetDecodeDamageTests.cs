/*
 * Overwrites bytes in the data part of valid bundles, repairs the check values and loads the
 * assets. The bundle itself therefore opens, and the damage first meets the decoders of the single
 * assets. Error messages are collected through the static log event, which is attached and
 * detached around each test, and are then compared with the expected wording.
 */
using System.Buffers.Binary;
using Kiln.Engine.Assets;
using Kiln.Engine.Services;

namespace Kiln.Engine.Tests.Assets;

/// <summary>
/// Bundles whose check values are right but whose asset bytes are not (as a hostile or broken builder would make
/// them): every asset that cannot be decoded is logged with its bundle and name and gives null, never an exception.
/// </summary>
public sealed class AssetDecodeDamageTests : IDisposable
{
    private readonly List<string> _errors = new();

    public AssetDecodeDamageTests()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        EngineLog.MessageLogged += Listen;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= Listen;
        AssetBundle.UnloadAllAssetBundles(false);
    }

    private void Listen(LogLevel level, string text)
    {
        if (level == LogLevel.Error) lock (_errors) _errors.Add(text);
    }

    [Fact]
    public void Changed_asset_bytes_behind_valid_check_values_give_logged_nulls_never_exceptions()
    {
        var good = AssetFixtures.EveryKind();
        // The data starts after the 36-byte header and the table. Staying behind that point keeps
        // names, kinds and offsets intact, so LoadFromMemory must succeed in each round.
        int dataStart = 36 + BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(12));
        // The fixed seed makes a failing round repeatable.
        var rnd = new Random(20261230);
        int failedLoads = 0;
        for (int round = 0; round < 1500; round++)
        {
            var b = (byte[])good.Clone();
            // One to five bytes are overwritten. About a third of the writes use 0xFF and the
            // others a random value.
            for (int n = rnd.Next(1, 6); n > 0; n--)
                b[rnd.Next(dataStart, b.Length)] = rnd.Next(3) == 0 ? (byte)0xFF : (byte)rnd.Next(256);
            AssetFixtures.FixChecks(b);
            var bundle = AssetBundle.LoadFromMemory(b, "damaged.ab");
            try
            {
                foreach (var name in bundle.GetAllAssetNames())
                {
                    if (bundle.LoadAsset(name) is null) failedLoads++;
                }

                // This asks again for assets that may already have failed above, which must not
                // throw either.
                bundle.LoadAllAssets();
            }
            finally
            {
                // The next round loads under the same name, which must be free by then.
                bundle.Unload(true);
            }
        }

        // Assert.All passes on an empty list, so this makes sure that some damage really stopped
        // an asset from loading.
        Assert.True(failedLoads > 0);
        lock (_errors) Assert.All(_errors, e => Assert.StartsWith("Asset '", e));
        lock (_errors) Assert.All(_errors, e => Assert.Contains("of the asset bundle 'damaged.ab' cannot be loaded: ", e));
    }

    [Fact]
    public void Text_that_is_not_utf8_says_so_with_the_byte()
    {
        var w = new AssetBundleWriter();
        w.AddTemplate("Panel", """{ "name": "Panel" }""");
        var b = w.ToArray();
        // The search starts at the data, past the 'P' of the asset's name in the table. The name
        // stays intact, so the lookup still finds the asset and only its text is broken.
        int at = Array.IndexOf(b, (byte)'P', 36 + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(12)));
        b[at] = 0xC3; // a lead byte without its follower
        AssetFixtures.FixChecks(b);
        var bundle = AssetBundle.LoadFromMemory(b, "ui.ab");
        Assert.Null(bundle.LoadAsset("Panel"));
        bundle.Unload(true);
        // The expected text stops before the byte number, so the exact position is not checked.
        lock (_errors) Assert.Contains(_errors, e => e.Contains("Asset 'Panel' of the asset bundle 'ui.ab' cannot be loaded: its Template text is not valid UTF-8 (at byte ", StringComparison.Ordinal));
    }
}
