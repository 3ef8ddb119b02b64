using System.Diagnostics;
using Kiln.ContentBuilder;
using Kiln.Engine.Services;
using Kiln.Shell.App;

namespace Kiln.Client;

/// <summary>
/// The client's build of a content folder before it starts: skipped when the build stamp shows the
/// output up to date (sizes and times of the content checked, no content read), built otherwise; the
/// builder rewrites only what changed. A build that cannot write (a full disk) falls back to the last
/// whole build, with a warning.
/// </summary>
public static class ContentBuildStep
{
    /// <summary>The build of <paramref name="content"/> into <paramref name="buildDir"/> (default: build/content beside the content folder).</summary>
    public static ContentBuildOptions OptionsFor(string content, string? buildDir) => new()
    {
        ContentDirectory = Path.GetFullPath(content),
        OutputDirectory = Path.GetFullPath(buildDir ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content))!, "build", "content")),
        Version = GameManager.ProductVersion,
        Log = static line => EngineLog.Info("  " + line),
    };

    /// <summary>Makes the output of <paramref name="build"/> current, or with <paramref name="skip"/> only checks that there is one.</summary>
    /// <exception cref="ContentBuildException">The content has problems (each with its file and line).</exception>
    /// <exception cref="InvalidOperationException">Skipping was asked for and nothing was built there yet.</exception>
    public static void Prepare(ContentBuildOptions build, bool skip)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (skip)
        {
            if (!File.Exists(Path.Combine(build.OutputDirectory, "packaged", ProductSettings.FileName)))
                throw new InvalidOperationException($"--skip-build: there is no built content in '{build.OutputDirectory}' yet; run once without it.");
            EngineLog.Info($"Content build skipped; serving '{build.OutputDirectory}' as it is.");
            return;
        }
        var clock = Stopwatch.StartNew();
        if (BuildStamp.IsUpToDate(build, out var reason))
        {
            EngineLog.Info($"Content of '{build.ContentDirectory}' is up to date ({clock.Elapsed.TotalMilliseconds:F0} ms to check).");
            return;
        }
        EngineLog.Info($"Building the content of '{build.ContentDirectory}' into '{build.OutputDirectory}' ({reason})...");
        ContentBuildResult result;
        try
        {
            result = ContentBuild.Run(build);
        }
        catch (Exception ex) when ((ex is IOException or UnauthorizedAccessException) && BuildStamp.OutputsIntact(build))
        {
            // A full disk or a folder we may not write: the build changed nothing in place, so the last build serves.
            EngineLog.Warning($"The content build could not write its output ({ex.Message}); starting from the last build in "
                + $"'{build.OutputDirectory}', which is whole but does not have the latest changes. Free the space and start again to build them.");
            return;
        }
        EngineLog.Info($"Content ready in {clock.Elapsed.TotalMilliseconds:F0} ms: {result.Written.Count} files written, {result.Unchanged.Count} unchanged.");
    }
}
