namespace Kiln.Engine.Raylib;

/// <summary>How the windowed backend opens its window and treats textures and sounds.</summary>
public sealed class RaylibBackendOptions
{
    /// <summary>Width of the drawable area in pixels when the window opens. Portrait phone shape by default.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Height of the drawable area in pixels when the window opens.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Window title; may be changed later through <see cref="RaylibWindow.SetTitle"/>.</summary>
    public string Title { get; init; } = "Kiln";

    /// <summary>Whether the user may resize the window by dragging its border.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Waits for the display's refresh when presenting. Off by default so that
    /// <see cref="RaylibWindow.SetTargetFrameRate"/> alone paces the frames.</summary>
    public bool VSync { get; init; }

    /// <summary>Opens the window without showing it. Drawing, screenshots and sizes still work,
    /// since every frame is drawn off screen first; input never arrives.</summary>
    public bool Hidden { get; init; }

    /// <summary>Sampling of textures made by <see cref="RaylibRenderer.CreateTexture"/>; a single
    /// texture can be changed with <see cref="RaylibRenderer.SetTextureFilter"/>.</summary>
    public TextureFilterMode TextureFilter { get; init; } = TextureFilterMode.Bilinear;

    /// <summary>Sounds of at least this many encoded bytes are decoded while they play instead of
    /// all at once, so that music does not sit in memory as raw samples (which the mixer keeps as
    /// 32-bit stereo, several times the size of a compressed file). Such a sound plays as one voice
    /// at a time: playing it again restarts it.</summary>
    public int StreamingThresholdBytes { get; init; } = 1 << 20;

    /// <summary>Draws quads through the native library's immediate-mode batcher, one native call per vertex
    /// attribute, instead of one vertex-array upload and draw per call. Slower; kept as the baseline of the
    /// drawing benchmark and for drivers whose vertex arrays misbehave.</summary>
    public bool ImmediateQuads { get; init; }

    /// <summary>Lets the native library print its informational lines; otherwise only its warnings
    /// and errors reach the console.</summary>
    public bool VerboseNativeLog { get; init; }

    internal void Validate()
    {
        if (Width < 1 || Height < 1)
            throw new ArgumentOutOfRangeException(nameof(Width), $"Window size must be at least 1x1 pixels, got {Width}x{Height}.");
        if (Title is null)
            throw new ArgumentNullException(nameof(Title), "Window title must not be null.");
        if (StreamingThresholdBytes < 0)
            throw new ArgumentOutOfRangeException(nameof(StreamingThresholdBytes), $"Streaming threshold must not be negative, got {StreamingThresholdBytes}.");
        if (!Enum.IsDefined(TextureFilter))
            throw new ArgumentOutOfRangeException(nameof(TextureFilter), $"Unknown texture filter {(int)TextureFilter}.");
    }
}
