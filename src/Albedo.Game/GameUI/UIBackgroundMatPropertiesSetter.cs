using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;

namespace GameUI;

/// <summary>
/// A two-colour vertical gradient, top colour to bottom colour, drawn as thin bands of plain colour, and its
/// blend from the colours shown to new ones.
/// </summary>
public sealed class UIBackgroundMatPropertiesSetter : Component
{
    public const int BANDS = 48;

    public Image[] _bands = [];
    private Color _color1 = Color.White;
    private Color _color2 = Color.White;
    private Color _from1, _from2, _to1, _to2;
    private TweenHandle _lerpTweener;
    private Action<float>? _step;

    public Color Color1 => _color1;

    public Color Color2 => _color2;

    /// <summary>Makes the bands under this rectangle, top first (a small rectangle needs fewer).</summary>
    public void Build(int bands = BANDS)
    {
        var rt = (RectTransform)Transform;
        _bands = new Image[bands];
        for (int i = 0; i < bands; i++)
        {
            var band = UILayout.Rect("Band" + i, rt);
            band.AnchorMin = new System.Numerics.Vector2(0f, 1f - (i + 1) / (float)bands);
            band.AnchorMax = new System.Numerics.Vector2(1f, 1f - i / (float)bands);
            // A hair of overlap so no seam shows between two bands at any scale.
            band.OffsetMin = new System.Numerics.Vector2(0f, -1f);
            band.OffsetMax = System.Numerics.Vector2.Zero;
            var img = band.GameObject.AddComponent<Image>();
            img.RaycastTarget = false;
            _bands[i] = img;
        }
        Apply();
    }

    public void SetMaterialProperties(Color color1, Color color2)
    {
        _lerpTweener.Kill();
        _color1 = color1;
        _color2 = color2;
        Apply();
    }

    /// <summary>Blends from the colours shown now to the given ones (a running blend stops where it is).</summary>
    public void LerpToColors(Color color1, Color color2, float duration)
    {
        _lerpTweener.Kill();
        if (duration <= 0f)
        {
            SetMaterialProperties(color1, color2);
            return;
        }
        _from1 = _color1;
        _from2 = _color2;
        _to1 = color1;
        _to2 = color2;
        _step ??= Step;
        _lerpTweener = Tweens.To(_step, 0f, 1f, duration).SetTarget(this);
    }

    private void Step(float t)
    {
        _color1 = Color.Lerp(_from1, _to1, t);
        _color2 = Color.Lerp(_from2, _to2, t);
        Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < _bands.Length; i++)
            _bands[i].Color = Color.Lerp(_color1, _color2, (i + 0.5f) / _bands.Length);
    }
}
