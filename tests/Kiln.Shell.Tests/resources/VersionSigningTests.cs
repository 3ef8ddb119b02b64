/*
 * Builds a small content folder and checks how the builder signs its two version lists, from
 * making the key to refusing one that does not fit. The content sits in a "game" folder inside the
 * test's temporary folder, so the key that the builder makes by default lands beside it in ".keys"
 * and is deleted with the rest. Signatures are read back from the output and checked through
 * VersionSignature.
 */
using System.Security.Cryptography;
using System.Text;
using Kiln.ContentBuilder;
using Kiln.Shell.App;

namespace Kiln.Shell.Tests.Resources;

/// <summary>The builder's signing of the version lists: the key, the signatures, their revisions.</summary>
public sealed class VersionSigningTests : IDisposable
{
    private readonly string _dir = ResourceFixtures.NewTempDir("signing");

    public void Dispose() => ResourceFixtures.DeleteDir(_dir);

    /// <summary>
    /// Giving a root keeps TestContent from making a signing key, so its builds fall back on the
    /// builder's default one. The settings written here replace those from its constructor.
    /// </summary>
    private TestContent Content() => new TestContent(root: Path.Combine(_dir, "game"))
        .Write("settings.json", $$"""{ "AppID": "com.kiln.test", "KEY": "k" }""")
        .Write("assets/Text/credits.txt", "v1")
        .Write("lua/main.lua", "print('main')")
        .Write("lua/database/item.lua", "return {}");

    private static string Read(TestContent c, string rel) => File.ReadAllText(Path.Combine(c.Output, rel));

    [Fact]
    public void A_first_build_makes_a_private_key_in_an_ignored_folder_and_signs_both_lists_for_the_packaged_public_key()
    {
        using var content = Content();
        var log = new List<string>();
        content.Build(log);

        var keyPath = Path.Combine(_dir, ".keys", "version-signing.pem");
        Assert.True(File.Exists(keyPath));
        Assert.Contains(log, l => l.Contains(keyPath, StringComparison.Ordinal));
        // The owner alone may read and write the key. Windows has no such mode bits, so the check
        // is left out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
        // A line with a lone "*" makes git ignore everything in the folder, the private key
        // included.
        Assert.Contains("*", File.ReadAllLines(Path.Combine(_dir, ".keys", ".gitignore")));
        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(keyPath));
        var settings = ProductSettings.Load(Path.Combine(content.Output, "packaged", "settings.json"));
        Assert.Equal(VersionSignature.ExportPublicKey(key), settings.VersionPublicKey);

        foreach (var list in new[] { "server/1.0.4/android/version.txt", "server/1.0.4/data/xversion.txt" })
        {
            var name = Path.GetFileName(list);
            // Verify returns null when the signature holds and otherwise says why not. The file
            // name and version are passed with the bytes, and the revision comes out of the
            // signature text.
            Assert.Null(VersionSignature.Verify(settings.VersionPublicKey, name, "1.0.4", File.ReadAllBytes(Path.Combine(content.Output, list)), Read(content, list + ".sig"), out var revision));
            Assert.True(revision > 0);
        }
        // The lists ship unsigned inside the package: it is trusted as a whole.
        Assert.DoesNotContain(ResourceFixtures.ReadTree(Path.Combine(content.Output, "packaged")).Keys, k => k.EndsWith(".sig", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unchanged_list_keeps_its_signature_and_a_changed_one_gets_a_higher_revision()
    {
        using var content = Content();
        content.Build();
        // Both signatures are kept from the first build, as later builds write to the same output
        // folder.
        string sig = Read(content, "server/1.0.4/android/version.txt.sig"), xsig = Read(content, "server/1.0.4/data/xversion.txt.sig");
        var again = content.Build();
        Assert.Empty(again.Written);

        // This text is listed only in the android folder's version.txt, so that list must be
        // signed again while the data folder's signature stays the same to the last character.
        content.Write("assets/Text/credits.txt", "v2");
        var changed = content.Build();
        Assert.Contains("server/1.0.4/android/version.txt.sig", changed.Written);
        Assert.Equal(xsig, Read(content, "server/1.0.4/data/xversion.txt.sig"));
        long Revision(string text) => VersionSignature.Parse(text, out _)!.Revision;
        Assert.True(Revision(Read(content, "server/1.0.4/android/version.txt.sig")) > Revision(sig));

        // A new output folder gets the very same signatures from the key's side.
        var other = ContentBuild.Run(new ContentBuildOptions { ContentDirectory = content.Root, OutputDirectory = Path.Combine(_dir, "other") });
        // The whole text is compared, revision included, so building into an empty folder must not
        // raise the revision.
        Assert.Equal(Read(content, "server/1.0.4/android/version.txt.sig"), File.ReadAllText(Path.Combine(_dir, "other", "server", "1.0.4", "android", "version.txt.sig")));
    }

    [Fact]
    public void Keys_that_do_not_fit_are_refused_with_their_names()
    {
        using var content = Content();
        var missing = Path.Combine(_dir, "nowhere.pem");
        // A key file named in the options must exist: unlike the default key, it is not created
        // when absent.
        var ex = Assert.Throws<ContentBuildException>(() => ContentBuild.Run(new ContentBuildOptions { ContentDirectory = content.Root, OutputDirectory = content.Output, SigningKeyFile = missing }));
        Assert.Contains(missing, ex.Message);
        Assert.False(File.Exists(missing));

        // A valid key on the same curve, but not the one the builder signs with, so the public key
        // in the settings contradicts the signing key.
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        content.Write("settings.json", $$"""{ "AppID": "com.kiln.test", "KEY": "k", "VersionPublicKey": "{{VersionSignature.ExportPublicKey(other)}}" }""");
        ex = Assert.Throws<ContentBuildException>(() => content.Build());
        Assert.Contains("VersionPublicKey", ex.Message);
        // No build has succeeded in this test, so a missing output folder shows that both refusals
        // came before anything was written.
        Assert.False(Directory.Exists(content.Output));
    }
}
