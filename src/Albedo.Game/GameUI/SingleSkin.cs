using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using GameData;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;
using Content = GameUI.LudraInGameSingleNotification.ContentInfo;

namespace GameUI;

/// <summary>
/// One entry of the skins list: the skin's background, three sample cubes in its colours turning slowly, its
/// name with an "in use" badge when the player owns it, or its price when not. A tap picks an owned skin and
/// opens the preview of one not owned. The texts come ready from the list, and the list follows the current
/// skin for its entries, so scrolling (entries switched off and on again) makes no garbage.
/// </summary>
public sealed class SingleSkin : Component
{
    /// <summary>Degrees a sample cube turns per second: a full turn in three seconds.</summary>
    public const float CUBE_TURN_DEGREES_PER_SECOND = 120f;

    public enum PanelType
    {
        Premium = 0,
        SubPremiumUnlocked = 1,
        SubPremiumLocked = 2,
    }

    /// <summary>What one entry shows.</summary>
    public struct Data
    {
        public string m_locKeyName;
        public VisualProperties m_visualProperties;
        public SkinsData.Type m_type;
        public PremiumSkin m_premiumSkin;

        public readonly int Number => m_type == SkinsData.Type.Premium && m_premiumSkin is not null ? m_premiumSkin.Number : -1;
    }

    /// <summary>A sample cube: the type it is painted as and the view that draws it.</summary>
    public struct CubeProp
    {
        public Cube.Type m_cubeType;
        public Cube.SubType m_cubeSubType;
        public SkinCubeView m_meshRenderer;
    }

    // Authored by the popup's builder.
    public RectTransform _contentTransform = null!;
    public UIBackgroundMatPropertiesSetter _backgroundMatPropertiesSetter = null!;
    public RectTransform _premiumSkinPanel = null!;
    public CubeProp _premiumCubeColor1Prop;
    public CubeProp _premiumCubeColor2Prop;
    public CubeProp _premiumCubeColor3Prop;
    public RectTransform _premiumSkinUnlockedPanel = null!;
    public Label _premiumSkinUnlockedNameTxt = null!;
    public RectTransform _premiumSkinUnlockedCurrentBadgeImg = null!;
    public RectTransform _premiumSkinLockedPanel = null!;
    public Label _premiumSkinLockedNameTxt = null!;
    public Label _premiumSkinLockedPriceTxt = null!;
    public string _purchaseSkinPopupTitleLocKey = SkinsTexts.PURCHASE_TITLE;
    public string _purchaseSkinPopupConfirmationLocKey = SkinsTexts.PURCHASE_CONFIRMATION;
    public string _skinPurchasedLocKey = SkinsTexts.PURCHASED;

    /// <summary>The list the entry belongs to (its ready texts).</summary>
    public SkinsScrollList? _list;

    private readonly Dictionary<PanelType, RectTransform> _panelDict = [];
    private PanelType _currentSubPanelType;
    private float _contentScale = 1f;
    private float _turn;
    private readonly Action _onSkinPurchased;

    public SingleSkin() => _onSkinPurchased = OnSkinPurchased;

    public Data SkinData { get; private set; }

    public PanelType CurrentSubPanelType => _currentSubPanelType;

    /// <summary>Whether the "in use" badge shows.</summary>
    public bool CurrentBadgeShown => _premiumSkinUnlockedCurrentBadgeImg.GameObject.ActiveInHierarchy;

    /// <summary>The scale the carousel gives the entry's content.</summary>
    public float ContentScale => _contentScale;

    public IEnumerable<SkinCubeView> SampleCubes =>
        [_premiumCubeColor1Prop.m_meshRenderer, _premiumCubeColor2Prop.m_meshRenderer, _premiumCubeColor3Prop.m_meshRenderer];

    protected override void Awake()
    {
        _panelDict[PanelType.Premium] = _premiumSkinPanel;
        _panelDict[PanelType.SubPremiumUnlocked] = _premiumSkinUnlockedPanel;
        _panelDict[PanelType.SubPremiumLocked] = _premiumSkinLockedPanel;
    }

    /// <summary>Shows a skin: its background, name or price, its sample cubes, and the badge when it is in use.</summary>
    public void Refresh(Data skinData, int index)
    {
        SkinData = skinData;
        var colors = skinData.m_visualProperties.m_backgroundColors;
        var top = colors.Length > 0 ? colors[0] : Color.White;
        _backgroundMatPropertiesSetter.SetMaterialProperties(top, colors.Length > 1 ? colors[1] : top);

        bool owned = PlayerLocalData.Current?.IsSkinDataUnlocked(skinData.m_type, skinData.Number) ?? false;
        _currentSubPanelType = owned ? PanelType.SubPremiumUnlocked : PanelType.SubPremiumLocked;
        if (_list is { } list)
        {
            string name = list.NameText(index);
            _premiumSkinUnlockedNameTxt.Text = name;
            _premiumSkinLockedNameTxt.Text = name;
            _premiumSkinLockedPriceTxt.Text = list.PriceText(index);
        }
        // A light skin takes dark writing, a dark one light writing.
        var ink = IsLight(top) ? GameBarsBuilder.Ink : Color.White;
        _premiumSkinUnlockedNameTxt.Color = ink;
        _premiumSkinLockedNameTxt.Color = ink;

        Paint(ref _premiumCubeColor1Prop, skinData.m_visualProperties);
        Paint(ref _premiumCubeColor2Prop, skinData.m_visualProperties);
        Paint(ref _premiumCubeColor3Prop, skinData.m_visualProperties);

        _premiumSkinPanel.GameObject.SetActive(true);
        _premiumSkinUnlockedPanel.GameObject.SetActive(owned);
        _premiumSkinLockedPanel.GameObject.SetActive(!owned);
        RefreshBadge();
    }

