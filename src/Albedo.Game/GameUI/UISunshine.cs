using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// Rays of light turning slowly behind a three-star result: thin soft quads about the rectangle's centre,
/// alternately long and short. Made once; a frame only turns them.
/// </summary>
public sealed class UISunshine : Component
{
    public const float TURN_DEGREES_PER_SECOND = 14f;

    private RectTransform _rays = null!;
    private float _angle;

    public float Angle => _angle;

    public void Build(int rays, float radius, Color color)
    {
        _rays = Rect("Rays", (RectTransform)Transform);
        CenterOn(_rays, Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < rays; i++)
        {
            float length = i % 2 == 0 ? radius : radius * 0.7f;
            var ray = Rect("Ray" + i, _rays).GameObject.AddComponent<Image>();
            ray.Color = color.WithAlpha(color.A * (i % 2 == 0 ? 1f : 0.7f));
            ray.RaycastTarget = false;
            var rt = ray.RectTransform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0f);
            rt.SizeDelta = new Vector2(radius * 0.07f, length);
            rt.AnchoredPosition = Vector2.Zero;
            rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Tau * i / rays);
        }
    }

    protected override void Update()
    {
        // With reduced motion the rays stand still.
        if (GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
            return;
        _angle = (_angle + TURN_DEGREES_PER_SECOND * Time.DeltaTime) % 360f;
        _rays.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * (MathF.PI / 180f));
    }
}
