using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Kiln.EndToEnd.Tests;

/// <summary>
/// Sound as the player hears it: the real client in a real window plays into a private PulseAudio
/// null sink, and the sink's monitor is recorded and measured. The sample game's click sound is a
/// 1400 Hz tone (game/tools/make_media.py); the title music is a tune between 220 and 523 Hz.
/// </summary>
public sealed class SoundDeviceWindowTests
{
    private const float Scale = 0.75f; // 540 x 960 pixels for 720 x 1280 layout units
    private const int Window = PulseSink.Rate / 100; // 10 ms

    /// <summary>A 10 ms window this loud is sound (-40 dBFS)...</summary>
    private const double SoundFloor = 0.01;

    /// <summary>... and one this quiet or quieter is silence (-60 dBFS).</summary>
    private const double SilenceCeiling = 0.001;

    private readonly ITestOutputHelper _output;

    public SoundDeviceWindowTests(ITestOutputHelper output) => _output = output;

    [WindowClientTests.WindowFact]
    [Trait("Category", "Window")]
    public async Task The_click_sound_and_the_music_reach_the_audio_device_only_while_their_switches_are_on()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        using var sink = await PulseSink.StartAsync();
        await using var content = await SampleContent.CreateAsync();

        // Sound on, music off: the click is heard, as a short 1400 Hz tone, and nothing else is.
        var clickOn = await RunAsync(content, sink, music: false, sound: true, click: true);
        var (loudest, firstLoud, sounding) = Levels(clickOn);
        Assert.True(loudest >= SoundFloor, $"with the sound on, the click did not reach the device: loudest 10 ms RMS {loudest:F5}");
        double clickTone = DominantFrequency(clickOn.AsSpan(Math.Max(0, firstLoud - Window / 2)), 2048);
        _output.WriteLine($"sound on: loudest 10 ms RMS {loudest:F4}, {sounding} ms above the floor, dominant {clickTone:F0} Hz");
        Assert.InRange(clickTone, 1350, 1450);
        Assert.True(sounding <= 300, $"with the music off only the click should sound, but {sounding} ms of {clickOn.Length * 1000 / PulseSink.Rate} ms did");

        // Both off: the same click (the screen it opens proves it arrived) makes no sound.
        var clickOff = await RunAsync(content, sink, music: false, sound: false, click: true);
        var (quiet, _, _) = Levels(clickOff);
        _output.WriteLine($"both off: loudest 10 ms RMS {quiet:F6} over {clickOff.Length * 1000 / PulseSink.Rate} ms");
        Assert.True(quiet <= SilenceCeiling, $"with the sound switch off the click was heard: loudest 10 ms RMS {quiet:F5}");

