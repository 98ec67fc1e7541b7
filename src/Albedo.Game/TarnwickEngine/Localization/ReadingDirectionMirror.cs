using System.Numerics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;

using TarnwickEngine.Core;

namespace TarnwickEngine.Localization;

/// <summary>
/// Mirrors a piece of layout that has a reading direction when the language reads right to left: the listed
/// rectangles swap sides within their parents (a number before its caption comes after it), and the listed
/// labels align to the other side. Switching back to a left-to-right language undoes it.
/// </summary>
public sealed class ReadingDirectionMirror : Component
{
    public List<RectTransform> m_mirroredRects = [];
    public List<Label> m_mirroredLabels = [];

    private bool _mirrored;
    private LanguageListener? _language;

    /// <summary>Whether the layout is mirrored now.</summary>
    public bool Mirrored => _mirrored;

    protected override void OnEnable()
    {
        (_language ??= new LanguageListener(Refresh)).Listen();
        Refresh();
    }

    protected override void OnDisable() => _language?.Stop();

    public void Refresh()
    {
        bool rtl = LocalizationManager.Instance?.IsRightToLeft ?? false;
        if (rtl == _mirrored)
            return;
        _mirrored = rtl;
        foreach (var rt in m_mirroredRects)
        {
            var min = rt.AnchorMin;
            var max = rt.AnchorMax;
            rt.AnchorMin = new Vector2(1f - max.X, min.Y);
            rt.AnchorMax = new Vector2(1f - min.X, max.Y);
            rt.Pivot = new Vector2(1f - rt.Pivot.X, rt.Pivot.Y);
            rt.AnchoredPosition = new Vector2(-rt.AnchoredPosition.X, rt.AnchoredPosition.Y);
        }
        foreach (var label in m_mirroredLabels)
        {
            label.HorizontalAlignment = label.HorizontalAlignment switch
            {
                HorizontalAlignment.Left => HorizontalAlignment.Right,
                HorizontalAlignment.Right => HorizontalAlignment.Left,
                var same => same,
            };
        }
    }
}
