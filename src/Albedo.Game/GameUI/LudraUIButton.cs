using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameMechanics.Events;
using GameMechanics.Grid;
using TarnwickEngine.UI;

namespace GameUI;

/// <summary>
/// The game's button: it knows which of the game's buttons it is, refuses presses its screen does not accept
/// at this moment, and raises the button sound events.
/// </summary>
public class LudraUIButton : UIGenericButton
{
    /// <summary>Authored data names these by number: append only.</summary>
    public enum Type
    {
        HomePlayBtn, HomeStoreBtn, HomeCreditsBtn, MainMenuSettingsBtn, GameBottomBarUndoBtn, GameBottomBarReloadBtn,
        GameBottomBarSettingsBtn, GameBottomBarHintsBtn, GameBottomBarHintsPlusBtn, GameBottomBarHintsCloseBtn,
        MainMenuBottomBarBackHomeBtn, MainMenuBottomBarSectionsBtn, HomeCurrencyTxtBtn, TutorialSkipStepBtn,
        LevelInfoPlayBtn, PopupBackBtn, GameSettingsBackToMenuBtn, TutorialSkipBtn, CloudSyncSaveSelectionBtn,
        CloudSyncSaveSelectionConfirmationBtn, LevelSelectionUnlockedLevelBackgroundBtn,
        LevelSelectionLockedLevelBackgroundBtn, GameOverPopupNextLevelBtn, RatingPopupILoveLudra,
        RatingPopupIAmDisappointed, RatingPopupAnswerLater, RatingPopupGive5Stars, RatingPopupNoThanks,
        RatingPopupGiveMyOpinion, RatingPopupNotNow, HintsPopupRequestPurchaseBtn, HintsPopupOpenStoreAdditiveBtn,
        HomePaletteBtn, SingleSkinBtn, CreditsExternalLinkBtn, HintsPopupRequestWatchRewardedAd, SkinPreviewExitBtn,
        SkinPreviewLeftArrowBtn, SkinPreviewRightArrowBtn, SkinPreviewPurchaseBtn, RatingPopupDisappointedBackBtn,
        RatingPopupLoveLudraBackBtn, MainMenuSettingsNextLanguageBtn, MainMenuSettingsPreviousLanguageBtn,
        GameOverOpenGiftBtn, DonateExternalLinkBtn,
    }

    public Type _type;

    /// <summary>Whether a press is accepted now; screens this build does not have yet accept every press.</summary>
    public bool IsPressAccepted() => _type switch
    {
        Type.GameBottomBarUndoBtn => GameBottomBar.IsUndoMoveBtnInteractable(),
        Type.GameBottomBarReloadBtn => GameBottomBar.IsReloadBtnInteractable(),
        Type.GameBottomBarHintsBtn => GameBottomBar.IsHintBtnInteractable(),
        Type.GameBottomBarHintsPlusBtn => GameBottomBar.IsHintPlusBtnInteractable(),
        Type.GameBottomBarHintsCloseBtn => GameBottomBar.IsHintCloseBtnInteractable(),
        Type.LevelInfoPlayBtn => LevelInfoPopup.Instance is not { Locked: true },
        Type.TutorialSkipBtn => Ludra.Tutorial.TutorialManager.CanPressNextBtn(),
        _ => true,
    };

    protected override void VirtualOnPointerDown(PointerEventData? e)
    {
        if (!IsPressAccepted())
        {
            InvalidateNextUpOrClick();
            return;
        }
        base.VirtualOnPointerDown(e);
        BoardEvents.Fire(GameEventType.GenericButtonClickPointerDown);
    }

    protected override void VirtualOnPointerClick(PointerEventData? e)
    {
        if (!IsUpOrClickValid())
            return;
        base.VirtualOnPointerClick(e);
        switch (_type)
        {
            case Type.HomeCreditsBtn:
                Turn(MainTransform, -360f, 1f, Ease.OutQuint);
                BoardEvents.Fire(GameEventType.GenericButtonClickPointerClick);
                break;
            case Type.MainMenuSettingsBtn:
                RotateSettingButton(Transform);
                BoardEvents.Fire(GameEventType.GenericButtonClickPointerClick);
                break;
            case Type.GameBottomBarSettingsBtn:
                // The cog turns and clicks; the bar's builder has it open the in-game settings.
                RotateSettingButton(_additionalComponents.Count > 0 ? _additionalComponents[0] : MainTransform);
                BoardEvents.Fire(GameEventType.GenericButtonClickPointerClick);
                break;
            case Type.GameBottomBarUndoBtn:
            case Type.GameBottomBarReloadBtn:
                break;
            case Type.GameBottomBarHintsBtn:
                BoardEvents.Fire(GameEventType.OnHintsBtnClickSoundEvent);
                break;
            default:
                BoardEvents.Fire(GameEventType.GenericButtonClickPointerClick);
                break;
        }
    }

    public static void RotateSettingButton(Transform pTransform) => Turn(pTransform, -180f, 0.5f, Ease.OutCubic);

    /// <summary>A relative turn around the view axis that may pass a full turn (tweened as an angle, not a rotation).</summary>
    public static TweenHandle Turn(Transform t, float degrees, float duration, Ease ease)
    {
        float start = t.LocalEulerAngles.Z;
        return Tweens.To(t, static (x, z) => x.LocalEulerAngles = new Vector3(x.LocalEulerAngles.X, x.LocalEulerAngles.Y, z),
            start, start + degrees, duration).SetEase(ease);
    }
}
