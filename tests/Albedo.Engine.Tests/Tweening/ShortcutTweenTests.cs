/*
 * Runs the tween shortcuts on transforms and UI components through stepped frames, and checks that
 * the properties reach their targets and that a destroyed object takes its tweens with it. One
 * test wires a runner into a world by hand; the other leaves the stepping to a HeadlessHost.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Hosting;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;

namespace Albedo.Engine.Tests.Tweening;

public class ShortcutTweenTests
{
    [Fact]
    public void UiAndTransformPropertiesReachTheirTargets()
    {
        var world = new World(1f / 60f);
        var runner = new TweenRunner();
        // The shortcuts take no runner argument, so the static one is set before the first of them
        // is called; the system added next advances it on each world step.
        Tweens.Runner = runner;
        world.AddSystem(FramePhase.Update, w => runner.Update(w.Clock.DeltaTime, w.Clock.UnscaledDeltaTime));
        var canvas = new GameObject("canvas", RectTransform.Factory);
        canvas.AddComponent<Canvas>();
        var obj = new GameObject("panel", RectTransform.Factory);
        obj.Transform.SetParent(canvas.Transform, false);
        var rt = (RectTransform)obj.Transform;
        var image = obj.AddComponent<Image>();
        var group = obj.AddComponent<CanvasGroup>();

        rt.TweenAnchoredPosition(new Vector2(100, -50), 0.5f).SetEase(Ease.OutSine);
        rt.TweenLocalScale(2f, 0.5f);
        group.TweenAlpha(0f, 0.5f);
        image.TweenColor(Color.Red, 0.5f);
        image.TweenFillAmount(0.25f, 0.5f);
        rt.TweenLocalEulerAngles(new Vector3(0, 0, 90), 0.5f);
        // 0.5 s is 30 frames; the ten extra ones leave room for finished tweens to be recycled
        // before Kill counts them.
        for (int i = 0; i < 40; i++)
            world.Step();

        Assert.Equal(new Vector2(100, -50), rt.AnchoredPosition);
        Assert.Equal(new Vector3(2, 2, 2), rt.LocalScale);
        Assert.Equal(0f, group.Alpha);
        Assert.True(Approx.Equal(Color.Red, image.Color));
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(90f, rt.LocalEulerAngles.Z, 2);
        Assert.Equal(0, Tweens.Kill(rt)); // all done and recycled
    }
}

public class TweensEndWithTheirObjectTests
{
    [Fact]
    public void DestroyingAnObjectKillsTheTweensAimedAtIt()
    {
        using var host = new HeadlessHost();
        var doomed = new GameObject("doomed");
        var kept = new GameObject("kept");
        var a = doomed.Transform.TweenLocalPosition(new System.Numerics.Vector3(5, 0, 0), 1f);
        var b = kept.Transform.TweenLocalPosition(new System.Numerics.Vector3(5, 0, 0), 1f);
        host.Step(5);
        GameObject.Destroy(doomed);
        host.Step(2);
        // Both tweens make the same move for the same time, so the destroyed target is what sets
        // them apart.
        Assert.False(a.IsActive);
        Assert.True(b.IsActive);
    }
}
