/*
 * Computes a scale factor and a reference-pixels-per-unit value and writes both to the canvas on
 * the same object. OnEnable looks the canvas up and Handle then runs at once and on every Update,
 * picking the handler for the current mode. Each handler passes its results to two setters that
 * remember the last value written and skip the canvas when nothing has changed. Disabling the
 * component puts the values back to 1 and 100.
 */
using System.Numerics;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;

namespace TarnwickEngine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object from the screen. Besides the usual width/height
/// weight it has a second weight that takes over on screens wider (or narrower) than a chosen aspect ratio,
/// so one layout can follow the height on most screens and the width on very narrow ones.
/// </summary>
public class AspectRatioCanvasScaler : Component
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
        ConstantPhysicalSize = 2,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    /// <summary>
    /// Chooses the side of m_aspectRatioForSecondaryMode on which the secondary weight replaces the
    /// primary one; an aspect exactly equal to it keeps the primary.
    /// </summary>
    public enum AspectRatioSecondaryMode
    {
        None = 0,
        AboveAspectRatio = 1,
        BelowAspectRatio = 2,
    }

    public enum Unit
    {
        Centimeters = 0,
        Millimeters = 1,
        Inches = 2,
        Points = 3,
        Picas = 4,
    }

    private const float MIN_REFERENCE_COMPONENT = 0.00001f;
    /// <summary>
    /// The base cancels out, provided the logarithms and the power in ScaleForScreen use the same
    /// one.
    /// </summary>
    protected const float kLogBase = 2f;

    public ScaleMode m_UiScaleMode = ScaleMode.ConstantPixelSize;
    public float m_ReferencePixelsPerUnit = 100f;
    public float m_ScaleFactor = 1f;
    public Vector2 m_ReferenceResolution = new(800f, 600f);
    public ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float m_MatchWidthOrHeight;
    public AspectRatioSecondaryMode m_aspectRatioSecondaryMode = AspectRatioSecondaryMode.None;
    public float m_aspectRatioForSecondaryMode;
    public float m_matchWidthOrHeightSecondary;
    public Unit m_PhysicalUnit = Unit.Points;
    public float m_FallbackScreenDPI = 96f;
    public float m_DefaultSpriteDPI = 96f;
    public float m_DynamicPixelsPerUnit = 1f;

    private Canvas? m_Canvas;
    /// <summary>
    /// Last values written by the setters below. They start at the same 1 and 100 that OnDisable
    /// restores, so a first result equal to them is not written.
    /// </summary>
    private float m_PrevScaleFactor = 1f;
    private float m_PrevReferencePixelsPerUnit = 100f;

#pragma warning disable IDE1006 // the toolkit's own property names
    public ScaleMode uiScaleMode { get => m_UiScaleMode; set => m_UiScaleMode = value; }

    public float referencePixelsPerUnit { get => m_ReferencePixelsPerUnit; set => m_ReferencePixelsPerUnit = value; }

    /// <summary>
    /// The floor of 0.01 holds only for writes through this property; the public field takes any
    /// value.
    /// </summary>
    public float scaleFactor { get => m_ScaleFactor; set => m_ScaleFactor = MathF.Max(0.01f, value); }

    public Vector2 referenceResolution
    {
        get => m_ReferenceResolution;
        // ScaleForScreen divides by both components, so neither may be zero.
        set => m_ReferenceResolution = new Vector2(AwayFromZero(value.X), AwayFromZero(value.Y));
    }

    public ScreenMatchMode screenMatchMode { get => m_ScreenMatchMode; set => m_ScreenMatchMode = value; }

    public float matchWidthOrHeight { get => m_MatchWidthOrHeight; set => m_MatchWidthOrHeight = value; }

    public Unit physicalUnit { get => m_PhysicalUnit; set => m_PhysicalUnit = value; }

    public float fallbackScreenDPI { get => m_FallbackScreenDPI; set => m_FallbackScreenDPI = value; }

    public float defaultSpriteDPI { get => m_DefaultSpriteDPI; set => m_DefaultSpriteDPI = value; }

    public float dynamicPixelsPerUnit { get => m_DynamicPixelsPerUnit; set => m_DynamicPixelsPerUnit = value; }
