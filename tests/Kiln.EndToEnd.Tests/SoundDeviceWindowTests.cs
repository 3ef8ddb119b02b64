using Kiln.Tests.Shared;
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;
using static Kiln.Tests.Shared.XdotoolProcess;

namespace Kiln.EndToEnd.Tests;

/// <summary>
/// Sound as the player hears it: the real client in a real window plays into a private PulseAudio
/// null sink, and the sink's monitor is recorded and measured. The title music is a tune of notes
/// between 220 and 523 Hz (game/tools/make_media.py).
/// </summary>
public sealed class SoundDeviceWindowTests
{
    private const float Scale = 0.75f; // 540 x 960 pixels for 720 x 1280 layout units
    private const int Window = PulseSink.Rate / 100; // 10 ms

    /// <summary>A 10 ms window this loud is sound (-40 dBFS)...</summary>
    private const double SoundFloor = 0.01;

    /// <summary>... and one this quiet or quieter is silence (-60 dBFS).</summary>
    private const double SilenceCeiling = 0.001;

    private const double ToneHz = 440;
    private const double ToneSeconds = 0.8;

    private readonly ITestOutputHelper _output;

    public SoundDeviceWindowTests(ITestOutputHelper output) => _output = output;

    [WindowClientTests.WindowFact]
    [Trait("Category", "Window")]
    public async Task A_clicked_tone_and_the_music_reach_the_audio_device_only_while_their_switches_are_on()
    {
        if (!File.Exists("/usr/bin/xdotool")) return;
        using var sink = await PulseSink.StartAsync();
        await using var content = await SampleContent.CreateAsync();
        // The game's click sound becomes a known tone: the button, the game's click hook, the audio manager
        // with its switch and the device are the player's own path; only the clip differs.
        File.WriteAllBytes(Path.Combine(content.Game, "assets", "Audio", "Sound", "tone.wav"), Tone(ToneHz, ToneSeconds));
        var hook = Path.Combine(content.Game, "lua", "logic", "sound.lua");
        string script = File.ReadAllText(hook);
        Assert.Contains("AudioManager.CLICK_SOUND", script, StringComparison.Ordinal);
        File.WriteAllText(hook, script.Replace("AudioManager.CLICK_SOUND", "\"Audio/Sound/tone.wav\"", StringComparison.Ordinal));
        content.Rebuild();

        // Sound on, music off: the click plays the tone, and nothing else sounds.
        var (clickOn, clicks) = await RunAsync(content, sink, music: false, sound: true, click: true);
        Keep("click-sound-on", clickOn);
        var (loudest, firstLoud, sounding) = Levels(clickOn);
        Assert.True(loudest >= SoundFloor, $"with the sound on, the clicked tone did not reach the device: loudest 10 ms RMS {loudest:F5}");
        double tone = DominantFrequency(clickOn.AsSpan(firstLoud), 8192);
        _output.WriteLine($"sound on: loudest 10 ms RMS {loudest:F4}, {sounding} ms above the floor, dominant {tone:F0} Hz");
        Assert.InRange(tone, ToneHz - 10, ToneHz + 10);
        // Most of the tone arrives (a busy machine may drop a few periods), and with the music off nothing more.
        Assert.InRange(sounding, (int)(ToneSeconds * 1000 / 2), (int)(clicks * ToneSeconds * 1000) + 300);

        // Both off: the same click (the screen it opens proves it arrived) makes no sound.
        var (clickOff, _) = await RunAsync(content, sink, music: false, sound: false, click: true);
        Keep("click-sound-off", clickOff);
        var (quiet, _, _) = Levels(clickOff);
        _output.WriteLine($"both off: loudest 10 ms RMS {quiet:F6} over {clickOff.Length * 1000 / PulseSink.Rate} ms");
        Assert.True(quiet <= SilenceCeiling, $"with the sound switch off the click was heard: loudest 10 ms RMS {quiet:F5}");

        // Music on: the title tune plays for most of the recording.
        var (music, _) = await RunAsync(content, sink, music: true, sound: false, click: false);
        Keep("music-on", music);
        var (musicLoudest, musicFirst, musicSounding) = Levels(music);
        int musicLength = music.Length * 1000 / PulseSink.Rate;
        double musicTone = DominantFrequency(music.AsSpan(musicFirst), 8192);
        _output.WriteLine($"music on: loudest 10 ms RMS {musicLoudest:F4}, {musicSounding} of {musicLength} ms above the floor, dominant {musicTone:F0} Hz");
        Assert.True(musicSounding >= musicLength / 2, $"with the music on only {musicSounding} of {musicLength} ms sounded");
        Assert.InRange(musicTone, 200, 560);
    }

    /// <summary>A mono 16-bit WAV of a sine at half of full scale, faded in and out over 5 ms.</summary>
    private static byte[] Tone(double hz, double seconds)
    {
        const int rate = 22050;
        int n = (int)(rate * seconds), fade = rate / 200;
        return WavFile.Mono16(rate, n, i => (short)(0.5 * Math.Min(1.0, Math.Min(i, n - 1 - i) / (double)fade) * 32767 * Math.Sin(2 * Math.PI * hz * i / rate)));
    }


    /// <summary>One client run with the given switches stored, recorded from the title screen on:
    /// with <paramref name="click"/> the About button is clicked (the clicks sent are counted) and the
    /// recording goes on until the tone is over; without, two seconds are recorded.</summary>
    private static async Task<(float[] Samples, int Clicks)> RunAsync(SampleContent content, PulseSink sink, bool music, bool sound, bool click)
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
            int clicks = 0;
            if (click)
            {
                await Task.Delay(300);
                var window = KilnWindow();
                // The About button: the first cell of the title menu (three 214 x 64 cells a row at the bottom).
                Xdotool("mousemove", "--sync", "--window", window, Px(134), Px(1280 - 292));
                // A click can be lost in one long frame on a busy machine: it is tried again (a second
                // click sounds like the first; only the screen opening proves one arrived).
                for (int attempt = 0; attempt < 3 && !Seen("about: "); attempt++)
                {
                    clicks++;
                    Xdotool("mousedown", "1");
                    await Task.Delay(150);
                    Xdotool("mouseup", "1");
                    for (int i = 0; i < 80 && !Seen("about: ") && !process.HasExited; i++) await Task.Delay(50);
                }
                await Until("about: ", "the click on About");
                await Task.Delay(TimeSpan.FromSeconds(ToneSeconds + 0.7));
            }
            else
            {
                await Task.Delay(2000);
            }
            var samples = await recording.StopAsync();
            Assert.False(Seen("No audio output device"), "the client did not open the PulseAudio sink:\n" + Log() + "\n" + sink.Log());
            return (samples, clicks);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    /// <summary>Keeps a recording as a WAV file beside the screenshots, for a person to listen to.</summary>
    private static void Keep(string name, float[] samples)
    {
        var folder = Environment.GetEnvironmentVariable("KILN_TEST_SCREENSHOTS") is { Length: > 0 } f
            ? f
            : Path.Combine(SampleContent.RepositoryRoot, "TestResults", "screenshots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, $"e2e-sound-{name}.wav"),
            WavFile.Mono16(PulseSink.Rate, samples.Length, i => (short)Math.Clamp(samples[i] * 32768f, -32768f, 32767f)));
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
}
