/*
 * Checks that a start survives a content build that fails while writing. The test builds once,
 * edits a Lua file, makes the second build throw an IOException, expects only a warning from it,
 * and then expects the third build to complete. All of it runs on a copy of the repository's game
 * folder in a temporary directory, so the edit never reaches the real sources. xUnit creates and
 * disposes one instance per test, which gives each test its own directory.
 */
using Kiln.ContentBuilder;
using Kiln.Engine.Services;

namespace Kiln.Client.Tests;

public sealed class ContentBuildStepTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kiln-build-step-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A directory that was never created passes too, since DirectoryNotFoundException is an
        // IOException.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private ContentBuildOptions SampleCopy()
    {
        var game = Path.Combine(_dir, "game");
        var source = Path.Combine(FindRoot(), "game");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(source, file);
            // Drops a file when any part of its relative path starts with a dot: both
            // ".cache/a.bin" and "lua/.tmp" are left out.
            if (rel.Split(Path.DirectorySeparatorChar).Any(static s => s.StartsWith('.'))) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(game, rel))!);
            File.Copy(file, Path.Combine(game, rel));
        }
        return ContentBuildStep.OptionsFor(game, Path.Combine(_dir, "out"));
    }

    [Fact]
    public void A_start_whose_build_cannot_write_starts_from_the_last_whole_build_and_the_next_start_builds()
    {
        var build = SampleCopy();
        ContentBuildStep.Prepare(build, skip: false);
        File.AppendAllText(Path.Combine(build.ContentDirectory, "lua", "main.lua"), "\n-- edited\n");

        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        EngineLog.MessageLogged += OnLog;
        try
        {
            // The disk fills while the build writes its files.
            build.Log = static line =>
            {
                // Thrown from inside the log callback, the exception surfaces in the middle of the
                // build, at its first line with this text.
                if (line.Contains("bundle    ", StringComparison.Ordinal)) throw new IOException("No space left on device");
            };
            ContentBuildStep.Prepare(build, skip: false);
            Assert.Contains(warnings, w => w.Contains("No space left on device", StringComparison.Ordinal) && w.Contains("last build", StringComparison.Ordinal));
            // A failed build must not count as current, or the next start would skip building.
            Assert.False(BuildStamp.IsUpToDate(build, out _));

            build.Log = null;
            ContentBuildStep.Prepare(build, skip: false);
            Assert.True(BuildStamp.IsUpToDate(build, out var reason), reason);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            EngineLog.MessageLogged -= OnLog;
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }
}
