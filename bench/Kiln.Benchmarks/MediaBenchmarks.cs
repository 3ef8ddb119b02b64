using Kiln.Tests.Shared;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.UI;

namespace Kiln.Benchmarks;

/// <summary>
/// One stroke of the scratch card (radius 10) on a 512 x 512 card, its upload to the headless renderer
/// included, against a plain loop that clears the same disc of alpha in the same pixels and uploads once.
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*ScratchStroke*'
/// </summary>
public class ScratchStrokeBenchmarks
{
    private HeadlessWorld _w = null!;
    private UIScrapeImage _card = null!;
    private Texture _plain = null!;
    private HeadlessRenderer _renderer = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _w = new HeadlessWorld();
        _renderer = _w.Backend.Renderer;
        var pixels = new byte[512 * 512 * 4];
        Array.Fill(pixels, (byte)255);
        var node = new Node("card", typeof(RectTransform));
        ((RectTransform)node.Transform).SizeDelta = new System.Numerics.Vector2(512, 512);
        node.AddComponent<Image>().Sprite = Sprite.Create(new Texture(512, 512, pixels), "card");
        _card = node.AddComponent<UIScrapeImage>();
        _card.radius = 10;
        _w.Step();
        _card.mTexture!.GetHandle(_renderer);
        _plain = new Texture(512, 512, (byte[])pixels.Clone());
        _plain.GetHandle(_renderer);
    }

    [GlobalCleanup]
    public void Cleanup() => _w.Dispose();

    // Strokes walk over the card so that most of each one clears opaque pixels (the card is reset when used up).
    private (int X, int Y) NextCentre()
    {
        _step = (_step + 1) % (25 * 25);
        return (10 + _step % 25 * 20, 10 + _step / 25 * 20);
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var (px, py) = NextCentre();
        if (_step == 0) Array.Fill(_plain.Pixels, (byte)255);
        var p = _plain.Pixels;
        for (int i = -10; i < 10; i++)
        {
            int row = (511 - (py + i)) * 512;
            for (int j = -10; j < 10; j++)
                if (j * j + i * i <= 100) p[(row + px + j) * 4 + 3] = 0;
        }
        _plain.Apply();
        _plain.GetHandle(_renderer);
    }

    [Benchmark]
    public void ScratchStroke()
    {
        var (px, py) = NextCentre();
        if (_step == 0) Array.Fill(_card.mTexture!.Pixels, (byte)255);
        _card.Erase(px, py);
        _card.mTexture!.GetHandle(_renderer);
    }
}

/// <summary>
/// 32 looping voices mixed by the headless audio device for one 60 Hz frame (735 stereo frames), against a
/// loop doing the same sample arithmetic (nearest sample at a step, volume, sum into the stereo buffer).
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*VoiceMix*'
/// </summary>
public class VoiceMixBenchmarks
{
    public const int Voices = 32;
    private const int Frames = SilentAudioDevice.OutputRate / 60;

    private readonly SilentAudioDevice _device = new();
    private readonly float[] _out = new float[Frames * 2];
    private float[] _samples = null!;
    private readonly double[] _positions = new double[Voices];
    private readonly double[] _steps = new double[Voices];

    [GlobalSetup]
    public void Setup()
    {
        const int rate = 22050;
        int n = rate; // one second, mono 16 bit
        var wav = WavFile.Mono16(rate, n, i => (short)(MathF.Sin(i * 0.05f) * 3000));
        _samples = new float[n];
        for (int i = 0; i < n; i++) _samples[i] = (short)(MathF.Sin(i * 0.05f) * 3000) / 32768f;
        var sound = _device.LoadSound(wav, "tone");
        for (int v = 0; v < Voices; v++)
        {
            var voice = _device.Play(sound, 0.5f, loop: true);
            float pitch = 0.75f + v * 0.02f;
            _device.SetPitch(voice, pitch);
            _steps[v] = pitch * rate / (double)SilentAudioDevice.OutputRate;
        }
    }

    [Benchmark(Baseline = true)]
    public void SampleArithmetic()
    {
        Array.Clear(_out);
        var samples = _samples;
        int count = samples.Length;
        for (int v = 0; v < Voices; v++)
        {
            double pos = _positions[v], step = _steps[v];
            for (int f = 0; f < Frames; f++)
            {
                int i = (int)pos;
                if (i >= count)
                {
                    pos -= count;
                    i = (int)pos;
                }
                float s = samples[i];
                _out[2 * f] += s * 0.5f;
                _out[2 * f + 1] += s * 0.5f;
                pos += step;
            }
            _positions[v] = pos;
        }
    }

    [Benchmark]
    public void HeadlessDevice() => _device.Mix(_out);
}
