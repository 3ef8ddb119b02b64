/*
 * Exercises audio from encoded bytes up to the AudioSource component, without real sound hardware.
 * SilentAudioDevice moves only when Advance is called, so tests choose the exact amount of playing
 * time and then read IsPlaying, PlayingVoices and LastPeak. The last test goes through a
 * HeadlessWorld instead, where frame steps move the audio along. Sounds are generated WAVs or
 * short OGG and MP3 files from the Fixtures folder.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Tests.Assets;
using Xunit;

namespace Kiln.Engine.Tests.Audio;

public class AudioDeviceTests
{
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name));

    [Theory]
    [InlineData("wav")]
    [InlineData("tone.ogg")]
    [InlineData("tone.mp3")]
    public void A_clip_knows_its_length_before_it_is_played(string source)
    {
        // The generated WAV uses 22050 Hz so that one set of expectations covers all three
        // sources.
        var bytes = source == "wav" ? AssetFixtures.Wav(0.5f, rate: 22050) : Fixture(source);
        var clip = new AudioClip(bytes, source);
        Assert.False(clip.IsDecoded);
        // Encoders pad a little (an MP3 by its encoder delay and whole frames of 576 samples).
        Assert.InRange(clip.Length, 0.49f, 0.6f);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        var pcm = AudioDecoder.Decode(bytes)!;
        Assert.InRange(pcm.Length, 0.49f, 0.6f);
        // Length alone would also fit a silent result, so at least one sample must be clearly
        // audible.
        Assert.Contains(pcm.Samples, s => MathF.Abs(s) > 0.1f);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 2, 3 })]
    public void Damaged_sound_bytes_have_no_length_and_do_not_load(byte[] bytes)
    {
        // The three layers report failure differently: Probe gives a default value, Decode gives
        // null, and the device gives a sound with Id 0. None of them throws.
        Assert.Equal(default, AudioDecoder.Probe(bytes));
        Assert.Null(AudioDecoder.Decode(bytes));
        Assert.Equal(0, new SilentAudioDevice().LoadSound(bytes, "bad").Id);
    }

    [Theory]
    [InlineData(1f, 0.49, 0.51)]
    [InlineData(2f, 0.24, 0.26)]
    [InlineData(0.5f, 0.99, 1.01)]
    [InlineData(0f, 9.9, 10.1)] // the lowest pitch a device plays: 0.05
    public void A_one_shot_voice_ends_after_its_length_divided_by_its_pitch(float pitch, double stillPlaying, double ended)
    {
        var device = new SilentAudioDevice();
        var voice = device.Play(device.LoadSound(AssetFixtures.Wav(0.5f), "t"), 1, loop: false);
        device.SetPitch(voice, pitch);
        // The 0.5 s sound lasts 0.5 / pitch: 0.25 s at pitch 2 and 1 s at pitch 0.5. Pitch 0 is
        // raised to 0.05, which gives 10 s. Each row brackets that moment from both sides.
        device.Advance(stillPlaying);
        Assert.True(device.IsPlaying(voice));
        // Advance adds to the time already played, so only the difference is passed.
        device.Advance(ended - stillPlaying);
        Assert.False(device.IsPlaying(voice));
        Assert.Empty(device.PlayingVoices);
    }

    [Fact]
    public void Voices_are_mixed_at_their_volume_loops_go_on_and_paused_voices_hold()
    {
        var device = new SilentAudioDevice();
        var sound = device.LoadSound(AssetFixtures.Wav(0.1f), "t");
        var loop = device.Play(sound, 1, loop: true);
        device.Advance(0.05);
        // LastPeak is about 8000 / 32768 = 0.244 at full volume and serves as the reference for
        // the half-volume check.
        float loud = device.LastPeak;
        Assert.InRange(loud, 0.2f, 0.3f); // the fixture's amplitude is 8000 of 32768
        device.SetVolume(loop, 0.5f);
        device.Advance(0.05);
        Assert.InRange(device.LastPeak, loud * 0.45f, loud * 0.55f);
        // One second is ten times the length of the 0.1 s sound, so only a looping voice is still
        // playing.
        device.Advance(1.0);
        Assert.True(device.IsPlaying(loop));
        device.Pause(loop);
        device.Advance(0.05);
        Assert.Equal(0f, device.LastPeak);
        // A paused voice is silent but keeps its place in PlayingVoices; only stopping or ending
        // removes it.
        Assert.Contains(loop.Id, device.PlayingVoices);
        device.Resume(loop);
        device.Stop(loop);
        device.Advance(0.05);
        Assert.Equal(0f, device.LastPeak);
    }

    [Fact]
    public void An_audio_source_plays_its_clip_in_world_time_and_stops_when_disabled()
    {
        using var hw = new HeadlessWorld();
        var node = new Node("player");
        var source = node.AddComponent<AudioSource>();
        source.clip = new AudioClip(AssetFixtures.Wav(0.5f), "tone");
        source.Play();
        Assert.True(source.isPlaying);
        hw.Steps(27, 1.0 / 60); // 0.45 s
        Assert.True(source.isPlaying);
        // 33 steps make 0.55 s, just past the clip's 0.5 s.
        hw.Steps(6, 1.0 / 60);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.pitch = 2;
        source.Play();
        // One second at pitch 2 uses up 2 s of sound, four times the clip, so the loop must have
        // wrapped.
        hw.Steps(60, 1.0 / 60);
        Assert.True(source.isPlaying);
        source.Pause();
        Assert.False(source.isPlaying);
        source.UnPause();
        Assert.True(source.isPlaying);
        source.Enabled = false;
        Assert.False(source.isPlaying);
        // isPlaying is false for a paused source too; the empty list shows that disabling ended
        // the voice.
        Assert.Empty(hw.Backend.Audio.PlayingVoices);
    }
}
