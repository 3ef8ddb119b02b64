using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Tweens;

namespace Kiln.Benchmarks;

/// <summary>
/// 1,000 running tweens of local positions (out-quad, yoyo for ever, 0.5 to 2 s) stepped by one frame of 1/60 s,
/// against a hand-written loop that keeps the same 1,000 clocks and writes the same eased, lerped positions into
/// the same kind of transforms. Only the tween step runs, not a whole frame.
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*Tween*'
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public const int Count = 1000;

    private HeadlessWorld _w = null!;
    private TweenManager _tweens = null!;
    private Transform[] _manual = null!;
    private Vector3[] _from = null!;
    private Vector3[] _to = null!;
    private float[] _duration = null!;
    private float[] _time = null!;

    [GlobalSetup]
    public void Setup()
    {
        _w = new HeadlessWorld();
        _manual = new Transform[Count];
        _from = new Vector3[Count];
        _to = new Vector3[Count];
        _duration = new float[Count];
        _time = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            var to = new Vector3(i % 40, i / 40, 0);
            float d = 0.5f + i % 7 * 0.25f;
            var tweened = new Node("t" + i).Transform;
            Tween.LocalMove(tweened, to, d).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
            _manual[i] = new Node("m" + i).Transform;
            _to[i] = to;
            _duration[i] = d;
        }
        _tweens = TweenManager.For(_w.World);
        _w.Step(); // the tweens start and read their start values
        if (_tweens.Count != Count) throw new InvalidOperationException($"{_tweens.Count} tweens run, not {Count}.");
    }

    [GlobalCleanup]
    public void Cleanup() => _w.Dispose();

    [Benchmark(Baseline = true)]
    public void HandWritten()
    {
        const float dt = 1f / 60;
        for (int i = 0; i < Count; i++)
        {
            float d = _duration[i];
            float t = _time[i] += dt;
            int loop = (int)(t / d);
            float local = (t - loop * d) / d;
            if ((loop & 1) == 1) local = 1f - local;
            float e = local * (2f - local);
            _manual[i].LocalPosition = _from[i] + (_to[i] - _from[i]) * e;
        }
    }

    [Benchmark]
    // The step reads the world's frame time, which the set-up frame left at 1/60 s.
    public void Tweens() => _tweens.Advance();
}
