using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Text;
using Albedo.Engine.UI;
using GameResources;

using TarnwickEngine.Localization;

namespace GameUI;

/// <summary>
/// Says in words, in the middle of the game screen, that no level can be played (every main level file
/// missing or unreadable), instead of leaving an empty board. Hidden whenever the main mode has a level.
/// </summary>
public sealed class NoPlayableLevelNotice : Component
{
    public const string KEY = UITexts.NO_PLAYABLE_LEVEL;

    public Label? _label;

    public static NoPlayableLevelNotice Build()
    {
        var root = new GameObject("NoPlayableLevelCanvas", RectTransform.Factory);
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = InGameNotificationsBuilder.SORTING_ORDER - 1;
        GameCanvasScaling.AddTo(root);
        var label = GameBarsBuilder.Rect("Message", root.Transform).GameObject.AddComponent<Label>();
        var rt = label.RectTransform;
        rt.Stretch();
        rt.OffsetMin = new Vector2(48f, 0f);
        rt.OffsetMax = new Vector2(-48f, 0f);
        LocalizeText.On(label, KEY);
        label.Wrap = true;
        label.FontSize = 36;
        label.Color = GameBarsBuilder.Ink;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.RaycastTarget = false;
        var notice = root.AddComponent<NoPlayableLevelNotice>();
        notice._label = label;
        root.SetActive(true);
        return notice;
    }

    /// <summary>True when the main mode has no level to play.</summary>
    public static bool NoLevelPlayable =>
        ServicesManager.ResourcesManager?.MainGameMode?.m_levelsInfo.Levels is not { Count: > 0 };

    /// <summary>The message is on screen.</summary>
    public bool Showing => _label is { GameObject.ActiveInHierarchy: true };

    protected override void Start()
    {
        bool show = NoLevelPlayable;
        _label?.GameObject.SetActive(show);
        if (show)
            Log.Error("NoPlayableLevelNotice", "No main level can be played: the level files are missing or damaged; the log names the files at fault.");
    }
}
