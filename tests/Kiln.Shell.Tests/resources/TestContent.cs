using System.Text;
using Kiln.ContentBuilder;

namespace Kiln.Shell.Tests.Resources;

/// <summary>A content folder made by a test, file by file, and built into its own output folder.</summary>
internal sealed class TestContent : IDisposable
{
    public TestContent(string config = "UI/Panels|3\nUI/Atlas|1\nUI/Images|1\nAudio|1\nText|1\nLua32|3\nLua64|3")
    {
        Root = ResourceFixtures.NewTempDir("content");
        Output = Path.Combine(Root, "out");
        Write("assetconfig.txt", config);
        Write("settings.json", $$"""{ "AppID": "com.kiln.test", "KEY": "{{ResourceFixtures.Key.Replace("\\", "\\\\")}}" }""");
    }

    public string Root { get; }
    public string Output { get; }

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

    public ContentBuildResult Build(List<string>? log = null, string? key = null) =>
        ContentBuild.Run(new ContentBuildOptions { ContentDirectory = Root, OutputDirectory = Output, Log = log is null ? null : log.Add, PassPhrase = key });

    public void Dispose() => ResourceFixtures.DeleteDir(Root);
}
