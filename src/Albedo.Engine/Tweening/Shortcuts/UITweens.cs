/*
 * Starts each tween through Tweens.To with the UI component as target, a getter for its current
 * value and a setter for new ones, both static lambdas that receive the component and so capture
 * nothing.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.UI;

namespace Albedo.Engine.Tweening;

/// <summary>Tweens of the UI properties screens animate: position, size, scale, alpha, colour, fill.</summary>
public static class UITweens
{
    public static TweenHandle TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration) =>
        Tweens.To(t, static x => x.AnchoredPosition, static (x, v) => x.AnchoredPosition = v, end, duration);

    public static TweenHandle TweenSizeDelta(this RectTransform t, Vector2 end, float duration) =>
        Tweens.To(t, static x => x.SizeDelta, static (x, v) => x.SizeDelta = v, end, duration);

    public static TweenHandle TweenAlpha(this CanvasGroup g, float end, float duration) =>
        Tweens.To(g, static x => x.Alpha, static (x, v) => x.Alpha = v, end, duration);

    public static TweenHandle TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.To(g, static x => x.Color, static (x, v) => x.Color = v, end, duration);

    /// <summary>
    /// The setter reads the colour again on each write and replaces only its alpha, so red, green
    /// and blue changed meanwhile are kept. A TweenColor on the same graphic writes alpha too, so
    /// the later write wins.
    /// </summary>
    public static TweenHandle TweenAlpha(this Graphic g, float end, float duration) =>
        Tweens.To(g, static x => x.Color.A, static (x, v) => x.Color = x.Color.WithAlpha(v), end, duration);

    public static TweenHandle TweenFillAmount(this Image i, float end, float duration) =>
        Tweens.To(i, static x => x.FillAmount, static (x, v) => x.FillAmount = v, end, duration);
}
