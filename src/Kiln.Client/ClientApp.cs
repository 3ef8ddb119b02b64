using System.Runtime.InteropServices;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.HarfBuzz;
using Kiln.Engine.Raylib;
using Kiln.Engine.Services;
using Kiln.Shell.Script;

namespace Kiln.Client;

/// <summary>
/// The program: picks the backend, creates the world, loads the start scene and runs the frames.
/// This is the one place where the backend is chosen.
/// </summary>
public static class ClientApp
{
    public static int Run(ClientOptions options)
    {
        string builtin = Path.Combine(AppContext.BaseDirectory, "builtin");
        // Each run starts from nothing, even a second one in the same process.
        Kiln.Shell.App.AppFacade.ResetApplication();
        Preferences.Reset();
        var scriptErrors = new ScriptErrorDescriber();
        EngineLog.Describer = scriptErrors;
        EngineLog.DebugEnabled = options.DebugLog;
        // Before the first frame: nothing runs on the main thread yet, so waiting here stalls nothing.
        var content = PrepareContentAsync(options).GetAwaiter().GetResult();
        if (content is null) return 1;
        try
        {
            return RunWorld(options, builtin, content, scriptErrors);
        }
        finally
        {
            content.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The content the world starts from, or null (and the reason on the error output) when it cannot be had.</summary>
    private static async Task<ContentSetup?> PrepareContentAsync(ClientOptions options)
    {
        try
        {
            return await ContentSetup.PrepareAsync(options).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is ContentBuilder.ContentBuildException or InvalidDataException or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine("The content could not be prepared: " + ex.Message);
            return null;
        }
    }

    /// <summary>The live reload, when the development mode is on: by default when this client builds a content folder and serves it itself.</summary>
    private static DevReload? StartDevMode(ClientOptions options, ContentSetup content, ScriptErrorDescriber scriptErrors)
    {
        bool possible = content.Build is not null && content.ServesContent && !options.GameTests;
        if (options.Dev == true && !possible)
        {
            EngineLog.Warning("--dev needs a content folder that the client builds and serves itself (no --config, no --packaged); live reload is off.");
            return null;
        }
        if (!(options.Dev ?? possible) || !possible) return null;
        try
        {
            return new DevReload(content.Build!, scriptErrors);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            // No watcher to be had (the system's limit of watches, a folder we may not read): the game runs without live reload.
            EngineLog.Warning("Live reload is off: the content folder cannot be watched (" + ex.Message + ").");
            return null;
        }
    }

    /// <summary>The headless backend or the window, or null (and how to run anyway on the error output) when no window opens.</summary>
    private static IPlatformBackend? OpenBackend(ClientOptions options)
    {
        if (options.Headless) return new HeadlessBackend(options.Width, options.Height);
        try
        {
            return new RaylibBackend(new RaylibBackendOptions { Width = options.Width, Height = options.Height, Title = "Kiln" });
        }
        catch (InvalidOperationException ex)
        {
            // No display (or none that answers): one line that says how to run anyway.
            Console.Error.WriteLine(ex.Message.TrimEnd() + " To run without a window, add --headless.");
            return null;
        }
    }

    private static int RunWorld(ClientOptions options, string builtin, ContentSetup content, ScriptErrorDescriber scriptErrors)
    {
        using var backend = OpenBackend(options);
        if (backend is null) return 1;
        using var world = new World(backend, new StopwatchClock(), new EngineOptions
        {
            DataDirectory = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
            BuiltinDirectory = builtin,
            PackagedDirectory = content.PackagedDirectory,
            ApplicationIdentifier = "com.kiln.sample",
        });
        EngineLog.OpenFile(Path.Combine(Application.PersistentDataPath, "engine.log"));
        EngineLog.Info($"Kiln client on the {backend.Name} backend, window {backend.Window.Width}x{backend.Window.Height}, data in {Application.PersistentDataPath}");
        // Texts of combining scripts (Thai, ...) are shaped, in the window and headless alike.
        HarfBuzzShaper.Install();
        try
        {
            using var dev = StartDevMode(options, content, scriptErrors);
            var tests = options.GameTests && content.Build is not null ? new GameTestSession(content.Build.ContentDirectory) : null;
            if (options.GameTests && tests is null)
            {
                Console.Error.WriteLine("--game-tests needs a content folder (the source tree's game/ or --content DIR).");
                return 2;
            }
            Kiln.Shell.App.ProfilerOverlay.Install(options.Profiler);
            world.Scenes.AddFile(Path.Combine(builtin, "scenes", "start.json"));
            if (!world.Scenes.LoadSceneNow(0)) return 1;
            int frame = 0;
            // Ctrl+C ends the run like a frame limit: the loop finishes its frame (saving the screenshot
            // asked for) and the log says where it stopped. So does a stop request from outside (kill,
            // timeout, a service manager). A second one while the run stops ends the process at once.
            int stopRequested = 0;
            ConsoleCancelEventHandler onCancel = (_, e) =>
            {
                if (Interlocked.Exchange(ref stopRequested, 1) == 0) e.Cancel = true;
            };
            Console.CancelKeyPress += onCancel;
            using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                if (Interlocked.Exchange(ref stopRequested, 1) == 0) context.Cancel = true;
            });
            var pace = System.Diagnostics.Stopwatch.StartNew();
            while (!world.IsQuitting)
            {
                bool last = (options.Frames > 0 && frame == options.Frames - 1) || Volatile.Read(ref stopRequested) == 1;
                if (last && options.Screenshot is not null) world.RequestScreenshot(Path.GetFullPath(options.Screenshot));
                world.RunFrame();
                dev?.Poll();
                tests?.Poll();
                frame++;
                if (tests is { Done: true }) break;
                if (last) break;
                // The window paces its own frames; without one, keep to the target rate so that time
                // and the frame count mean the same as in the window.
                if (options.Headless && Application.TargetFrameRate > 0)
                {
                    var due = TimeSpan.FromSeconds(frame / (double)Application.TargetFrameRate);
                    var wait = due - pace.Elapsed;
                    if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                }
            }
            Console.CancelKeyPress -= onCancel;
            EngineLog.Info($"Kiln client stopped after {frame} frames.");
            EngineLog.FlushRepeats();
            if (tests is not null) return tests.Done ? tests.ExitCode : 1;
            if (options.Screenshot is not null && world.ScreenshotError is not null)
            {
                // The picture asked for is the run's result: a run that could not keep it did not succeed.
                EngineLog.Error("The screenshot asked for with --screenshot was not saved; exit code 1.");
                return 1;
            }
            if (options.Frames > 0 && scriptErrors.Count > 0)
            {
                EngineLog.Error($"The run hit {scriptErrors.Count} script error(s); exit code 1.");
                return 1;
            }
            return 0;
        }
        finally
        {
            EngineLog.CloseFile();
        }
    }
}
