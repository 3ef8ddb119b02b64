using Kiln.Engine.Backend;
using Kiln.Engine.Rendering;

namespace Kiln.Benchmarks;

/// <summary>A headless backend whose renderer copies every quad into an upload buffer, as a real backend does, and
/// counts the draw calls and quads: the drawing benchmarks measure the engine's work up to the driver.</summary>
internal sealed class BenchBackend(int width, int height) : IPlatformBackend
{
    public string Name => "counting";
    public HeadlessWindow Window { get; } = new(width, height);
    public BenchRenderer Renderer { get; } = new();
    public SimulatedInput Input { get; } = new();
    public SilentAudioDevice Audio { get; } = new();
    public IDesktopServices Desktop { get; } = new HeadlessDesktop();
    IWindow IPlatformBackend.Window => Window;
    IRenderer IPlatformBackend.Renderer => Renderer;
    IInputSource IPlatformBackend.Input => Input;
    IAudioDevice IPlatformBackend.Audio => Audio;

    public void Dispose()
    {
    }
}

/// <summary>The renderer of <see cref="BenchBackend"/>; with <see cref="Record"/> it keeps a copy of each draw call's quads.</summary>
internal sealed class BenchRenderer : IRenderer
{
    private readonly Vertex[] _upload = new Vertex[1 << 16];
    private int _next = 1;
    private int _calls;
    private int _quads;

    public bool Record { get; set; }
    public List<(TextureHandle Texture, Vertex[] Vertices)> Recorded { get; } = new();
    public int LastFrameDrawCalls { get; private set; }
    public int LastFrameQuads { get; private set; }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(_next++);
    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) { }
    public void DestroyTexture(TextureHandle texture) { }

    public void BeginFrame(Color32 clear)
    {
        _calls = 0;
        _quads = 0;
        if (Record) Recorded.Clear();
    }

    public void SetClip(RectInt? clip) { }

    public void DrawQuads(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        _calls++;
        _quads += vertices.Length / 4;
        if (Record) Recorded.Add((texture, vertices.ToArray()));
        // The copy a real backend makes into its vertex buffer, in chunks of the buffer's size.
        for (int at = 0; at < vertices.Length; at += _upload.Length)
            vertices.Slice(at, Math.Min(_upload.Length, vertices.Length - at)).CopyTo(_upload);
    }

    public void EndFrame()
    {
        LastFrameDrawCalls = _calls;
        LastFrameQuads = _quads;
    }

    public bool SaveScreenshot(string path) => false;
}
