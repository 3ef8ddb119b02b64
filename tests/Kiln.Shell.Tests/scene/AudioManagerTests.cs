/*
 * Drives AudioManager on a headless world in steps of 10 ms, so track changes and the reuse of
 * players can be checked against known clip lengths. Each test builds a Rig, which owns the world,
 * feeds the manager generated WAV tones through ClipLoader and records each path asked for. Tests
 * then call the manager, let time pass with Run and read its fields, the backend's voices or the
 * stored preferences. The preferences are the state that one manager hands to the next.
 */
using Kiln.Tests.Shared;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Shell.Scene;

namespace Kiln.Shell.Tests.Scene;

public sealed class AudioManagerTests
{
    /// <summary>A mono 16-bit WAV tone of the given length.</summary>
    internal static byte[] Wav(float seconds, int rate = 8000) =>
        WavFile.Mono16(rate, (int)(seconds * rate), i => (short)(MathF.Sin(i * 0.3f) * 8000));

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world exists by the time
        /// NewManager creates its node.
        /// </summary>
        public readonly ShellWorld World = new();
        public readonly Dictionary<string, AudioClip> Clips = new();
        public readonly List<string> Loads = new();
        public AudioManager Manager;

        public Rig(bool init = true)
        {
            // The lengths 0.3, 0.5 and 0.2 s are what the tests' Run times are worked out from;
            // changing one shifts the expected track.
            Clips["a.wav"] = new AudioClip(Wav(0.3f), "a");
            Clips["b.wav"] = new AudioClip(Wav(0.5f), "b");
            Clips["c.wav"] = new AudioClip(Wav(0.2f), "c");
            Manager = NewManager(init);
        }

        /// <summary>
        /// Can be called again for a second manager beside the first; both share the clips, the
        /// load record and the stored preferences.
        /// </summary>
        public AudioManager NewManager(bool init)
        {
            var m = new Node("GameManager").AddComponent<AudioManager>();
            m.ClipLoader = p =>
            {
                // Recorded before the look-up, so a path without a clip is listed too; it then
                // gets null, which stands for a failed load.
                Loads.Add(p);
                return Clips.GetValueOrDefault(p);
            };
            if (init) m.Initialize();
            return m;
        }

        /// <summary>
        /// Null while the music source is silent, even when it still holds a clip.
        /// </summary>
        public string? Playing => Manager.audio!.isPlaying ? Manager.audio.clip!.Name : null;

        /// <summary>
        /// Rounds instead of truncating because a product such as 0.29 * 100 comes out just below
        /// 29 and would lose a step. 0.35 s becomes 35 steps.
        /// </summary>
        public void Run(double seconds) => World.Headless.Steps((int)Math.Round(seconds * 100), 0.01);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_three_entry_list_plays_each_track_to_its_end_and_wraps_to_the_first()
    {
        using var rig = new Rig();
        rig.Manager.PlayMusicSet("a.wav|b.wav|c.wav");
        var heard = new List<string>();
        for (int i = 0; i < 140; i++)
        {
            // Adds a name only when it differs from the last one heard, so silent steps and a
            // track that runs over many steps leave a single entry.
            if (rig.Playing is { } now && (heard.Count == 0 || heard[^1] != now)) heard.Add(now);
            rig.Run(0.01);
        }
        // 0.3 + 0.5 + 0.2 = 1.0 s a round: 1.4 s reach the second track of the second round.
        Assert.Equal(["a", "b", "c", "a", "b"], heard);
        // One key for look-up and insert: each clip loaded once.
        Assert.Equal(["a.wav", "b.wav", "c.wav"], rig.Loads);
    }

    [Fact]
    public void A_list_that_cannot_be_played_stops_at_once_and_a_missing_entry_is_skipped()
    {
        using var rig = new Rig();
        rig.Manager.PlayMusicSet("none.wav|gone.mp3");
        rig.Run(0.05);
        // With nothing playable in the list the coroutine has to end; going round again would
        // never find a track.
        Assert.Null(rig.Manager.coroutine);
        Assert.Null(rig.Playing);

        rig.Manager.PlayMusicSet("a.wav|gone.mp3|c.wav");
        // a ends at 0.3 s and the missing entry takes no time, so 0.35 s falls inside c.
        rig.Run(0.35);
        Assert.Equal("c", rig.Playing);
    }

