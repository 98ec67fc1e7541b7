/*
 * Checks how a sequence places tweens, gaps and callbacks on one timeline and plays them forward,
 * in loops, backwards, or straight to the end, and what a kill leaves behind. Tests build a
 * sequence, advance the test bed frame by frame, and compare _bed.Events, whose entries read
 * name@frame; a quarter of a second is 15 frames. The fields _a, _b and _c receive tweened values.
 * Building has to end before the first step, because a started sequence refuses more pieces.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Tweening;

namespace Albedo.Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly TweenTestBed _bed = new();
    private float _a, _b, _c;

    /// <summary>
    /// The tweened value is thrown away; the piece exists for its start and complete events.
    /// </summary>
    private TweenHandle Piece(string name, float duration)
    {
        float sink = 0f;
        return _bed.Runner.To(v => sink = v, 0f, 1f, duration)
            .OnStart(_bed.Note(name + ".start")).OnComplete(_bed.Note(name + ".complete"));
    }

    [Fact]
    public void PiecesRunWhereAppendJoinInsertPrependAndIntervalsPutThem()
    {
        var s = _bed.Runner.Sequence()
            .Append(Piece("a", 0.25f))        // 0.00 - 0.25
            .Join(Piece("b", 0.5f))           // 0.00 - 0.50
            .AppendInterval(0.25f)            // length 0.75
            .AppendCallback(_bed.Note("c"))   // at 0.75
            .Insert(0.1f, Piece("d", 0.1f))   // 0.10 - 0.20
            .InsertCallback(0.5f, _bed.Note("e"))
            .Prepend(Piece("p", 0.25f));      // everything above moves 0.25 later
        _bed.Watch(s, "s");
        Assert.Equal(1f, s.Duration, 5);

        _bed.StepUntil(() => !s.IsActive);
        // After the prepend d begins at 0.35 s, which is frame 21. A piece starts on the first
        // frame past its begin, so d.start comes at 22, whereas a callback fires on the frame that
        // reaches its time, so e at 0.75 s comes at 45.
        Assert.Equal(
            [
                "s.start@1", "p.start@1", "p.complete@15", "a.start@16", "b.start@16", "d.start@22", "d.complete@27",
                "a.complete@30", "b.complete@45", "e@45", "c@60", "s.step@60", "s.complete@60", "s.kill@60",
            ],
            _bed.Events);
    }

    [Fact]
    public void NestedGetterTweensReadTheirStartWhenReachedAndKeepItForRestarts()
    {
        // Shrink, write a new label, grow back: the second half must start from the shrunk size.
        _a = 1f;
        var s = _bed.Runner.Sequence()
            .Append(_bed.Runner.To(() => _a, v => _a = v, 0.1f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(_bed.Note("label"))
            .Append(_bed.Runner.To(() => _a, v => _a = v, 1f, 0.2f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        for (int round = 0; round < 2; round++)
        {
            s.Restart();
            _bed.Step(6);
            // 0.2 s is 12 frames, so six steps are half way: (1 + 0.1) / 2 = 0.55, both shrinking
            // and growing. Had the second tween read its start when built, it would run from 1 to
            // 1 and never show 0.55.
            Assert.Equal(0.55f, _a, 4);
            _bed.Step(6);
            Assert.Equal(0.1f, _a, 4);
            _bed.Step(6);
            Assert.Equal(0.55f, _a, 4);
            _bed.Step(6);
            Assert.Equal(1f, _a, 4);
            Assert.True(s.IsComplete);
        }
        // The second round begins after frame 24, so its label comes at 24 + 12 = 36.
        Assert.Equal(["label@12", "label@36"], _bed.Events);
    }

    [Fact]
    public void RestartingLoopsResetThePiecesAndFireTheStartCallbackEachLoop()
    {
        var s = _bed.Runner.Sequence()
            .InsertCallback(0f, _bed.Note("at0"))
            .Append(_bed.Runner.To(v => _a = v, 0f, 1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(3);
        _bed.Watch(s, "s");
        _bed.Step(14);
        Assert.Equal(14f / 15f, _a, 4);
        _bed.Step(3);
        Assert.Equal(2f / 15f, _a, 4);
        _bed.StepUntil(() => !s.IsActive);
        // The end of one loop is the start of the next, so at0 fires on frames 15 and 30 right
        // after the step callback, but not on 45, where no loop follows.
        Assert.Equal(
            ["s.start@1", "at0@1", "s.step@15", "at0@15", "s.step@30", "at0@30", "s.step@45", "s.complete@45", "s.kill@45"],
            _bed.Events);
        Assert.Equal(1f, _a);
    }

    [Fact]
    public void YoyoSequenceRunsItsPiecesAndCallbacksBack()
    {
        var s = _bed.Runner.Sequence()
            .Append(_bed.Runner.To(v => _a = v, 0f, 1f, 0.25f).SetEase(Ease.Linear))
            .InsertCallback(0.1f, _bed.Note("mark"))
            .SetLoops(2, LoopType.Yoyo);
        _bed.Step(20);
        Assert.Equal(10f / 15f, _a, 4);
        _bed.StepUntil(() => !s.IsActive);
        Assert.Equal(0f, _a, 5);
        // 0.1 s is frame 6 going out. Coming back, the mark lies 0.15 s, or nine frames, after the
        // turn at 15, hence 24.
        Assert.Equal(["mark@6", "mark@24"], _bed.Events);
    }

    [Fact]
    public void PlayingBackwardsFromTheEndFiresEndCallbackFirstAndRewindsAtTheStart()
    {
        // Callbacks at the ends look at the direction, like a banner lifted going forward and dropped going back.
        SequenceHandle s = default;
        // Reads s when it fires, not when it is made, so it sees the handle assigned below.
        Action at = () => _bed.Events.Add($"{(s.IsBackwards ? "back" : "fwd")}@{_bed.Frame}");
        s = _bed.Runner.Sequence()
            .InsertCallback(0f, at)
            .Append(_bed.Runner.To(v => _a = v, 0f, 1f, 0.25f))
            .Join(_bed.Runner.To(v => _b = v, 2f, 3f, 0.1f))
            .AppendCallback(at)
            .SetAutoKill(false)
            .OnRewind(_bed.Note("rewind"));
        _bed.Step(20);
        Assert.True(s.IsComplete);
        s.PlayBackwards();
        _bed.Step(8);
        // Eight frames back leave the timeline at about 0.117 s, still beyond the 0.1 s at which
        // the joined piece ends.
        Assert.Equal(3f, _b); // the joined short piece waits until the timeline is back inside it
        _bed.Step(12);
        Assert.Equal(0f, _a);
        Assert.Equal(2f, _b);
        Assert.Equal(["fwd@1", "fwd@15", "back@21", "back@35", "rewind@35"], _bed.Events);
        Assert.True(s.IsActive);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void CompletingASequenceRunsEveryPieceAndCallbackToTheEnd()
    {
        var s = _bed.Runner.Sequence()
            .Append(_bed.Runner.To(v => _a = v, 0f, 1f, 1f).OnComplete(_bed.Note("a")))
            .AppendCallback(_bed.Note("mid"))
            .Append(_bed.Runner.To(v => _b = v, 0f, 5f, 1f).OnComplete(_bed.Note("b")));
        _bed.Watch(s, "s");
        _bed.Step(3);
        // Acts at once, without a step, so the events carry frame 3. The second piece had not
        // begun, yet it still gets its end value and its callback.
        s.Complete();
        Assert.Equal((1f, 5f), (_a, _b));
        Assert.Equal(["s.start@1", "a@3", "mid@3", "b@3", "s.complete@3", "s.kill@3"], _bed.Events);
    }

    [Fact]
    public void KillingASequenceRecyclesItAndEverythingInside()
    {
        var inner = _bed.Runner.To(v => _a = v, 0f, 1f, 1f);
        var s = _bed.Runner.Sequence().Append(inner).Append(_bed.Runner.To(v => _b = v, 0f, 1f, 1f));
        _bed.Step(5);
        using (var log = new CapturingLogSink())
        {
            inner.Pause(); // the sequence plays its pieces
            Assert.True(log.Contains("[TweenHandle]", LogLevel.Warning));
        }
        _bed.Step(5);
        Assert.True(_a > 0f);
        Assert.Equal(1, _bed.Runner.ActiveCount);
        s.Kill();
        Assert.False(inner.IsActive);
        _bed.Step();
        // Kill ends the handles at once, but the objects are in the pool after the next step: the
        // sequence and its two tweens make three.
        Assert.Equal(3, _bed.Runner.PooledCount);
        Assert.Equal(0, _bed.Runner.ActiveCount);

        // Killed before it ever stepped: its pieces are still listed next to it, and must be pooled once only.
        var early = _bed.Runner.Sequence();
        early.Append(_bed.Runner.To(v => _a = v, 0f, 1f, 1f)).Append(_bed.Runner.To(v => _b = v, 0f, 1f, 1f));
        early.Kill();
        _bed.Step();
        Assert.Equal(3, _bed.Runner.PooledCount);
        var reused = new[]
        {
            _bed.Runner.To(v => _a = v, 0f, 1f, 1f).Raw, _bed.Runner.To(v => _b = v, 0f, 1f, 1f).Raw,
            _bed.Runner.To(v => _c = v, 0f, 1f, 1f).Raw,
        };
        // An object pooled twice could be handed out twice and would show up here as a repeated
        // Raw.
        Assert.Equal(3, reused.Distinct().Count());
    }

    [Fact]
    public void BuildingAfterTheStartOrWithBadPiecesIsRefused()
    {
        using var log = new CapturingLogSink();
        var started = _bed.Runner.To(v => _a = v, 0f, 1f, 1f);
        var s = _bed.Runner.Sequence().AppendInterval(1f);
        _bed.Step();
        s.Append(_bed.Runner.To(v => _b = v, 0f, 1f, 1f));
        Assert.True(log.Contains("before it starts", LogLevel.Warning));

        var other = _bed.Runner.Sequence().Append(started).Append(default).AppendCallback(_bed.Note("ran"));
        Assert.True(log.Contains("already started", LogLevel.Warning));
        Assert.True(log.Contains("no longer active", LogLevel.Warning));
        // The refused pieces add no time, and a callback has no length.
        Assert.Equal(0f, other.Duration);
        var endless = _bed.Runner.To(v => _b = v, 0f, 1f, 0.1f).SetLoops(-1);
        other.Append(endless);
        Assert.True(log.Contains("endless loops", LogLevel.Warning));
        // The endless tween is accepted but counted as one loop of 0.1 s, which lets the sequence
        // finish within the ten steps.
        Assert.Equal(0.1f, other.Duration, 5);
        _bed.Step(10);
        Assert.False(other.IsActive);
        Assert.Equal(["ran@2"], _bed.Events);
    }
}
