using Albedo.Engine.Scenes;

namespace Albedo.Engine.Timing;

/// <summary>
/// The game's entry point to frame tasks. Inside a routine:
/// <code>
/// yield return 0f;                               // next frame
/// yield return FrameTasks.WaitSeconds(0.3f);     // 0.3 s of game time
/// yield return FrameTasks.WaitUntilDone(other);  // until another task ends
/// yield return FrameTasks.WaitFor(sceneLoad);    // until a scene operation is done
/// </code>
/// </summary>
public static class FrameTasks
{
    /// <summary>Set by the host that owns the frame loop.</summary>
    public static FrameTaskScheduler? Scheduler { get; set; }

    /// <summary>Yield this to wait one frame.</summary>
    public const float NextFrame = 0f;

    private static FrameTaskScheduler S => Scheduler ?? throw new InvalidOperationException("No frame task scheduler is running.");

    public static FrameTaskHandle Run(IEnumerator<float> routine, GameObject? owner = null, string? tag = null) => S.Start(routine, owner, tag);

    public static FrameTaskHandle CallDelayed(float seconds, Action action, GameObject? owner = null, string? tag = null) =>
        S.CallDelayed(seconds, action, owner, tag);

    public static int Stop(string tag) => S.StopAll(tag);

    public static int Stop(GameObject owner) => S.StopAll(owner);

    public static bool IsRunning(string tag) => S.IsRunning(tag);

    /// <summary>The time at which to resume; yield it.</summary>
    public static float WaitSeconds(float seconds)
    {
        var clock = Clock;
        return seconds <= 0f ? NextFrame : (float)(clock.TimeAsDouble + seconds);
    }

    /// <summary>Waits in unscaled time (menus that run while the game is paused).</summary>
    public static float WaitSecondsUnscaled(float seconds)
    {
        var t = CurrentTask("WaitSecondsUnscaled");
        t.ResumeAtUnscaled = Clock.UnscaledTimeAsDouble + Math.Max(0f, seconds);
        return float.NaN;
    }

    public static float WaitUntilDone(FrameTaskHandle other)
    {
        var t = CurrentTask("WaitUntilDone");
        t.WaitingFor = other;
        return float.NaN;
    }

    public static float WaitFor(IFrameWait? wait)
    {
        var t = CurrentTask("WaitFor");
        t.WaitingOn = wait;
        return float.NaN;
    }

    /// <summary>Waits until <paramref name="condition"/> holds (checked once per frame). Pass a cached delegate in hot code.</summary>
    public static float WaitUntil(Func<bool> condition)
    {
        var t = CurrentTask("WaitUntil");
        t.WaitUntil = condition;
        return float.NaN;
    }

    internal static GameClock Clock => Hosting.World.Current.Clock;

    private static FrameTask CurrentTask(string what) =>
        S.Current ?? throw new InvalidOperationException($"FrameTasks.{what} can only be yielded from inside a running frame task.");
}
