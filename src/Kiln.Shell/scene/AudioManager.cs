using System.Collections;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Engine.Tasks;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>
/// Background music (one track or a looping play list of asset paths joined by "|"), short sound
/// effects on pooled players, looping sounds by key, and the player's music and sound switches, kept
/// in the preferences under "MUSIC" and "SOUND" (1 on, 0 off). Clips come from the asset manager and
/// are cached by asset path. Main thread.
/// </summary>
public class AudioManager : Manager
{
    /// <summary>The UI click sound's asset path.</summary>
    public const string CLICK_SOUND = "Audio/Sound/UI_dianji.mp3";
    public const string MUSIC_SET = "MUSIC";
    public const string SOUND_SET = "SOUND";

    /// <summary>The music player.</summary>
    public AudioSource? audio;
    /// <summary>Loaded clips by asset path.</summary>
    public Dictionary<string, AudioClip> dict = new();
    /// <summary>Looping players by key.</summary>
    public Dictionary<string, AudioSource> loops = new();
    /// <summary>Idle effect players.</summary>
    public Queue<AudioSource> queue = new();
    /// <summary>The running music task, if any.</summary>
    public StepTask? coroutine;
    public bool menable = true;
    public bool senable = true;
    /// <summary>The current play list; <see cref="backup"/> the one before it.</summary>
    public string? music;
    public string? backup;

    /// <summary>Where clips come from; null means the facade's <see cref="AssetManager"/>.</summary>
    public Func<string, AudioClip?>? ClipLoader { get; set; }

    /// <summary>The music switch. Writing it stores the preference and starts the current list (on) or stops the music (off).</summary>
    public bool MEnable
    {
        get => menable;
        set
        {
            menable = value;
            Preferences.SetInt(MUSIC_SET, value ? 1 : 0);
            if (value) StartMusic(music);
            else StopMusic();
        }
    }

    /// <summary>The sound switch. Looping sounds go silent (volume 0) without stopping when it is off.</summary>
    public bool SEnable
    {
        get => senable;
        set
        {
            if (value != senable)
                foreach (var player in loops.Values) player.volume = value ? 1f : 0f;
            senable = value;
            Preferences.SetInt(SOUND_SET, value ? 1 : 0);
        }
    }

    protected override void Awake()
    {
        audio = Node.GetComponent<AudioSource>() ?? Node.AddComponent<AudioSource>();
        dict = new Dictionary<string, AudioClip>();
        loops = new Dictionary<string, AudioSource>();
        queue = new Queue<AudioSource>();
        menable = Preferences.GetInt(MUSIC_SET, 1) == 1;
        senable = Preferences.GetInt(SOUND_SET, 1) == 1;
    }

    public void PlayMusic(string path) => PlayMusicSet(path);

    /// <summary>Plays the list from its first entry, each track after the one before, wrapping to the first
    /// after the last, until another call stops it. With music off, the list is only recorded.</summary>
    public void PlayMusicSet(string list)
    {
        backup = music;
        music = list;
        if (!menable) return;
        StartMusic(list);
    }

    public void PauseMusic()
    {
        StopMusicTask();
        audio?.Pause();
    }

    public void StopMusic()
    {
        StopMusicTask();
        audio?.Stop();
    }

    /// <summary>Plays the list that played before the current one, if any.</summary>
    public void BackMusic()
    {
        if (!string.IsNullOrEmpty(backup)) PlayMusicSet(backup);
    }

    /// <summary>Plays a clip once on an idle player, when the manager is initialised and sound is on.</summary>
    public void PlaySound(string path, float volume)
    {
        if (!isInit || !senable) return;
        var player = TakePlayer();
        player.volume = volume;
        var clip = LoadClip(path);
        StartTask(PlayClip(player, clip, () => ReturnPlayer(player)));
    }

    public void PlaySound(string path) => PlaySound(path, 1f);

    /// <summary>Plays a clip looping under a key; the same key replaces its clip on the same player.</summary>
    public void PlayLoopSound(string key, string path)
    {
        if (!loops.TryGetValue(key, out var player))
        {
            player = TakePlayer();
            player.loop = true;
            player.volume = senable ? 1f : 0f;
            loops[key] = player;
        }
        var clip = LoadClip(path);
        if (clip is null)
        {
            loops.Remove(key);
            ReturnPlayer(player);
            return;
        }
        player.clip = clip;
        player.loop = true;
        player.Play();
    }

    public void StopLoopSound(string key)
    {
        if (!loops.Remove(key, out var player)) return;
        ReturnPlayer(player);
    }

    private void StartMusic(string? list)
    {
        StopMusicTask();
        if (string.IsNullOrEmpty(list) || audio is null) return;
        var task = StartTask(MusicLoop(list.Split('|')));
        coroutine = task.IsDone ? null : task;
    }

    private void StopMusicTask()
    {
        if (coroutine is not null) StopTask(coroutine);
        coroutine = null;
    }

    // One track after the other. A list none of whose entries can be played stops with one warning
    // instead of skipping from entry to entry for ever within the frame.
    private IEnumerator MusicLoop(string[] entries)
    {
        int index = 0, failed = 0;
        while (true)
        {
            var clip = LoadClip(entries[index]);
            if (clip is null || clip.Length <= 0)
            {
                if (++failed >= entries.Length)
                {
                    Util.LogWarning("Music list \"" + string.Join('|', entries) + "\": no entry could be played; the music stops.");
                    audio?.Stop();
                    coroutine = null;
                    yield break;
                }
            }
            else
            {
                failed = 0;
                var player = audio!;
                player.clip = clip;
                player.loop = false;
                player.Play();
                yield return new WaitForRealSeconds(PlayTime(clip, player));
            }
            index = (index + 1) % entries.Length;
        }
    }

    // Plays a clip to its end and then calls the action; a missing clip calls it at once.
    private static IEnumerator PlayClip(AudioSource player, AudioClip? clip, Action? done)
    {
        if (clip is not null)
        {
            player.clip = clip;
            player.Play();
            yield return new WaitForRealSeconds(PlayTime(clip, player));
        }
        done?.Invoke();
    }

    /// <summary>The clip's length at the player's pitch; a pitch of 0 or less (which would never end) counts as 1.</summary>
    private static float PlayTime(AudioClip clip, AudioSource player) =>
        clip.Length / (player.pitch > 0 && !float.IsNaN(player.pitch) ? player.pitch : 1f);

    private AudioClip? LoadClip(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (dict.TryGetValue(path, out var cached) && !cached.IsDestroyed) return cached;
        var clip = ClipLoader is { } loader ? loader(path) : facade.GetManager<AssetManager>()?.LoadAudioClip(path);
        if (clip is not null) dict[path] = clip;
        return clip;
    }

    private AudioSource TakePlayer()
    {
        while (queue.Count > 0)
        {
            var idle = queue.Dequeue();
            if (!idle.IsDestroyed) return idle;
        }
        var node = new Node("AudioPlayer");
        node.SetParent(Node);
        return node.AddComponent<AudioSource>();
    }

    // A player goes back to the idle queue stopped, so a loop that was dropped is not heard any more.
    private void ReturnPlayer(AudioSource player)
    {
        if (player.IsDestroyed) return;
        player.Stop();
        player.loop = false;
        if (!queue.Contains(player)) queue.Enqueue(player);
    }
}
