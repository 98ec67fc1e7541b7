using Albedo.Engine.Tweening;

namespace Albedo.Engine.Tests.Tweening;

/// <summary>A runner stepped at a fixed 1/60 s, a value to tween and a log of callbacks by frame.</summary>
internal sealed class TweenTestBed
{
    public const float Dt = 1f / 60f;

    public TweenRunner Runner { get; } = new();

    public int Frame { get; private set; }

    public float Value;

    public List<string> Events { get; } = [];

    public void Step(int frames = 1, float timeScale = 1f)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame++;
            Runner.Update(Dt * timeScale, Dt);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the frame it held on (or -1).</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (done())
                return Frame;
        }
        return -1;
    }

    public Action Note(string name) => () => Events.Add($"{name}@{Frame}");

    /// <summary>A linear float tween of <see cref="Value"/> from 0 to 1.</summary>
    public TweenHandle Linear(float duration, float from = 0f, float to = 1f) =>
        Runner.To(v => Value = v, from, to, duration).SetEase(Ease.Linear);

    /// <summary>Every callback of a tween, logged under <paramref name="name"/>.</summary>
    public TH Watch<TH>(TH handle, string name)
        where TH : struct, ITweenHandle =>
        handle.OnStart(Note(name + ".start")).OnStepComplete(Note(name + ".step")).OnComplete(Note(name + ".complete"))
            .OnKill(Note(name + ".kill")).OnRewind(Note(name + ".rewind"));
}
