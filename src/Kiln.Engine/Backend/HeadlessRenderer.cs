using Kiln.Engine.Rendering;

namespace Kiln.Engine.Backend;

/// <summary>
/// Keeps textures as sizes only and counts draws, so that tests can check batching and what was
/// drawn without a GPU. <see cref="LastFrame"/> holds the quads of the last ended frame.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly Dictionary<int, (int Width, int Height)> _textures = new();
    private readonly List<DrawRecord> _current = new();
    private int _nextId = 1;
    private int _drawCalls;

    /// <summary>One draw call: its texture, its clip and a copy of its vertices.</summary>
    public sealed record DrawRecord(TextureHandle Texture, RectInt? Clip, Vertex[] Vertices);

    public IReadOnlyList<DrawRecord> LastFrame { get; private set; } = Array.Empty<DrawRecord>();
    public int LastFrameDrawCalls { get; private set; }
    public int TextureCount => _textures.Count;
    public int FramesEnded { get; private set; }
    private RectInt? _clip;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4)
            throw new ArgumentException($"Texture of {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        int id = _nextId++;
        _textures[id] = (width, height);
        return new TextureHandle(id);
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
    }

    public void DestroyTexture(TextureHandle texture) => _textures.Remove(texture.Id);

    public void BeginFrame(Color32 clear)
    {
        _current.Clear();
        _drawCalls = 0;
        _clip = null;
    }

    public void SetClip(RectInt? clip) => _clip = clip;

    public void DrawQuads(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        _drawCalls++;
        _current.Add(new DrawRecord(texture, _clip, vertices.ToArray()));
    }

    public void EndFrame()
    {
        LastFrame = _current.ToArray();
        LastFrameDrawCalls = _drawCalls;
        FramesEnded++;
    }

    public bool SaveScreenshot(string path) => false;
}
