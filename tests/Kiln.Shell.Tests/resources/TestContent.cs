using System.Text;
using Kiln.ContentBuilder;

namespace Kiln.Shell.Tests.Resources;

/// <summary>A content folder made by a test, file by file, and built into its own output folder.</summary>
internal sealed class TestContent : IDisposable
{
    public TestContent(string config = "UI/Panels|3\nUI/Atlas|1\nUI/Images|1\nAudio|1\nText|1\nLua32|3\nLua64|3", string? root = null)
    {
        Root = root ?? ResourceFixtures.NewTempDir("content");
        Output = Path.Combine(Root, "out");
        // A signing key of its own, so that no build of a test shares one made beside the temporary folder.
        SigningKey = Path.Combine(Root, ".keys", "signing.pem");
        if (root is null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SigningKey)!);
            using var key = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
            File.WriteAllText(SigningKey, key.ExportPkcs8PrivateKeyPem());
        }
        Write("assetconfig.txt", config);
        Write("settings.json", $$"""{ "AppID": "com.kiln.test", "KEY": "{{ResourceFixtures.Key.Replace("\\", "\\\\")}}" }""");
    }

    public string Root { get; }
    public string Output { get; }

    /// <summary>The key the builds sign with (absent for a content folder given by the test: the builder makes its default one).</summary>
    public string SigningKey { get; }

    public TestContent Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public TestContent Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public TestContent Delete(string relative)
    {
        File.Delete(Path.Combine(Root, relative));
        return this;
    }

    public ContentBuildResult Build(List<string>? log = null, string? key = null)
    {
        var options = Options(key);
        options.Log = log is null ? null : log.Add;
        return ContentBuild.Run(options);
    }

    /// <summary>The options <see cref="Build"/> builds with.</summary>
    public ContentBuildOptions Options(string? key = null) => new()
    {
        ContentDirectory = Root, OutputDirectory = Output, PassPhrase = key,
        SigningKeyFile = File.Exists(SigningKey) ? SigningKey : null,
    };

    public void Dispose() => ResourceFixtures.DeleteDir(Root);
}
