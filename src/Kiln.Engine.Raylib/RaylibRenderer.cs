using System.Numerics;
using Kiln.Engine.Backend;
using Kiln.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Kiln.Engine.Raylib;

/// <summary>
/// Draws each call's quads as one vertex array (one upload and one draw per call; see
/// RaylibRenderer.VertexArrays.cs), or, where the driver has no vertex arrays or
/// <see cref="RaylibBackendOptions.ImmediateQuads"/> asks for it, through the native library's
/// immediate-mode batcher, one native call per vertex attribute. Every frame is drawn into an
/// off-screen target of the window's size and then copied to the window, so the last frame stays
/// readable for <see cref="SaveScreenshot"/> whatever the driver does with the window's buffers
/// after presenting. Main thread only.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer
{
    // Quads handed to the batcher at once: well under its buffer (8192 quads), so that the room
    // check before each chunk never has to split a chunk.
    private const int QuadsPerChunk = 1024;

    private readonly MainThreadGuard _guard;
    private readonly RaylibInput _input;
    private readonly TextureFilterMode _defaultFilter;
    private readonly Dictionary<int, Texture2D> _textures = new();
    private int _nextTextureId = 1;

    private RenderTexture2D _target;
    private bool _inFrame;
    private bool _hasFrame;
    private RectInt? _clip;
    private int _drawCalls;
    private bool _disposed;

    internal RaylibRenderer(MainThreadGuard guard, RaylibInput input, TextureFilterMode defaultFilter, bool immediateQuads = false)
    {
        _guard = guard;
        _input = input;
        _defaultFilter = defaultFilter;
        if (!immediateQuads) CreateVertexArrays();
        _textures[TextureHandle.White.Id] = Upload(1, 1, stackalloc byte[] { 255, 255, 255, 255 }, TextureFilterMode.Point);
    }

    /// <inheritdoc/>
    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Textures alive, not counting the built-in white one.</summary>
    public int TextureCount => _textures.Count - 1;

    /// <summary>Frames ended since the window opened.</summary>
    public int FramesEnded { get; private set; }

    /// <inheritdoc/>
    /// <exception cref="ArgumentOutOfRangeException">The size is below 1x1.</exception>
    /// <exception cref="ArgumentException">Fewer than width x height x 4 bytes were given.</exception>
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        _guard.Check(nameof(CreateTexture));
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        CheckPixelCount(width, height, rgba);
        int id = _nextTextureId++;
        _textures[id] = Upload(width, height, rgba, _defaultFilter);
        return new TextureHandle(id);
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentException">The texture is unknown, the rectangle leaves the texture,
    /// or fewer than width x height x 4 bytes were given.</exception>
    public unsafe void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        _guard.Check(nameof(UpdateTexture));
        var tex = Find(texture, nameof(texture));
        if (texture == TextureHandle.White)
            throw new ArgumentException("The built-in white texture (id 0) cannot be changed.", nameof(texture));
        if (width < 1 || height < 1 || x < 0 || y < 0 || x + width > tex.Width || y + height > tex.Height)
        {
            throw new ArgumentException(
                $"Rectangle ({x}, {y}, {width}x{height}) does not lie inside texture {texture.Id} of {tex.Width}x{tex.Height}.", nameof(texture));
        }
        CheckPixelCount(width, height, rgba);
        // The batcher may still hold quads that sample the old pixels.
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        fixed (byte* pixels = rgba)
            Rl.UpdateTextureRec(tex, new Rectangle(x, y, width, height), pixels);
    }

    /// <inheritdoc/>
    public void DestroyTexture(TextureHandle texture)
    {
        _guard.Check(nameof(DestroyTexture));
        if (texture == TextureHandle.White || !_textures.Remove(texture.Id, out var tex)) return;
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        Rl.UnloadTexture(tex);
    }

    /// <summary>Changes how one texture is sampled. Throws <see cref="ArgumentException"/> for an unknown texture.</summary>
    public void SetTextureFilter(TextureHandle texture, TextureFilterMode filter)
    {
        _guard.Check(nameof(SetTextureFilter));
        var tex = Find(texture, nameof(texture));
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        Rl.SetTextureFilter(tex, ToNative(filter));
    }

    /// <inheritdoc/>
    /// <exception cref="InvalidOperationException">A frame is already being drawn.</exception>
    public void BeginFrame(Color32 clear)
    {
        _guard.Check(nameof(BeginFrame));
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFrame) throw new InvalidOperationException("BeginFrame was called twice without EndFrame in between.");

        EnsureTarget(Math.Max(1, Rl.GetScreenWidth()), Math.Max(1, Rl.GetScreenHeight()));
        Rl.BeginDrawing();
        Rl.BeginTextureMode(_target);
        Rl.ClearBackground(new RlColor(clear.R, clear.G, clear.B, clear.A));
        _inFrame = true;
        _clip = null;
        _drawCalls = 0;
    }

    /// <inheritdoc/>
    /// <exception cref="InvalidOperationException">No frame is being drawn.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The rectangle has a negative width or height.</exception>
    public void SetClip(RectInt? clip)
    {
        _guard.Check(nameof(SetClip));
        RequireFrame(nameof(SetClip));
        if (clip is { } c && (c.Width < 0 || c.Height < 0))
            throw new ArgumentOutOfRangeException(nameof(clip), $"Clip rectangle {c} has a negative size.");
        if (clip == _clip) return;

        // Scissoring applies when the batch is drawn, so what was queued under the old clip must go first.
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (clip is not { } r)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var area = r.Intersect(new RectInt(0, 0, _target.Texture.Width, _target.Texture.Height));
        Rlgl.EnableScissorTest();
        // The scissor box counts rows from the bottom of the target.
        Rlgl.Scissor(area.X, _target.Texture.Height - area.Bottom, area.Width, area.Height);
    }

    /// <inheritdoc/>
    /// <exception cref="InvalidOperationException">No frame is being drawn.</exception>
    /// <exception cref="ArgumentException">The vertex count is not a multiple of four, or the texture is unknown.</exception>
    public void DrawQuads(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        _guard.Check(nameof(DrawQuads));
        RequireFrame(nameof(DrawQuads));
        if (vertices.Length % 4 != 0)
            throw new ArgumentException($"DrawQuads needs four vertices per quad, got {vertices.Length}.", nameof(vertices));
        var tex = Find(texture, nameof(texture));
        _drawCalls++;
        if (vertices.Length == 0) return;

        if (_vao != 0)
        {
            DrawQuadsAsArrays(tex.Id, vertices);
            return;
        }
        Rlgl.SetTexture(tex.Id);
        for (int start = 0; start < vertices.Length; start += QuadsPerChunk * 4)
        {
            var chunk = vertices.Slice(start, Math.Min(QuadsPerChunk * 4, vertices.Length - start));
            Rlgl.CheckRenderBatchLimit(chunk.Length);
            // Given in the order top-left, bottom-left, bottom-right, top-right on a y-down target,
            // the quad winds counter-clockwise after projection, which is the front face: the
            // batcher's back-face culling keeps it.
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var v in chunk)
            {
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <inheritdoc/>
    /// <exception cref="InvalidOperationException">No frame is being drawn.</exception>
    public void EndFrame()
    {
        _guard.Check(nameof(EndFrame));
        RequireFrame(nameof(EndFrame));
        if (_clip is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _clip = null;
        }
        Rl.EndTextureMode();

        // Copy without blending: the target's alpha is whatever blending left there, and the
        // window must show the colours exactly as drawn. The target is stored bottom row first,
        // hence the negative source height.
        var size = new Vector2(_target.Texture.Width, _target.Texture.Height);
        Rlgl.DisableColorBlend();
        Rl.DrawTextureRec(_target.Texture, new Rectangle(0, 0, size.X, -size.Y), Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        // One poll just before the present, which can take a few milliseconds of its own; then the
        // present polls, and the wait for the target frame rate polls on.
        _input.Poll();
        Rl.EndDrawing(); // presents, then polls
        _input.Capture();
        _input.Pacer.Wait(_input);

        _inFrame = false;
        _hasFrame = true;
        LastFrameDrawCalls = _drawCalls;
        FramesEnded++;
    }

    /// <summary>
    /// Writes the last ended frame as an opaque RGB PNG of the window's drawable size; the folder is
    /// created when missing and the file appears whole or not at all. Called while a frame is being
    /// drawn it saves what that frame has drawn so far. Returns false when no frame has been drawn
    /// yet. Throws <see cref="ArgumentException"/> for an empty path and <see cref="IOException"/>
    /// when the file cannot be written.
    /// </summary>
    public unsafe bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _guard.Check(nameof(SaveScreenshot));
        if (!_hasFrame && !_inFrame) return false;
        if (_inFrame) Rlgl.DrawRenderBatchActive();

        byte[] png;
        var image = Rl.LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Data == null)
                throw new IOException($"Could not read the frame back from the GPU to save '{path}'.");
            Rl.ImageFlipVertical(ref image);
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int length = 0;
            byte* encoded;
            fixed (byte* ext = ".png\0"u8)
                encoded = Rl.ExportImageToMemory(image, (sbyte*)ext, &length);
            if (encoded == null || length <= 0)
                throw new IOException($"Could not encode the frame as PNG to save '{path}'.");
            png = new ReadOnlySpan<byte>(encoded, length).ToArray();
            Rl.MemFree(encoded);
        }
        finally
        {
            Rl.UnloadImage(image);
        }

        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = full + "." + Environment.ProcessId + ".png.tmp";
        try
        {
            File.WriteAllBytes(temp, png);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return true;
    }

    internal void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var tex in _textures.Values) Rl.UnloadTexture(tex);
        _textures.Clear();
        DestroyVertexArrays();
        if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
        _target = default;
    }

    private void EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
        _target = Rl.LoadRenderTexture(width, height);
        if (_target.Id == 0)
            throw new InvalidOperationException($"Could not create the {width}x{height} off-screen frame target.");
        Rl.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _hasFrame = false;
    }

    private static unsafe Texture2D Upload(int width, int height, ReadOnlySpan<byte> rgba, TextureFilterMode filter)
    {
        Texture2D tex;
        fixed (byte* pixels = rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Rl.LoadTextureFromImage(image);
        }
        if (tex.Id == 0)
            throw new InvalidOperationException($"The GPU refused a {width}x{height} texture.");
        Rl.SetTextureFilter(tex, ToNative(filter));
        // Atlases pack images edge to edge; repeating would bleed the opposite edge in when filtering.
        Rl.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static TextureFilter ToNative(TextureFilterMode filter) => filter switch
    {
        TextureFilterMode.Point => TextureFilter.Point,
        TextureFilterMode.Bilinear => TextureFilter.Bilinear,
        _ => throw new ArgumentOutOfRangeException(nameof(filter), $"Unknown texture filter {(int)filter}."),
    };

    private static void CheckPixelCount(int width, int height, ReadOnlySpan<byte> rgba)
    {
        long needed = (long)width * height * 4;
        if (rgba.Length < needed)
            throw new ArgumentException($"{width}x{height} RGBA pixels need {needed} bytes, got {rgba.Length}.", nameof(rgba));
    }

    private Texture2D Find(TextureHandle texture, string paramName) =>
        _textures.TryGetValue(texture.Id, out var tex)
            ? tex
            : throw new ArgumentException($"Texture {texture.Id} does not exist (never created, or destroyed).", paramName);

    private void RequireFrame(string member)
    {
        if (!_inFrame) throw new InvalidOperationException($"{member} must be called between BeginFrame and EndFrame.");
    }
}
