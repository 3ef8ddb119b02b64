/*
 * Signs the server's lists with throwaway P-256 keys and checks which ones the client accepts.
 * SignLists writes the signatures and sets the client up with the key; a run then either reaches
 * start-up or, for a refused list, keeps retrying until the frame limit. Accepted revisions live
 * in the data folder, survive Relaunch and act as a floor for later lists. The tests read that
 * floor through AcceptedRevision and look at the cache to see that a refused list changed nothing.
 */
using System.Security.Cryptography;
using System.Text;
using Kiln.Shell.App;

namespace Kiln.Shell.Tests.App;

/// <summary>With a public key set, the client takes only lists signed by its key, for its version, no older than what it uses.</summary>
public sealed class SignedListTests
{
    [Fact]
    public async Task A_signed_list_is_accepted_and_its_revision_remembered()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        fx.SignLists(key, revision: 7);
        Assert.True(fx.RunUntilStartup());
        Assert.Equal(7, GameManager.AcceptedRevision("version.txt"));
        Assert.Equal(7, GameManager.AcceptedRevision("xversion.txt"));
        Assert.True(File.Exists(fx.CachePath + "a.ab"));
    }

    /// <summary>
    /// The first string also selects the case in the test's switch, so the two must be worded
    /// alike.
    /// </summary>
    public static TheoryData<string, string, string> Tampering => new()
    {
        // what the server does, which list, words of the refusal
        { "one byte of the list changed", "version.txt", "does not match" },
        { "one byte of the data list changed", "xversion.txt", "does not match" },
        { "signed with another key", "version.txt", "does not match" },
        { "no signature", "version.txt", "missing" },
        { "signature of the other list", "version.txt", "not for 'version.txt'" },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public async Task A_list_that_is_not_genuine_is_refused_shown_and_retried_and_nothing_is_fetched(string tampering, string list, string words)
    {
        await using var fx = await UpdateFixture.CreateAsync();
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        fx.SignLists(key, revision: 7);
        var path = fx.ListPath(list);
        switch (tampering)
        {
            case "one byte of the list changed":
            case "one byte of the data list changed":
                var bytes = File.ReadAllBytes(path);
                // Flipping the lowest bit turns a digit into its neighbour, 0 into 1 or 9 into 8.
                // The list keeps its length and still parses, so only the signature can reveal the
                // change.
                bytes[^3] ^= 0x01; // a digit of the last size
                File.WriteAllBytes(path, bytes);
                break;
            case "signed with another key":
                // Name, version, revision and content are all right here; only the key differs.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    File.WriteAllText(path + ".sig", VersionSignature.Sign(other, list, UpdateFixture.Version, 7, File.ReadAllBytes(path)));
                break;
            case "no signature":
                File.Delete(path + ".sig");
                break;
            case "signature of the other list":
                // This signature is genuine and made with the right key, but it covers the other
                // list's name, which is why the refusal has its own wording.
                File.Copy(fx.ListPath("xversion.txt") + ".sig", path + ".sig", overwrite: true);
                break;
        }

        // False is the expected result: a refused list must hold up start-up however often it is
        // retried.
        Assert.False(fx.RunUntilStartup(maxFrames: 200));
        var label = list == "version.txt" ? GameManager.LANG[5] : GameManager.LANG[7];
        var refusals = fx.Views.Where(v => v.Label.StartsWith(label + list + ":", StringComparison.Ordinal) && v.Label.Contains(words, StringComparison.Ordinal)).ToList();
        Assert.True(refusals.Count >= 2, "the refusal is shown and the list asked for again");
        // Holds for a bad data list as well: no file of the good list is fetched until both are
        // accepted.
        Assert.Equal(0, fx.Faults.Hits("/1.0.4/android/a.ab"));
        Assert.False(File.Exists(fx.CachePath + "version.txt"));
        // -1 means that no revision has been accepted yet.
        Assert.Equal(-1, GameManager.AcceptedRevision(list));
    }

    [Fact]
    public async Task An_older_signed_list_cannot_replace_the_one_in_use()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // Taken before the list is rewritten below, so that these exact bytes can be served again
        // with their own valid signature.
        var older = File.ReadAllBytes(fx.ListPath("version.txt"));
        var olderSig = VersionSignature.Sign(key, "version.txt", UpdateFixture.Version, 5, older);
        // The list in use names a new a.ab; the older one still names the first.
        File.WriteAllBytes(Path.Combine(fx.ServerRoot, "1.0.4", "android", "a.ab"), Encoding.UTF8.GetBytes("new a"));
        // Replaces only the a.ab line, with the new digest and the size 5, the length of "new a".
        var lines = Encoding.UTF8.GetString(older).Split('\n').Select(l => l.StartsWith("a.ab|", StringComparison.Ordinal) ? $"a.ab|{UpdateFixture.Md5(Encoding.UTF8.GetBytes("new a"))}|5" : l);
        File.WriteAllText(fx.ListPath("version.txt"), string.Join("\n", lines));
        fx.SignLists(key, revision: 6);
        Assert.True(fx.RunUntilStartup());
        var inUse = File.ReadAllText(fx.CachePath + "version.txt");

        // The older list comes back, genuinely signed, with the bytes it names.
        File.WriteAllBytes(fx.ListPath("version.txt"), older);
        File.WriteAllText(fx.ListPath("version.txt") + ".sig", olderSig);
        // The old file is restored too, so the rollback would work in full if only digests were
        // checked; revision 5 against the accepted 6 is what stops it.
        File.WriteAllBytes(Path.Combine(fx.ServerRoot, "1.0.4", "android", "a.ab"), fx.Files["a.ab"]);
        fx.Relaunch();
        Assert.False(fx.RunUntilStartup(maxFrames: 200));
        Assert.Contains(fx.Views, v => v.Label.StartsWith(GameManager.LANG[5], StringComparison.Ordinal) && v.Label.Contains("older list", StringComparison.Ordinal));
        // The list, the file and the remembered revision must all be those of revision 6 after the
        // refused attempts.
        Assert.Equal(inUse, File.ReadAllText(fx.CachePath + "version.txt"));
        Assert.Equal("new a", File.ReadAllText(fx.CachePath + "a.ab"));
        Assert.Equal(6, GameManager.AcceptedRevision("version.txt"));
    }

    [Fact]
    public async Task The_revision_in_use_is_kept_per_signing_key()
    {
        // Two build trees share one data folder during development, each with its own signing key: the newer
        // tree's lists must not lock the other tree's older ones out, while each key keeps its own floor.
        await using var fx = await UpdateFixture.CreateAsync();
        using var first = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var second = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        fx.SignLists(first, revision: 9);
        Assert.True(fx.RunUntilStartup());

        fx.Relaunch();
        fx.SignLists(second, revision: 3);
        Assert.True(fx.RunUntilStartup());
        // 3 is accepted although 9 was before, since that floor belongs to the first key; the
        // value read is the one for the key now set.
        Assert.Equal(3, GameManager.AcceptedRevision("version.txt"));

        fx.Relaunch();
        // 8 is above the second key's 3 but below the first key's own 9, so a refusal proves that
        // the first floor outlived the change of keys.
        fx.SignLists(first, revision: 8);
        Assert.False(fx.RunUntilStartup(maxFrames: 200));
        Assert.Contains(fx.Views, v => v.Label.Contains("older list", StringComparison.Ordinal));
    }
}