#pragma warning restore IDE1006

    /// <summary>The scale factor a screen of that size gets in <see cref="ScaleMode.ScaleWithScreenSize"/>.</summary>
    public float ScaleForScreen(float width, float height)
    {
        float rw = m_ReferenceResolution.X, rh = m_ReferenceResolution.Y;
        switch (m_ScreenMatchMode)
        {
            case ScreenMatchMode.MatchWidthOrHeight:
            {
                float aspect = width / height;
                bool secondary = (m_aspectRatioSecondaryMode == AspectRatioSecondaryMode.BelowAspectRatio && aspect < m_aspectRatioForSecondaryMode)
                    || (m_aspectRatioSecondaryMode == AspectRatioSecondaryMode.AboveAspectRatio && aspect > m_aspectRatioForSecondaryMode);
                float m = Math.Clamp(secondary ? m_matchWidthOrHeightSecondary : m_MatchWidthOrHeight, 0f, 1f);
                // Blends the two ratios as logarithms, so that doubling one and halving the other
                // cancel out at weight 0.5. For a 1600x600 screen and an 800x600 reference, a = 1
                // and b = 0: weight 0 gives 2, weight 1 gives 1, and 0.5 gives about 1.41.
                float a = MathF.Log(width / rw, kLogBase), b = MathF.Log(height / rh, kLogBase);
                return MathF.Pow(kLogBase, a + (b - a) * m);
            }
            case ScreenMatchMode.Expand:
                // The smaller ratio keeps the whole reference area on screen: 1600x600 against
                // 800x600 gives 1.
                return MathF.Min(width / rw, height / rh);
            case ScreenMatchMode.Shrink:
                // The larger ratio lets the reference area overflow on one axis: the same screen
                // gives 2.
                return MathF.Max(width / rw, height / rh);
            default:
                return 1f;
        }
    }

    protected override void OnEnable()
    {
        // Must come before Handle, which does nothing while the canvas is null.
        m_Canvas = GetComponent<Canvas>();
        Handle();
    }

    protected override void Update() => Handle();

    protected override void OnDisable()
    {
        SetScaleFactor(1f);
        SetReferencePixelsPerUnit(100f);
    }

    public virtual void Handle()
    {
        // Also covers a missing canvas; a nested canvas is left alone.
        if (m_Canvas is not { IsRootCanvas: true })
            return;
        // The engine's canvases are all drawn in screen space; HandleWorldCanvas serves a subclass that has one.
        switch (m_UiScaleMode)
        {
            case ScaleMode.ConstantPixelSize:
                HandleConstantPixelSize();
                break;
            case ScaleMode.ScaleWithScreenSize:
                HandleScaleWithScreenSize();
                break;
            case ScaleMode.ConstantPhysicalSize:
                HandleConstantPhysicalSize();
                break;
        }
    }

    public virtual void HandleWorldCanvas()
    {
        SetScaleFactor(m_DynamicPixelsPerUnit);
        SetReferencePixelsPerUnit(m_ReferencePixelsPerUnit);
    }

    public virtual void HandleConstantPixelSize()
    {
        SetScaleFactor(m_ScaleFactor);
        SetReferencePixelsPerUnit(m_ReferencePixelsPerUnit);
    }

    public virtual void HandleScaleWithScreenSize()
    {
        var screen = GameObject.World.Screen;
        SetScaleFactor(ScaleForScreen(screen.Width, screen.Height));
        SetReferencePixelsPerUnit(m_ReferencePixelsPerUnit);
    }

    public virtual void HandleConstantPhysicalSize()
    {
        float dpi = GameObject.World.Screen.Dpi;
        // A reported DPI of 0 counts as unknown.
        if (dpi == 0f)
            dpi = m_FallbackScreenDPI;
        float u = UnitsPerInch(m_PhysicalUnit);
        // Makes one canvas unit one physical unit: at 96 DPI in points the factor is 96 / 72,
        // about 1.33, and with the default 100 and 96 the reference pixels per unit become 72 *
        // 100 / 96 = 75.
        SetScaleFactor(dpi / u);
        SetReferencePixelsPerUnit(u * m_ReferencePixelsPerUnit / m_DefaultSpriteDPI);
    }

    public static float UnitsPerInch(Unit unit) => unit switch
    {
        Unit.Centimeters => 2.54f,
        Unit.Millimeters => 25.4f,
        Unit.Inches => 1f,
        Unit.Points => 72f,
        Unit.Picas => 6f,
        _ => 1f,
    };

    protected void SetScaleFactor(float scaleFactor)
    {
        // Compares with the last value written here, not with what the canvas holds, so a change
        // made to the canvas elsewhere stays until the computed value differs.
        if (scaleFactor == m_PrevScaleFactor || m_Canvas is null)
            return;
        m_Canvas.ScaleFactor = scaleFactor;
        m_PrevScaleFactor = scaleFactor;
    }

    protected void SetReferencePixelsPerUnit(float referencePixelsPerUnit)
    {
        if (referencePixelsPerUnit == m_PrevReferencePixelsPerUnit || m_Canvas is null)
            return;
        m_Canvas.ReferencePixelsPerUnit = referencePixelsPerUnit;
        m_PrevReferencePixelsPerUnit = referencePixelsPerUnit;
    }

    /// <summary>
    /// Moves values closer to zero than the minimum out to it, keeping the sign; zero itself
    /// becomes positive.
    /// </summary>
    private static float AwayFromZero(float v) =>
        MathF.Abs(v) < MIN_REFERENCE_COMPONENT ? (v < 0f ? -MIN_REFERENCE_COMPONENT : MIN_REFERENCE_COMPONENT) : v;
}
