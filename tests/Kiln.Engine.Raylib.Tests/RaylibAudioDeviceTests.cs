/*
 * Exercises the backend's audio device through lambdas handed to the shared window fixture, whose
 * Run returns what they observed; most assertions then follow outside. Warnings are looked up in
 * the fixture's log, by sound name where a test concerns one particular sound. Tests that need
 * real playback ask RequireDevice first and return early when it says no.
 */
using Kiln.Tests.Shared;
using System.Diagnostics;
using Kiln.Engine.Backend;
using Kiln.Engine.Raylib.Tests.Support;
using Kiln.Engine.Services;
using Xunit.Abstractions;

namespace Kiln.Engine.Raylib.Tests;

/// <summary>
/// Sound through the shared window's backend. On a machine with an audio device these play for
/// real (at volume 0); on one without, the device falls back to silence, and the tests that need
/// real playback say so and check the fallback instead.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class RaylibAudioDeviceTests
{
    /// <summary>
    /// The collection shares this fixture, so its backend and log outlive a single test: sounds
    /// have to be unloaded, and the log can hold lines from other tests.
    /// </summary>
    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public RaylibAudioDeviceTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    [WindowFact]
    public void A_looping_voice_plays_pauses_resumes_and_stops()
    {
        var states = _window.Run(b =>
        {
            var audio = b.Audio;
            var sound = audio.LoadSound(WavFile.Sine(0.5), "sine.wav");
            try
            {
                Assert.NotEqual(0, sound.Id);
                var voice = audio.Play(sound, 0f, loop: true);
                Assert.NotEqual(0, voice.Id);
                // Each state is read right after the call that should change it and returned as a
                // tuple, so one comparison checks the whole sequence.
                bool played = audio.IsPlaying(voice);
                audio.Update();
                audio.Pause(voice);
                bool paused = audio.IsPlaying(voice);
                audio.Resume(voice);
                audio.SetVolume(voice, 0f);
                bool resumed = audio.IsPlaying(voice);
                audio.Stop(voice);
                // The second Stop acts on a voice that has already stopped and must do no harm.
                audio.Stop(voice);
                audio.Update();
                return (played, paused, resumed, audio.IsPlaying(voice));
            }
            finally
            {
                audio.UnloadSound(sound);
            }
        });

        Assert.Equal((true, false, true, false), states);
    }

    [WindowFact]
    public void Unknown_and_unloaded_sounds_play_nothing_and_unknown_voices_are_ignored()
    {
        var (unknown, unloaded) = _window.Run(b =>
        {
            var audio = b.Audio;
            // The number is meant to match no voice; the four calls pass simply by not throwing.
            var stray = new VoiceHandle(987654);
            audio.Pause(stray);
            audio.Resume(stray);
            audio.SetVolume(stray, 0.5f);
            audio.Stop(stray);
            var sound = audio.LoadSound(WavFile.Sine(0.1), "short.wav");
            // The voice loops, so if it is silent afterwards the unload ended it and not the end
            // of the sound.
            var voice = audio.Play(sound, 0f, loop: true);
            audio.UnloadSound(sound);
            // Unloading twice must be tolerated as well.
            audio.UnloadSound(sound);
            return (audio.Play(new SoundHandle(424242), 1f, false), (audio.Play(sound, 0f, false), audio.IsPlaying(voice)));
        });

        Assert.Equal(default, unknown);
        Assert.Equal((default(VoiceHandle), false), unloaded);
    }

    public static TheoryData<string, byte[]> NotAudio => new()
    {
        { "empty", [] },
        { "text", "hello, this is not a sound"u8.ToArray() },
        { "png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13] },
    };

    [WindowTheory]
    [MemberData(nameof(NotAudio))]
    public void Bytes_that_are_not_audio_give_handle_zero_and_a_warning_naming_the_sound(string name, byte[] bytes)
    {
        // The .ogg ending shows that a name alone does not make bytes audio, and the case name
        // inside it ties each warning to its own case.
        string soundName = $"not-audio-{name}.ogg";

        var sound = _window.Run(b => b.Audio.LoadSound(bytes, soundName));

        Assert.Equal(default, sound);
        Assert.Contains(_window.Log, line => line.Level == LogLevel.Warning && line.Message.Contains(soundName) && line.Message.Contains("not WAV, OGG or MP3"));
    }

    [WindowFact]
    public void Damaged_ogg_bytes_never_reach_the_decoder_and_give_handle_zero_and_a_warning()
    {
        // Bytes of a page changed: the native decoder read such a file out of bounds and ended the process.
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "title.ogg"));
        // XOR with 0x40 flips one bit, so the byte changes whatever its value was, while the
        // file's length stays the same. Ogg pages carry a checksum, which no longer matches after
        // the flip.
        ogg[ogg.Length / 2] ^= 0x40;
        var sound = _window.Run(b => b.Audio.LoadSound(ogg, "damaged.ogg"));

        Assert.Equal(default, sound);
        Assert.Contains(_window.Log, line => line.Level == LogLevel.Warning && line.Message.Contains("Sound 'damaged.ogg' is damaged OGG data (page ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_device_is_either_open_or_silent_with_exactly_one_warning()
    {
        var (open, silent) = _window.Run(b =>
        {
            // Two loads give a repeated warning the chance to appear, and they come before the
            // device state is read.
            b.Audio.UnloadSound(b.Audio.LoadSound(WavFile.Sine(0.05), "first.wav"));
            b.Audio.UnloadSound(b.Audio.LoadSound(WavFile.Sine(0.05), "second.wav"));
            return (b.Audio.IsOpen, b.Audio.IsSilent);
        });

        Assert.NotEqual(open, silent);
        // The count covers the fixture's whole log, so the warning may appear once for the shared
        // backend, not once per test.
        int warnings = _window.Log.Count(line => line.Message.Contains("No audio output device"));
        Assert.Equal(silent ? 1 : 0, warnings);
        _output.WriteLine(open ? "An audio device is open: playback is real." : "No audio device: the backend runs silent.");
    }

    [WindowFact]
    public void A_sound_that_ends_frees_its_voice()
    {
        if (!RequireDevice()) return;
        var playing = _window.Run(b =>
        {
            var sound = b.Audio.LoadSound(WavFile.Sine(0.05), "blip.wav");
            try
            {
                var voice = b.Audio.Play(sound, 0f, loop: false);
                var clock = Stopwatch.StartNew();
                // The sound lasts 0.05 seconds; the five-second limit turns a voice that never
                // ends into a failed assertion, not a hang.
                while (b.Audio.IsPlaying(voice) && clock.Elapsed < TimeSpan.FromSeconds(5))
                {
                    Thread.Sleep(10);
                    b.Audio.Update();
                }
                return b.Audio.IsPlaying(voice);
            }
            finally
            {
                b.Audio.UnloadSound(sound);
            }
        });

        Assert.False(playing);
    }

    [WindowFact]
    public void A_long_sound_streams_and_plays_one_voice_at_a_time()
    {
        if (!RequireDevice()) return;
        var states = _window.Run(b =>
        {
            var bytes = WavFile.Sine(3);
            // Guards the sample itself: below the threshold the test would no longer exercise
            // streaming.
            Assert.True(bytes.Length >= WindowFixture.StreamingThreshold);
            var sound = b.Audio.LoadSound(bytes, "music.wav");
            try
            {
                var first = b.Audio.Play(sound, 0f, loop: true);
                b.Audio.Update();
                bool firstPlaying = b.Audio.IsPlaying(first);
                // Starting the same streamed sound again takes it over from the first voice, which
                // stops although it was set to loop. Hence the expected true, false, true.
                var second = b.Audio.Play(sound, 0f, loop: true);
                b.Audio.Update();
                return (firstPlaying, b.Audio.IsPlaying(first), b.Audio.IsPlaying(second));
            }
            finally
            {
                b.Audio.UnloadSound(sound);
            }
        });

        Assert.Equal((true, false, true), states);
    }

    [WindowFact]
    public void A_WAV_header_over_broken_data_gives_handle_zero_and_a_warning()
    {
        if (!RequireDevice()) return;
        // Twenty bytes keep the opening that marks the data as WAV but cut off the samples, so the
        // format is recognised and decoding fails.
        var broken = WavFile.Sine(0.1)[..20];

        var sound = _window.Run(b => b.Audio.LoadSound(broken, "broken.wav"));

        Assert.Equal(default, sound);
        Assert.Contains(_window.Log, line => line.Message.Contains("'broken.wav' looks like WAV but could not be decoded"));
    }

    /// <summary>
    /// Loads and unloads a tiny sound before reading IsOpen, so the answer reflects a device that
    /// has been asked to work. When it is false the calling test returns and counts as passed; the
    /// line written to the test output is the sign that playback was not checked.
    /// </summary>
    private bool RequireDevice()
    {
        bool open = _window.Run(b =>
        {
            b.Audio.UnloadSound(b.Audio.LoadSound(WavFile.Sine(0.01), "probe.wav"));
            return b.Audio.IsOpen;
        });
        if (!open) _output.WriteLine("No audio device on this machine: real playback cannot be checked here; the silent fallback is covered by the other tests.");
        return open;
    }
}
