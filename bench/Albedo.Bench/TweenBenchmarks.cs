/*
 * Gives 500 targets two endless tweens each, one on a vector and one on a float, and times a
 * single step of the runner that holds them.
 */
using System.Numerics;
using Albedo.Engine.Tweening;
using BenchmarkDotNet.Attributes;

namespace Albedo.Bench;

/// <summary>One runner update over 1000 live tweens (endless loops, so the set stays the same).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private sealed class Target
    {
        public Vector3 Position;
        public float Alpha;
    }

    private readonly TweenRunner _runner = new();
    private readonly Target[] _targets = new Target[500];

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < _targets.Length; i++)
        {
            var t = _targets[i] = new Target();
            // Durations rise by a millisecond per target, from 0.5 to 0.999 seconds, so the loops
            // do not all turn round in the same step. The static lambdas capture nothing and take
            // the target as an argument.
            _runner.To(t, static x => x.Position, static (x, v) => x.Position = v, new Vector3(1f, 2f, 3f), 0.5f + i * 0.001f)
                .SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);
            _runner.To(t, static (x, v) => x.Alpha = v, 0f, 1f, 0.25f + i * 0.001f).SetLoops(-1);
        }
        // A step of zero time lets the runner take up the new tweens before anything is measured.
        _runner.Update(0f, 0f);
    }

    [Benchmark]
    public void Step1000Tweens() => _runner.Update(1f / 60f, 1f / 60f);
}
