/*
 * Forwards each read to the clock of whichever world is current at that moment, so no time value
 * is cached here.
 */
using Albedo.Engine.Hosting;

namespace Albedo.Engine.Timing;

/// <summary>Reads the current world's clock.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;

    public static float GameTime => World.Current.Clock.Time;

    public static float UnscaledTime => World.Current.Clock.UnscaledTime;

    public static int FrameCount => World.Current.Clock.FrameCount;

    public static float RealtimeSinceStartup => World.Current.Clock.RealtimeSinceStartup;

    public static float TimeScale
    {
        get => World.Current.Clock.TimeScale;
        // Shows in DeltaTime from the clock's next BeginFrame, where the scale is multiplied in.
        set => World.Current.Clock.TimeScale = value;
    }
}