    [Fact]
    public void The_switches_are_stored_and_read_back_by_the_next_manager()
    {
        using var rig = new Rig();
        rig.Manager.MEnable = false;
        rig.Manager.PlayMusicSet("a.wav");
        rig.Run(0.05);
        Assert.Null(rig.Playing);
        // The list is remembered although music is off, which is what lets the switch start it two
        // lines later without a new PlayMusicSet.
        Assert.Equal("a.wav", rig.Manager.music);
        rig.Manager.MEnable = true;
        rig.Run(0.02);
        Assert.Equal("a", rig.Playing);

        rig.Manager.PlayLoopSound("rain", "b.wav");
        var rain = rig.Manager.loops["rain"];
        rig.Manager.SEnable = false;
        // Switching sounds off mutes a loop through its volume and leaves it running.
        Assert.Equal((0f, true), (rain.volume, rain.isPlaying));
        rig.Manager.PlaySound("c.wav", 1);
        Assert.Single(rig.Manager.loops);
        // The default passed to GetInt is the opposite of the expected value, so a key that was
        // never written fails the check.
        Assert.Equal(0, Preferences.GetInt(AudioManager.SOUND_SET, 1));
        Assert.Equal(1, Preferences.GetInt(AudioManager.MUSIC_SET, 0));

        rig.Manager.MEnable = false;
        var next = rig.NewManager(init: true);
        Assert.Equal((false, false), (next.MEnable, next.SEnable));
        next.SEnable = true;
        Assert.Equal(1, Preferences.GetInt(AudioManager.SOUND_SET, 0));
    }

    [Fact]
    public void Pause_stop_and_back_follow_the_lists_played()
    {
        using var rig = new Rig();
        rig.Manager.PlayMusicSet("a.wav");
        // The newer list becomes the current music and the older one the backup.
        rig.Manager.PlayMusicSet("b.wav|c.wav");
        rig.Run(0.1);
        Assert.Equal("b", rig.Playing);
        rig.Manager.PauseMusic();
        // One second is longer than b, so a pause that let the coroutine run on would have started
        // c by now.
        rig.Run(1);
        Assert.Null(rig.Playing);
        rig.Manager.BackMusic();
        rig.Run(0.05);
        // BackMusic swaps the two lists and plays at once, which also ends the pause. Calling it
        // again would therefore have b.wav|c.wav to return to.
        Assert.Equal(("a", "a.wav", "b.wav|c.wav"), (rig.Playing, rig.Manager.music, rig.Manager.backup));
        rig.Manager.StopMusic();
        Assert.Null(rig.Manager.coroutine);
        Assert.Null(rig.Playing);

        // A pitch of 0 plays the clip at the lowest pitch a device has and waits its plain length.
        rig.Manager.audio!.pitch = 0;
        rig.Manager.PlayMusicSet("a.wav|c.wav");
        // Past the plain 0.3 s of a, so the source must already hold c. The clip is read directly
        // here instead of through Playing.
        rig.Run(0.35);
        Assert.Equal("c", rig.Manager.audio.clip!.Name);
    }

    [Fact]
    public void A_loop_key_keeps_its_player_for_a_new_clip_and_stopping_it_silences_the_player()
    {
        using var rig = new Rig();
        rig.Manager.PlayLoopSound("wind", "a.wav");
        var player = rig.Manager.loops["wind"];
        rig.Manager.PlayLoopSound("wind", "b.wav");
        Assert.Same(player, rig.Manager.loops["wind"]);
        Assert.Equal(("b", true), (player.clip!.Name, player.loop));
        // More than two lengths of the 0.5 s clip, so the player is still heard only if it really
        // loops.
        rig.Run(1.2);
        Assert.True(player.isPlaying);

        rig.Manager.StopLoopSound("wind");
        Assert.False(player.isPlaying);
        // A stopped player goes to the queue for reuse, and the backend must hold no voice for it.
        Assert.Contains(player, rig.Manager.queue);
        Assert.Empty(rig.World.Headless.Backend.Audio.PlayingVoices);

        rig.Manager.PlayLoopSound("fire", "missing.wav");
        // A failed load must not leave the key behind, or "fire" would look like a running loop.
        Assert.False(rig.Manager.loops.ContainsKey("fire"));
    }

    [Fact]
    public void Sounds_play_only_once_initialised_and_their_player_is_reused_after_the_clip()
    {
        using var rig = new Rig(init: false);
        rig.Manager.PlaySound("a.wav", 1);
        Assert.Empty(rig.World.Headless.Backend.Audio.PlayingVoices);
        rig.Manager.Initialize();
        rig.Manager.PlaySound("a.wav", 0.5f);
        rig.Run(0.01);
        var player = rig.Manager.Node.Find("AudioPlayer")!.GetComponent<AudioSource>()!;
        Assert.Equal((true, 0.5f), (player.isPlaying, player.volume));
        // Together with the first step this makes 0.36 s, just past the 0.3 s clip, so the player
        // has been returned to the queue.
        rig.Run(0.35);
        Assert.False(player.isPlaying);
        Assert.Contains(player, rig.Manager.queue);
        rig.Manager.PlaySound("b.wav", 1);
        // Still one child of that name: the second sound took the queued player instead of adding
        // a node.
        Assert.Single(rig.Manager.Node.Children, c => c.Name == "AudioPlayer");
    }
}