    internal static bool IsLight(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B > 0.55f;

    private static void Paint(ref CubeProp prop, VisualProperties visual)
    {
        var looks = GameMechanics.Animations.CubeLooks.Source;
        var props = looks is GameMechanics.Animations.CubeLooks table
            ? table.GetCubeMatProps(prop.m_cubeType, prop.m_cubeSubType, visual)
            : ServicesManager.ResourcesManager?.GetCubeMatProps(prop.m_cubeType, prop.m_cubeSubType, visual) ?? default;
        prop.m_meshRenderer.Paint(props);
    }

    /// <summary>Shows the "in use" badge exactly when this owned skin is the current one (the list calls it on a change).</summary>
    public void RefreshBadge()
    {
        var data = PlayerLocalData.Current;
        bool current = _currentSubPanelType == PanelType.SubPremiumUnlocked && data is not null
            && data.m_currentSkinData == new SkinsData.SerializableData(SkinData.m_type, SkinData.Number);
        if (_premiumSkinUnlockedCurrentBadgeImg.GameObject.ActiveSelf != current)
            _premiumSkinUnlockedCurrentBadgeImg.GameObject.SetActive(current);
    }

    protected override void LateUpdate()
    {
        // The three cubes turn together, a third of a turn apart; with reduced motion they stand at their first pose.
        if (GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
            _turn = 0f;
        else
            _turn = (_turn + CUBE_TURN_DEGREES_PER_SECOND * Time.DeltaTime) % 360f;
        _premiumCubeColor1Prop.m_meshRenderer.Angle = _turn;
        _premiumCubeColor2Prop.m_meshRenderer.Angle = (_turn + 30f) % 360f;
        _premiumCubeColor3Prop.m_meshRenderer.Angle = (_turn + 60f) % 360f;
    }

    /// <summary>An owned skin becomes the one in use; one not owned opens its preview.</summary>
    public void OnClick()
    {
        if (PlayerLocalData.Current is not { } data || SkinData.m_premiumSkin is null)
            return;
        if (_currentSubPanelType == PanelType.SubPremiumUnlocked)
        {
            if (data.m_currentSkinData != new SkinsData.SerializableData(SkinData.m_type, SkinData.Number))
                data.SetCurrentSkinData(SkinData.m_type, SkinData.Number);
            return;
        }
        SkinsPopup.Instance?.OnSingleSkinClick(this);
    }

    /// <summary>Asks the player to confirm the purchase; the confirmation buys it.</summary>
    public void RequestPurchase()
    {
        var price = StoreData.GetRichTextFormattedPrice(SkinData.m_premiumSkin.m_scPrice, false, false, StoreData.LumiteColor.White);
        GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.PurchaseTheme,
            new TarnwickEngine.Localization.LocalizationManager.LocalizedTextGetterOptions(price),
            _onSkinPurchased, _purchaseSkinPopupTitleLocKey, _purchaseSkinPopupConfirmationLocKey);
    }

    /// <summary>
    /// The purchase is confirmed: the price is spent through the rewards' book, the skin is added and put in use,
    /// and a notification says so. A balance that no longer covers the price (spent meanwhile) buys nothing.
    /// </summary>
    public void OnSkinPurchased()
    {
        if (PlayerLocalData.Current is not { } data || SkinData.m_premiumSkin is not { } skin)
            return;
        if (data.IsSkinDataUnlocked(SkinData.m_type, skin.Number))
            return;
        if (ServicesManager.RewardsManager is not { } rewards || !rewards.TryPurchaseSkin(skin))
            return;
        data.SetCurrentSkinData(SkinData.m_type, skin.Number);
        SkinsPopup.Instance?.OnSkinBought(this);
        LudraInGameNotificationsManager.Instance?.DisplayNotification(new Content
        {
            m_type = Content.Type.SkinPurchased,
            m_descriptionCenter = UITexts.Get(_skinPurchasedLocKey),
        });
        ServicesManager.GameEventsManager?.FireEvent(GameEventType.OnSkinPurchasedEvent);
    }

    /// <summary>The carousel: full size in the middle of the list, down to the list's least scale one place away.</summary>
    public void OnScrollPositionChanged(SkinsScrollListParams listParams, float x)
    {
        float scale = 0f;
        var ranges = listParams.m_itemsPosRangeProperties;
        for (int i = 0; i < ranges.Length; i++)
        {
            var r = ranges[i];
            float a = r.m_rangePositionsX[0], b = r.m_rangePositionsX[1];
            if (x < a || x > b)
                continue;
            if (!r.m_lerpScale || b <= a)
                scale = 1f;
            else
            {
                float t = (x - a) / (b - a);
                scale = r.m_inverseLerpScale ? 1f - t : t;
            }
            break;
        }
        scale = listParams.m_minScale + (1f - listParams.m_minScale) * scale;
        if (scale == _contentScale)
            return;
        _contentScale = scale;
        _contentTransform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
