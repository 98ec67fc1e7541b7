using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;

namespace Albedo.Engine.Tweening;

/// <summary>
/// Tweens of a transform's pose. The getters and setters are static lambdas, so starting one allocates
/// nothing once the tween pool is warm; the transform is the tween's target (kill them with
/// <c>Tweens.Kill(transform)</c>).
/// </summary>
public static class TransformTweens
{
    public static TweenHandle TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, static x => x.LocalPosition, static (x, v) => x.LocalPosition = v, end, duration);

    public static TweenHandle TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, static x => x.Position, static (x, v) => x.Position = v, end, duration);

    public static TweenHandle TweenLocalScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, static x => x.LocalScale, static (x, v) => x.LocalScale = v, end, duration);

    public static TweenHandle TweenLocalScale(this Transform t, float end, float duration) =>
        TweenLocalScale(t, new Vector3(end), duration);

    public static TweenHandle TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Tweens.To(t, static x => x.LocalRotation, static (x, v) => x.LocalRotation = v, end, duration);

    public static TweenHandle TweenRotation(this Transform t, Quaternion end, float duration) =>
        Tweens.To(t, static x => x.Rotation, static (x, v) => x.Rotation = v, end, duration);

    /// <summary>Turns to Euler angles (degrees, Z then X then Y).</summary>
    public static TweenHandle TweenLocalEulerAngles(this Transform t, Vector3 end, float duration) =>
        TweenLocalRotation(t, MathUtil.Euler(end), duration);
}
