namespace Albedo.Engine.Tweening;

/// <summary>Anything that names a tween: lets the settings in <see cref="TweenSettings"/> serve both handle types.</summary>
public interface ITweenHandle
{
    TweenHandle Handle { get; }
}
