using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Backend;
using Kiln.Engine.Raylib;
using Kiln.Engine.Rendering;

namespace Kiln.Benchmarks;

/// <summary>
/// A whole frame of the windowed renderer (begin, two draw calls of 6,500 quads in all, end and present) with its
/// quads handed to the driver as one vertex array per call, against the native library's immediate-mode batcher
/// (one native call per vertex attribute), the baseline. Each case opens its own hidden window, so it needs a
/// display: run it under Xvfb.
/// Run: xvfb-run -a dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*WindowDraw*'
/// </summary>
[MemoryDiagnoser]
public class WindowDrawBenchmarks
{
    public const int Quads = 6500;

    private RaylibBackend _backend = null!;
    private TextureHandle _texture;
    private Vertex[] _first = null!;
    private Vertex[] _second = null!;

    [GlobalSetup(Target = nameof(Immediate_Frame))]
    public void SetupImmediate() => Setup(immediate: true);

    [GlobalSetup(Target = nameof(VertexArray_Frame))]
    public void SetupArrays() => Setup(immediate: false);

    private void Setup(bool immediate)
    {
        _backend = new RaylibBackend(new RaylibBackendOptions { Width = 540, Height = 960, Hidden = true, ImmediateQuads = immediate });
        var pixels = new byte[16 * 16 * 4];
        Array.Fill(pixels, (byte)200);
        _texture = _backend.Renderer.CreateTexture(16, 16, pixels);
        var all = new Vertex[Quads * 4];
        for (int q = 0; q < Quads; q++)
        {
            float x = q % 50 * 10, y = q / 50 * 7;
            var c = new Color32((byte)q, (byte)(q >> 8), 128, 255);
            all[q * 4] = new Vertex(new Vector2(x, y), new Vector2(0, 0), c);
            all[q * 4 + 1] = new Vertex(new Vector2(x, y + 8), new Vector2(0, 1), c);
            all[q * 4 + 2] = new Vertex(new Vector2(x + 8, y + 8), new Vector2(1, 1), c);
            all[q * 4 + 3] = new Vertex(new Vector2(x + 8, y), new Vector2(1, 0), c);
        }
        _first = all[..(5000 * 4)];
        _second = all[(5000 * 4)..];
    }

    [GlobalCleanup]
    public void Cleanup() => _backend.Dispose();

    [Benchmark(Baseline = true)]
    public int Immediate_Frame() => Frame();

    [Benchmark]
    public int VertexArray_Frame() => Frame();

    private int Frame()
    {
        var r = _backend.Renderer;
        r.BeginFrame(new Color32(20, 20, 30, 255));
        r.DrawQuads(_texture, _first);
        r.DrawQuads(TextureHandle.White, _second);
        r.EndFrame();
        return r.LastFrameDrawCalls;
    }
}