        // Music on: the title tune plays for most of the recording.
        var music = await RunAsync(content, sink, music: true, sound: false, click: false);
        var (musicLoudest, musicFirst, musicSounding) = Levels(music);
        int musicLength = music.Length * 1000 / PulseSink.Rate;
        double musicTone = DominantFrequency(music.AsSpan(Math.Max(0, musicFirst)), 8192);
        _output.WriteLine($"music on: loudest 10 ms RMS {musicLoudest:F4}, {musicSounding} of {musicLength} ms above the floor, dominant {musicTone:F0} Hz");
        Assert.True(musicSounding >= musicLength / 2, $"with the music on only {musicSounding} of {musicLength} ms sounded");
        Assert.InRange(musicTone, 200, 560);
    }

    /// <summary>One client run with the given switches stored, recorded from the title screen on:
    /// with <paramref name="click"/> the About button is clicked and the recording goes on for a second
    /// after the screen opened; without, two seconds are recorded.</summary>
    private static async Task<float[]> RunAsync(SampleContent content, PulseSink sink, bool music, bool sound, bool click)
    {
        File.WriteAllText(content.IntroSeenPreferences,
            string.Create(CultureInfo.InvariantCulture, $$"""{ "INTRO_SEEN": 1, "MUSIC": {{(music ? 1 : 0)}}, "SOUND": {{(sound ? 1 : 0)}} }"""));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kiln.Client.dll"));
        foreach (var a in content.ClientArgs("--frames", "100000")) psi.ArgumentList.Add(a);
        foreach (var (key, value) in sink.ClientEnvironment) psi.Environment[key] = value;
        var lines = new List<string>();
        using var process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        string Log()
        {
            lock (lines) return string.Join('\n', lines);
        }
        bool Seen(string text)
        {
            lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
        }
        async Task Until(string text, string what)
        {
            for (int i = 0; i < 600 && !Seen(text) && !process.HasExited; i++) await Task.Delay(50);
            Assert.True(Seen(text), $"waited in vain for {what}:\n{Log()}");
        }

        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await Until("title screen shown", "the title screen");
            using var recording = await sink.RecordAsync();
            if (click)
            {
                await Task.Delay(300);
                var window = Xdotool("search", "--sync", "--name", "^Kiln$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
                // The About button: the first cell of the title menu (three 214 x 64 cells a row at the bottom).
                Xdotool("mousemove", "--sync", "--window", window, Px(134), Px(1280 - 292));
                // A click can be lost in one long frame on a busy machine: it is tried again (a second
                // click sounds like the first; only the screen opening proves one arrived).
                for (int attempt = 0; attempt < 3 && !Seen("about: "); attempt++)
                {
                    Xdotool("mousedown", "1");
                    await Task.Delay(150);
                    Xdotool("mouseup", "1");
                    for (int i = 0; i < 80 && !Seen("about: ") && !process.HasExited; i++) await Task.Delay(50);
                }
                await Until("about: ", "the click on About");
                await Task.Delay(1000);
            }
            else
            {
                await Task.Delay(2000);
            }
            var samples = await recording.StopAsync();
            Assert.False(Seen("No audio output device"), "the client did not open the PulseAudio sink:\n" + Log() + "\n" + sink.Log());
            return samples;
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    /// <summary>The loudest 10 ms window's RMS, the first sample of the first window above the floor
    /// (0 when none) and how many milliseconds are above it.</summary>
    private static (double Loudest, int FirstLoud, int SoundingMs) Levels(float[] samples)
    {
        double loudest = 0;
        int first = -1, sounding = 0;
        for (int start = 0; start + Window <= samples.Length; start += Window)
        {
            double sum = 0;
            for (int i = start; i < start + Window; i++) sum += samples[i] * (double)samples[i];
            double rms = Math.Sqrt(sum / Window);
            loudest = Math.Max(loudest, rms);
            if (rms < SoundFloor) continue;
            sounding += 10;
            if (first < 0) first = start;
        }
        return (loudest, Math.Max(0, first), sounding);
    }

    /// <summary>The strongest frequency (50 to 5000 Hz, 2 Hz steps) of the first <paramref name="length"/>
    /// samples, through a Hann window.</summary>
    private static double DominantFrequency(ReadOnlySpan<float> samples, int length)
    {
        length = Math.Min(length, samples.Length);
        var windowed = new double[length];
        for (int i = 0; i < length; i++) windowed[i] = samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, length - 1)));
        double best = 0, bestPower = -1;
        for (double f = 50; f <= 5000; f += 2)
        {
            double step = 2 * Math.PI * f / PulseSink.Rate, re = 0, im = 0;
            for (int i = 0; i < length; i++)
            {
                re += windowed[i] * Math.Cos(step * i);
                im -= windowed[i] * Math.Sin(step * i);
            }
            double power = re * re + im * im;
            if (power > bestPower) (best, bestPower) = (f, power);
        }
        return best;
    }

    private static string Px(float units) => ((int)MathF.Round(units * Scale)).ToString(CultureInfo.InvariantCulture);

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {output}");
        return output;
    }
}
