using System.Diagnostics;
using StbImageSharp;

namespace Kiln.EndToEnd.Tests;

/// <summary>The client as a user starts it, in a real window (under the virtual display in CI).</summary>
public sealed class WindowClientTests
{
    public sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Skip = "No display: the window tests run under a virtual display (.ci/run uses Xvfb).";
        }
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public async Task The_client_shows_the_title_screen_once_main_lua_runs()
    {
        await using var content = await SampleContent.CreateAsync();
        var shot = Path.Combine(SampleContent.RepositoryRoot, "TestResults", "e2e-title.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        var client = Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(client);
        foreach (var a in content.ClientArgs("--frames", "240", "--screenshot", shot)) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token);
        var log = await stdout + await stderr;
        Assert.True(process.ExitCode == 0, "the client failed:\n" + log);
        Assert.Contains("main.lua is running", log);
        Assert.Contains("title screen shown", log);

        var image = ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The two orange buttons of the title card sit in the middle column, below the centre.
        int orange = 0, lit = 0;
        for (int y = 480; y < 760; y++)
        {
            for (int x = 150; x < 390; x++)
            {
                int i = (y * image.Width + x) * 4;
                byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (r > 200 && g > 100 && g < 200 && b < 90) orange++;
                if (r > 200 && g > 200 && b > 200) lit++;
            }
        }
        Assert.True(orange > 8000, $"expected the orange buttons, found {orange} orange pixels");
        Assert.True(lit > 300, $"expected white button labels, found {lit} light pixels");
    }
}
