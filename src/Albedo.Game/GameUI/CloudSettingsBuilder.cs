using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using TarnwickEngine.Localization;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>Builds the cloud copy's block of the settings into its place: the account row and the cloud sync row.</summary>
public static class CloudSettingsBuilder
{
    public const float ROW_HEIGHT = 84f;
    public const float ROW_GAP = 10f;
    /// <summary>The height the block takes in the settings panel.</summary>
    public const float HEIGHT = 2f * ROW_HEIGHT + ROW_GAP;

    private static readonly Color RowColor = new(0.93f, 0.93f, 0.95f);

    public static UICloudSettings Build(RectTransform slot)
    {
        var settings = slot.GameObject.AddComponent<UICloudSettings>();

        var account = Row("Account", slot, 0f);
        var accountButton = account.GameObject.AddComponent<Button>();
        accountButton.TintByState = false;
        settings._accountRowBtn = accountButton;
        settings._firstPartyImg = Icon(account);
        settings._firstPartyTxt = Caption(account, 32, -20f);
        settings._firstPartyStatusTxt = MakeLabel("Status", account, "", 24, GameBarsBuilder.Muted, bold: false);
        Place(settings._firstPartyStatusTxt, 24f);
        settings._firstPartyBtn = Toggle(account, out _);
        FinishRow(account);

        var sync = Row("CloudSync", slot, ROW_HEIGHT + ROW_GAP);
        // Behind the switch: takes the taps the switch refuses while sync is on with an error.
        var background = sync.GameObject.AddComponent<Button>();
        background.TintByState = false;
        settings._cloudSyncBackgroundRaycastableBtn = background;
        settings._cloudSyncImg = Icon(sync);
        settings._cloudSyncTxt = Caption(sync, 36, 0f);
        LocalizeText.On(settings._cloudSyncTxt, CloudTexts.CLOUD_SYNC);
        settings._cloudSyncBtn = Toggle(sync, out _);
        FinishRow(sync);
        return settings;
    }

    private static RectTransform Row(string name, RectTransform slot, float fromTop)
    {
        var band = Rect(name, slot).GameObject.AddComponent<Image>();
        band.Sprite = SpriteLibrary.Get("ui_panel");
        band.Type = ImageType.Sliced;
        band.Color = RowColor;
        var rt = band.RectTransform;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.OffsetMin = new Vector2(-10f, -fromTop - ROW_HEIGHT);
        rt.OffsetMax = new Vector2(10f, -fromTop);
        return rt;
    }

    private static Image Icon(RectTransform row)
    {
        var icon = Rect("Icon", row).GameObject.AddComponent<Image>();
        icon.Sprite = SpriteLibrary.Get("ui_circle");
        icon.RaycastTarget = false;
        var rt = icon.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(28f, 28f);
        rt.AnchoredPosition = new Vector2(34f, 0f);
        Mirror(row, rt, null);
        return icon;
    }

    private static Label Caption(RectTransform row, float size, float y)
    {
        var caption = MakeLabel("Caption", row, "", size, GameBarsBuilder.Ink, bold: true);
        caption.Wrap = false;
        Place(caption, y == 0f ? 0f : -1f);
        return caption;
    }

    // A text between the icon and the switch: on the whole row's height (0), its upper half (-1) or lower part (24).
    private static void Place(Label label, float where)
    {
        label.HorizontalAlignment = HorizontalAlignment.Left;
        label.Wrap = false;
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0f, where == 0f ? 0f : where < 0f ? 0.42f : 0f);
        rt.AnchorMax = new Vector2(1f, where == 0f ? 1f : where < 0f ? 1f : 0.45f);
        rt.OffsetMin = new Vector2(62f, where > 0f ? 6f : 4f);
        rt.OffsetMax = new Vector2(-170f, where < 0f ? -6f : -4f);
        Mirror((RectTransform)rt.Parent!, rt, label);
    }

    // The row's pieces change sides right to left: the mirror is made once the row is complete, with all of them.
    private static void Mirror(RectTransform row, RectTransform rt, Label? label)
    {
        var parts = row.GameObject.GetComponent<RowParts>() ?? row.GameObject.AddComponent<RowParts>();
        parts.Rects.Add(rt);
        if (label is not null)
            parts.Labels.Add(label);
    }

    private static void FinishRow(RectTransform row)
    {
        if (row.GameObject.GetComponent<RowParts>() is not { } parts)
            return;
        var mirror = row.GameObject.AddComponent<ReadingDirectionMirror>();
        mirror.m_mirroredRects.AddRange(parts.Rects);
        mirror.m_mirroredLabels.AddRange(parts.Labels);
        mirror.Refresh();
    }

    /// <summary>What a row being built will mirror.</summary>
    private sealed class RowParts : Component
    {
        public readonly List<RectTransform> Rects = [];
        public readonly List<Label> Labels = [];
    }

    /// <summary>The switch at the row's end: a track and its knob; the whole area takes the press.</summary>
    private static UIToggleBtn Toggle(RectTransform row, out RectTransform area)
    {
        area = Rect("Toggle", row);
        area.AnchorMin = area.AnchorMax = new Vector2(1f, 0.5f);
        area.Pivot = new Vector2(1f, 0.5f);
        area.SizeDelta = new Vector2(150f, ROW_HEIGHT);
        area.AnchoredPosition = new Vector2(-14f, 0f);
        var hit = area.GameObject.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var button = area.GameObject.AddComponent<Button>();
        button.TintByState = false;

        var toggle = SettingsPopupBuilder.SwitchTrack(area, hit, button, on: false);
        Mirror(row, area, null);
        return toggle;
    }
}
