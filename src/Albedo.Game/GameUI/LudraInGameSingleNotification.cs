/*
 * Holds the text of one notification card and plays its sound and reward count when it appears.
 * InitializeContent fills the lines while the card is being prepared, OnDisplayed then reads the
 * stored content to pick the sound and start the count, and Reset clears the card for its next
 * use. Instances are reused through a pool, so lines and content left from one use would show up
 * in the next without Reset.
 */
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using GameData;
using GameMechanics.Events;
using GameResources;
using TarnwickEngine.Notification.InGame;

namespace GameUI;

/// <summary>
/// A notification of the game: up to three text lines and, for rewards, a Lumite amount counting up on the
/// top line.
/// </summary>
public sealed class LudraInGameSingleNotification : InGameSingleNotification
{
    /// <summary>How long the Lumite amount counts up, in seconds.</summary>
    public const float CURRENCY_REWARD_TEXT_ANIMATION_LENGTH = 1f;

    public RectTransform _cardRectTransform = null!;
    public Label _descriptionTopTxt = null!;
    public Label _descriptionCenterTxt = null!;
    public Label _descriptionBottomTxt = null!;

    /// <summary>
    /// Null means nothing has been set since the last Reset; OnDisplayed then does nothing.
    /// </summary>
    private ContentInfo? _contentInfo;

    public struct ContentInfo
    {
        public enum Type
        {
            None = 0,
            LevelUnlocked = 1,
            SectionUnlocked = 2,
            FreeVideoAdPack = 3,
            SkinPurchased = 4,
        }

        public Type m_type;
        public string? m_descriptionTop;
        public string? m_descriptionCenter;
        public string? m_descriptionBottom;
        public bool m_enableCurrencyAnimation;
        public int m_currencyRewardAmount;
    }

    /// <summary>What the notification shows, when it shows something.</summary>
    public ContentInfo? Content => _contentInfo;

    public void InitializeContent(ContentInfo content)
    {
        _contentInfo = content;
        SetLine(_descriptionTopTxt, content.m_descriptionTop);
        SetLine(_descriptionCenterTxt, content.m_descriptionCenter);
        SetLine(_descriptionBottomTxt, content.m_descriptionBottom);
    }

    /// <summary>
    /// Null leaves the line as it is and does not hide it, so a line stays hidden just because
    /// Reset hid it earlier. An empty string still activates the label.
    /// </summary>
    private static void SetLine(Label label, string? text)
    {
        if (text is null)
            return;
        label.Text = text;
        label.GameObject.SetActive(true);
    }

    public override void OnDisplayed()
    {
        if (_contentInfo is not { } content)
            return;
        // The count writes to the top line, replacing any m_descriptionTop set earlier.
        if (content.m_enableCurrencyAnimation)
            FrameTasks.Run(CurrencyRewardTask(content.m_currencyRewardAmount), GameObject);
        // None and SkinPurchased fall to the last case and fire no sound event.
        var sound = content.m_type switch
        {
            ContentInfo.Type.LevelUnlocked => GameEventType.OnLevelUnlockedSoundEvent,
            ContentInfo.Type.SectionUnlocked => GameEventType.OnSectionUnlockedSoundEvent,
            ContentInfo.Type.FreeVideoAdPack => GameEventType.FreeVideoAdPackOpenSoundEvent,
            _ => (GameEventType?)null,
        };
        if (sound is { } type)
            ServicesManager.GameEventsManager?.FireEvent(type);
    }

    /// <summary>
    /// Counts the amount up from 0 on the top line over one second; when done (or when the notification goes
    /// away first) the balances shown elsewhere are told to refresh.
    /// </summary>
    private IEnumerator<float> CurrencyRewardTask(int amount)
    {
        float start = Time.GameTime;
        int shown = 0;
        _descriptionTopTxt.Text = StoreData.GetRichTextFormattedPrice(0, true, true, StoreData.LumiteColor.Dark);
        _descriptionTopTxt.GameObject.SetActive(true);
        // An amount of 0 skips the loop and goes straight to the balance refresh.
        while (shown != amount)
        {
            yield return FrameTasks.NextFrame;
            // Leaves the loop rather than the method, so the refresh below still runs.
            if (!GameObject.ActiveInHierarchy)
                break;
            // Progress follows game time, not frames, and the clamp stops a late frame from
            // overshooting. For an amount of 50, 0.25 s gives 12.5, which rounds to the even 12,
            // and 0.5 s gives 25.
            float t = Math.Clamp((Time.GameTime - start) / CURRENCY_REWARD_TEXT_ANIMATION_LENGTH, 0f, 1f);
            int value = (int)Math.Round(amount * t, MidpointRounding.ToEven);
            // The text is formatted again just when the whole number changes, not on each frame.
            if (value != shown)
            {
                shown = value;
                _descriptionTopTxt.Text = StoreData.GetRichTextFormattedPrice(shown, true, true, StoreData.LumiteColor.Dark);
            }
        }
        PlayerLocalData.Current?.RaiseCurrencyChanged(true);
    }

    public override void Reset()
    {
        base.Reset();
        _descriptionTopTxt.GameObject.SetActive(false);
        _descriptionCenterTxt.GameObject.SetActive(false);
        _descriptionBottomTxt.GameObject.SetActive(false);
        _contentInfo = null;
    }
}
