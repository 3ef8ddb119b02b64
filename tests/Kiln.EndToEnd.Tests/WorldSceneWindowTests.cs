using System.Diagnostics;
using StbImageSharp;

namespace Kiln.EndToEnd.Tests;

/// <summary>The world scene under the title screen, in a real window: two screenshots a second apart differ where
/// the world moves (the strip above the title card, where the characters walk and the cloud drifts) and not on the
/// card.</summary>
public sealed class WorldSceneWindowTests
{
    [WindowClientTests.WindowFact]
    [Trait("Category", "Window")]
    public async Task The_world_under_the_title_screen_moves_and_the_title_card_stays_still()
    {
        await using var content = await SampleContent.CreateAsync();
        var early = await ScreenshotAsync(content, 240, "e2e-world-early.png");
        var late = await ScreenshotAsync(content, 300, "e2e-world-late.png");
        Assert.Equal((540, 960), (early.Width, early.Height));

        int Changed(int x0, int y0, int x1, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * early.Width + x) * 4;
                    int d = Math.Abs(early.Data[i] - late.Data[i]) + Math.Abs(early.Data[i + 1] - late.Data[i + 1]) + Math.Abs(early.Data[i + 2] - late.Data[i + 2]);
                    if (d > 40) n++;
                }
            }
            return n;
        }

        // Above the card: the walkers, the cloud and the fireflies.
        Assert.True(Changed(0, 0, 540, 100) > 150, "the world strip above the title card did not change between the frames");
        // The card's buttons and texts, over the world, are the same in both.
        Assert.Equal(0, Changed(150, 380, 390, 640));
    }

    private static async Task<ImageResult> ScreenshotAsync(SampleContent content, int frames, string name)
    {
        var shot = Path.Combine(SampleContent.RepositoryRoot, "TestResults", name);
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll"));
        foreach (var a in content.ClientArgs("--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot))
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0 && File.Exists(shot), $"the client failed:\n{await output}{await errors}");
        Assert.Contains("world: the meadow is shown", await output, StringComparison.Ordinal);
        return ImageResult.FromMemory(await File.ReadAllBytesAsync(shot), ColorComponents.RedGreenBlueAlpha);
    }
}
