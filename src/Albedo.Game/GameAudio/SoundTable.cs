/*
 * Pairs game events with audio clips as plain data, with no playback or loading logic of its own.
 * One array holds a record per event giving the clip and its play settings, and a second array
 * repeats the event types of the lesson's clips. The two are tied only by hand: the nine events in
 * the second list are exactly the entries marked Preload: false in the first, and nothing here
 * checks that they agree. Adding, removing or renaming a lesson sound therefore means editing both
 * lists. Both arrays are shared static state; readonly fixes the reference, not the elements, so a
 * write to an element would be seen by every reader.
 */
using GameMechanics.Events;

namespace GameAudio;

/// <summary>One authored line of the sound table: the event, the clip (a file of content/audio without .wav) and how it plays.</summary>
public readonly record struct SoundEntry(GameEventType Type, string Clip, bool Music = false, float Volume = 1f, bool Loop = false, bool Preload = true);

/// <summary>
/// Which sound each event makes. The clips are made by tools/Albedo.SoundTool; several events may share a
/// clip, each with a source of its own. The lesson's clips are not kept in memory: the tutorial loads them
/// when it starts and lets them go when it ends.
/// </summary>
public static class SoundTable
{
    /// <summary>
    /// Each event type occurs once here, so a lookup by type has one answer; keep it so when adding
    /// a line. Clips may repeat, because volume belongs to the entry and not to the file:
    /// "popup_close" has volume 1 for OnPopupClosing but 0.7 for OnCurrencyRelatedPopupClosing, and
    /// "banner_in" has 1 and 0.6 in the same way. Renaming a clip file thus means changing every
    /// line that names it. Arguments left out take the record's defaults, so a bare pair such as
    /// OnMoveStart with "slide" is a non-music, non-looping sound at volume 1 with Preload true.
    /// The two music entries set Loop as well as Music, since neither flag implies the other.
    /// </summary>
    public static readonly SoundEntry[] Entries =
    [
        new(GameEventType.OnMoveStart, "slide"),
        new(GameEventType.OnCubeCaptured, "capture"),
        new(GameEventType.OnGameOver, "win"),
        new(GameEventType.OnGameOverSliderStar1, "star_1"),
        new(GameEventType.OnGameOverSliderStar2, "star_2"),
        new(GameEventType.OnGameOverSliderStar3, "star_3"),
        new(GameEventType.OnGameOverAfterSliderEnds1Star, "result_1"),
        new(GameEventType.OnGameOverAfterSliderEnds2Stars, "result_2"),
        new(GameEventType.OnGameOverAfterSliderEnds3Stars, "result_3"),
        new(GameEventType.GenericButtonClickPointerClick, "button"),
        new(GameEventType.ButtonAppearGenericSoundEvent, "button_appear", Volume: 0.8f),
        new(GameEventType.OnHomePlayBtnClick, "play_button"),
        new(GameEventType.OnLevelSelectedInList, "list_select"),
        new(GameEventType.OnSectionSelectedInList, "list_select"),
        new(GameEventType.OnPopupOpening, "popup_open"),
        new(GameEventType.OnPopupClosing, "popup_close"),
        new(GameEventType.OnPopupSubPanelOpeningSoundEvent, "subpanel"),
        new(GameEventType.OnCurrencyRelatedPopupOpened, "subpanel"),
        new(GameEventType.OnCurrencyRelatedPopupClosing, "popup_close", Volume: 0.7f),
        new(GameEventType.InGameNotificationStartsDisplaying, "notify_in"),
        new(GameEventType.InGameNotificationStartsHiding, "notify_out"),
        new(GameEventType.OnLevelUnlockedSoundEvent, "unlock_level"),
        new(GameEventType.OnSectionUnlockedSoundEvent, "unlock_section"),
        new(GameEventType.LumiteRewardSingleSoundEvent, "coin_single"),
        new(GameEventType.LumiteRewardDoubleSoundEvent, "coin_double"),
        new(GameEventType.FreeVideoAdPackOpenSoundEvent, "gift_open"),
        new(GameEventType.RotationalControllerLoadingSoundEvent, "board_in"),
        new(GameEventType.RotationalControllerScalingDownSoundEvent, "board_out"),
        new(GameEventType.RotationalControllerScaledDownSoundEvent, "board_gone"),
        new(GameEventType.OnCubeSelectedSoundEvent, "select"),
        new(GameEventType.OnMovementDotStartsDisplayingSoundEvent, "dots_show"),
        new(GameEventType.OnMovementDotStartsHidingSoundEvent, "dots_hide"),
        new(GameEventType.OnHintsBtnClickSoundEvent, "hint_button"),
        new(GameEventType.OnHintBought, "hint_bought"),
        new(GameEventType.AppearSoundGeneric, "appear"),
        new(GameEventType.AppearSoundGeneric2, "appear_low"),
        new(GameEventType.AppearSoundGeneric3, "appear_high"),
        new(GameEventType.AppearSoundGeneric4, "appear_low", Volume: 0.8f),
        new(GameEventType.GameStartTargetBannerManagerStartsDisplaying, "banner_in"),
        new(GameEventType.GameStartTargetBannerManagerStartsHiding, "banner_out"),
        new(GameEventType.GameTargetBannerFadeIn, "banner_in", Volume: 0.6f),
        new(GameEventType.GameTargetBannerFadeOutSoundEvent, "banner_out", Volume: 0.6f),
        new(GameEventType.OnNextLevelButtonBounce, "next_bounce"),
        new(GameEventType.OnFireworksLaunch, "fireworks"),
        new(GameEventType.FairyDust, "fairy_dust"),
        new(GameEventType.OnGameOverGiftBounce, "gift_bounce"),
        new(GameEventType.OnGatchaBoxShake, "gift_shake"),
        new(GameEventType.OnGatchaBoxTopJumps, "gift_open"),
        new(GameEventType.OnGatchaBoxFadeOut, "gift_fade"),
        new(GameEventType.OnStoreVideoAdIconBounce, "store_bounce"),
        new(GameEventType.OnThankYou, "thank_you"),
        new(GameEventType.OnSkinPurchasedEvent, "skin_bought"),
        new(GameEventType.SkinPreviewNavButtonShowSoundEvent, "nav_show"),
        new(GameEventType.SkinPreviewNavButtonHideSoundEvent, "nav_hide"),
        new(GameEventType.OnLudraIntro, "tutorial_intro", Preload: false),
        new(GameEventType.OnTutorialAppearGeneric2SoundEventNP, "tutorial_appear_2", Preload: false),
        new(GameEventType.OnTutorialAppearGeneric3SoundEventNP, "tutorial_appear_3", Preload: false),
        new(GameEventType.OnTutorialAppearGeneric4SoundEventNP, "tutorial_appear_4", Preload: false),
        new(GameEventType.OnTutorialAppearGeneric5SoundEventNP, "tutorial_appear_5", Preload: false),
        new(GameEventType.OnTutorialAppearGeneric6SoundEventNP, "tutorial_appear_6", Preload: false),
        new(GameEventType.OnTutorialAppearGeneric7SoundEventNP, "tutorial_appear_7", Preload: false),
        new(GameEventType.OnTutorialRegularTextAppearsNP, "tutorial_text", Preload: false),
        new(GameEventType.OnTutorialDisappearGeneric4SoundEventNP, "tutorial_disappear", Preload: false),
        new(GameEventType.LudraThemeSoundEvent, "music_menu", Music: true, Loop: true),
        new(GameEventType.LudraInGameThemeSoundEvent, "music_game", Music: true, Loop: true),
    ];

    /// <summary>The events whose clips only the lesson uses.</summary>
    public static readonly GameEventType[] TutorialOnly =
    [
        GameEventType.OnLudraIntro,
        GameEventType.OnTutorialAppearGeneric2SoundEventNP,
        GameEventType.OnTutorialAppearGeneric3SoundEventNP,
        GameEventType.OnTutorialAppearGeneric4SoundEventNP,
        GameEventType.OnTutorialAppearGeneric5SoundEventNP,
        GameEventType.OnTutorialAppearGeneric6SoundEventNP,
        GameEventType.OnTutorialAppearGeneric7SoundEventNP,
        GameEventType.OnTutorialRegularTextAppearsNP,
        GameEventType.OnTutorialDisappearGeneric4SoundEventNP,
    ];
}
