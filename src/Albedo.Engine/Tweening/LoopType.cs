namespace Albedo.Engine.Tweening;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Odd loops run back from the end to the start, retracing the same curve.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the last one ended, adding the same change again.</summary>
    Incremental,
}
