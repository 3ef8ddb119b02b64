/*
 * Plays one movie over the whole window and calls back once it is over. Play builds the canvas and
 * starts the decoder; Update waits until there is a picture, starts clock and sound together, then
 * shows the newest frame that is due. A refusal, a decoder failure, a click or the end of the
 * frames leads to End, which calls the callback and destroys the node. OnDestroy releases what is
 * left, also when the node goes without End.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Engine.Video;
using Kiln.Lua;

namespace Kiln.Shell.Resources;

/// <summary>
/// The full-screen movie of <see cref="Util.PlayMovie(string, LuaFunction?)"/>: a canvas over every other,
/// black, with the movie fitted in the middle and its sound, ended by its last frame or by a click or touch.
/// The node destroys itself when the movie ends. Main thread.
/// </summary>
public class MovieScreen : Component, IPointerDownHandler
{
    /// <summary>Drawn above every other canvas.</summary>
    public const int SortingOrder = 32000;

    private FfmpegMovie? _movie;
    /// <summary>
    /// Owned by this component: End takes it, calls it and disposes it, or else OnDestroy disposes
    /// it uncalled.
    /// </summary>
    private LuaFunction? _onFinish;
    private RawImage? _picture;
    private Texture? _texture;
    private AudioSource? _sound;
    /// <summary>
    /// Seconds of playing time; negative until StartPicture sets it to zero, which is how Update
    /// knows that the picture has not started.
    /// </summary>
    private double _clock = -1;
    /// <summary>
    /// Index of the last frame taken from the decoder, frames dropped for lateness included; -1
    /// before the first.
    /// </summary>
    private long _shown = -1;
    private bool _ended;

    /// <summary>True once the movie has ended (played out, skipped or failed).</summary>
    public bool IsEnded => _ended;

    /// <summary>Frames shown so far.</summary>
    public long FramesShown => _shown + 1;

    /// <summary>The movie's own picture, once it plays.</summary>
    public RawImage? Picture => _picture;

    internal void Play(string path, LuaFunction? onFinish, string? refusal)
    {
        _onFinish = onFinish;
        var canvas = Node.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        Node.AddComponent<GraphicRaycaster>();
        var black = Node.AddComponent<Image>();
        black.Color = new Color(0, 0, 0, 1);
        var picture = new Node("Picture", typeof(RectTransform));
        picture.SetParent(Node);
        var place = (RectTransform)picture.Transform;
        place.AnchorMin = place.AnchorMax = place.Pivot = new Vector2(0.5f, 0.5f);
        place.AnchoredPosition = Vector2.Zero;
        _picture = picture.AddComponent<RawImage>();
        _picture.RaycastTarget = false;
        _picture.Color = new Color(1, 1, 1, 0);
        // A refused movie ends here, so the callback runs before Play returns and no decoder is
        // started.
        if (refusal is not null)
        {
            Util.LogWarning(refusal);
            End();
            return;
        }
        var window = World.Current.Backend.Window;
        _movie = FfmpegMovie.Start(path, Math.Max(2, window.Width), Math.Max(2, window.Height));
    }

    /// <summary>A click or touch anywhere skips the movie.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (_ended) return;
        Util.Log("Movie skipped: " + _movie?.Path);
        End();
    }

    protected override void Update()
    {
        if (_ended || _movie is not { } movie) return;
        if (movie.State == MovieState.Failed)
        {
            Util.LogWarning("Movie not played: " + movie.Error + ".");
            End();
            return;
        }
        if (movie.State == MovieState.Starting) return;
        if (_clock < 0)
        {
            // The clock must not run before there is something to show. A movie that decodes to no
            // frame at all still passes, so that the check at the end of Update can end it.
            if (!movie.HasFrame && !movie.DecodingDone) return;
            StartPicture(movie);
        }
        _clock += Time.UnscaledDeltaTime;
        // At 25 frames a second, 0.1 s gives frame 2. If frame 0 was the last taken, the loop
        // takes 1 and 2, recycles 1 and shows 2, so a slow update drops frames instead of delaying
        // the movie.
        long due = (long)(_clock * movie.FrameRate);
        byte[]? latest = null;
        while (_shown < due && movie.TryTakeFrame(out var frame))
        {
            if (latest is not null) movie.Recycle(latest);
            latest = frame;
            _shown++;
        }
        if (latest is not null)
        {
            latest.AsSpan().CopyTo(_texture!.Pixels);
            _texture.Apply();
            movie.Recycle(latest);
        }
        Fit();
        // The last frame keeps its full time: 50 frames at 25 a second end when frame 50 falls
        // due, at 2 s.
        if (movie.DecodingDone && !movie.HasFrame && _shown < due) End();
    }

    private void StartPicture(FfmpegMovie movie)
    {
        _clock = 0;
        _texture = new Texture(movie.Width, movie.Height) { Name = "movie" };
        _picture!.Texture = _texture;
        _picture.Color = new Color(1, 1, 1, 1);
        if (movie.AudioWav is { } wav)
        {
            _sound = Node.AddComponent<AudioSource>();
            _sound.clip = new AudioClip(wav, "movie sound");
            _sound.Play();
        }
        Util.Log($"Movie: {movie.Path} ({movie.Width}x{movie.Height}, {movie.FrameRate:0.##} frames a second)");
    }

    // The picture keeps the movie's shape inside the window, centred on black.
    private void Fit()
    {
        if (_texture is null || _picture is null || Node.Transform is not RectTransform root) return;
        var size = root.Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        // The smaller ratio fits both sides: a 1280x544 movie in a 1920x1080 area gets 1.5, hence
        // 1920x816.
        float scale = MathF.Min(size.X / _texture.Width, size.Y / _texture.Height);
        var rt = (RectTransform)_picture.Node.Transform;
        var wanted = new Vector2(_texture.Width * scale, _texture.Height * scale);
        if (rt.SizeDelta != wanted) rt.SizeDelta = wanted;
    }

    private void End()
    {
        if (_ended) return;
        _ended = true;
        _movie?.Dispose();
        _sound?.Stop();
        var finish = _onFinish;
        // Cleared before the node is destroyed, so that OnDestroy does not dispose the callback as
        // well.
        _onFinish = null;
        EngineObject.Destroy(Node);
        if (finish is not null)
        {
            try
            {
                if (finish != null) finish.Call();
            }
            finally
            {
                finish.Dispose();
            }
        }
    }

    protected override void OnDestroy()
    {
        _movie?.Dispose();
        _movie = null;
        _onFinish?.Dispose();
        _onFinish = null;
        if (_sound?.clip is { } clip) EngineObject.Destroy(clip);
        if (_texture is not null) EngineObject.Destroy(_texture);
        _texture = null;
    }
}
