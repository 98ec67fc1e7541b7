using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;

namespace GameUI;

public sealed partial class GameOverPopup
{
    /// <summary>Time of the pieces that grow in during the show.</summary>
    public const float LOAD_TIME = 0.25f;

    /// <summary>Where in the closing slide the next level or the retry starts.</summary>
    public const float CLOSE_ACTION_PROGRESS = 0.3f;
    public const string SLIDER_END_TAG = "GameOverPopup.SliderEnd";
    public const string FAIRY_DUST_TAG = "GameOverPopup.FairyDust";

    private SequenceHandle _nextBtnSequence;
    private TweenHandle _cursorScaleTween;

    // What the show has done so far, so that a skip does the rest once: the slider's end, the fireworks, the
    // cue of the stars earned and the sparkles.
    private bool _sliderEnded;
    private bool _fireworksFired;
    private bool _starsCueFired;
    private bool _fairyDustStarted;
    // While a skip lights the stars left, they light without their bump.
    private bool _skipping;
    private Action? _fireFireworks;
    private Action? _fireStarsCue;

    protected override void OnOpening(OnOpeningVars vars)
    {
        base.OnOpening(vars);
        Tweens.Kill(this);
        _contentRoot.GameObject.SetActive(true);
        _canvasGroup.Alpha = 1f;
        _canvasGroup.Interactable = false;
        _gameOverGiftContainer?.OnGameOverPopupOpening();
    }

    protected override void OnOpened()
    {
        base.OnOpened();
        _canvasGroup.Interactable = true;
        OpenedCount++;
        // The gift's countdown counts the wins that open the next level, and only those: it is asked here alone.
        if (_newLevelUnlockedState == NewLevelUnlockedState.NextLevelUnlocked && GameData.PlayerLocalData.Current?.ShouldDisplayGameOverGift() == true)
            ShowGift();
        _sliderEnded = _fireworksFired = _starsCueFired = _fairyDustStarted = false;
        float target = _sliderFillAmountTarget;
        ShowHighScore();
        if (target < 0f)
        {
            // Past the budget: the slider stays empty and its cursor hidden.
            StartSliderEnd();
            return;
        }
        _cursorScaleTween = _starsFillCurveCursor.TweenLocalScale(Vector3.One, 0.1f).SetTarget(this);
        // A full slider takes one second.
        Tweens.To(this, static (p, v) => p.OnSliderStep(v), 0f, target, Math.Max(target, 0.01f))
            .SetEase(Ease.Linear).SetTarget(this).OnComplete(StartSliderEnd);
    }

    /// <summary>
    /// A new best grows in past its size and then swings for as long as the result shows, between its size and a
    /// little more and between its two colours; an older best grows in with the stars it earned.
    /// </summary>
    private void ShowHighScore()
    {
        var label = _highscoreValueTxt.Transform;
        if (!_newHighScore)
        {
            label.TweenLocalScale(Vector3.One, 0.2f).SetEase(Ease.OutSine).SetTarget(this);
            _highScoreContainerCanvas?.TweenLocalScale(Vector3.One, 0.2f).SetEase(Ease.OutSine).SetTarget(this);
            return;
        }
        _highscoreValueTxt.Color = _newHighscoreColor;
        label.TweenLocalScale(new Vector3(1.1f, 1.1f, 1f), 0.2f).SetEase(Ease.OutSine).SetTarget(this)
            .OnComplete(_startNewBestLoop ??= StartNewBestLoop);
    }

    private Action? _startNewBestLoop;

    private void StartNewBestLoop()
    {
        // With reduced motion the new best keeps its size and first colour instead of swinging.
        if (State != AnimationState.Opened || GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
            return;
        _newBestLoop = _highscoreValueTxt.Transform.TweenLocalScale(Vector3.One, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        _highscoreValueTxt.TweenColor(_newHighscoreColor2, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    private TweenHandle _newBestLoop;

    /// <summary>Whether the new best's title is swinging.</summary>
    public bool NewBestLooping => _newBestLoop.IsPlaying;

    private void OnSliderStep(float value)
    {
        _sliderValue = value;
        _fillTotalMovesImg.FillAmount = value * GameOverPopupBuilder.ARC_FILL_SHARE;
        PlaceOnCurve(_starsFillCurveCursor, value);
        CheckStar(Stars.OneStar, value, GameEventType.OnGameOverSliderStar1);
        CheckStar(Stars.TwoStars, value, GameEventType.OnGameOverSliderStar2);
        CheckStar(Stars.ThreeStars, value, GameEventType.OnGameOverSliderStar3);
    }

    private void CheckStar(Stars k, float value, GameEventType cue)
    {
        var info = _starsInfo[k];
        if (info.m_highlighted || value < info.m_fillAmount)
            return;
        info.m_fillImg.Color = _starOnColor;
        info.m_highlighted = true;
        if (_skipping)
        {
            BoardEvents.Fire(cue);
            return;
        }
        if (info.m_mainParticleSystem is { } sparks && !GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
        {
            sparks.GameObject.SetActive(true);
            sparks.Burst();
        }
        var rt = info.m_fillImg.RectTransform;
        var seq = Tweens.Sequence().SetTarget(this);
        seq.Append(rt.TweenAnchoredPosition(new Vector2(0f, 20f), 0.15f).SetRelative().SetEase(Ease.OutQuint));
        seq.Append(rt.TweenAnchoredPosition(new Vector2(0f, -20f), 0.15f).SetRelative().SetEase(Ease.OutQuint));
        rt.LocalScale = new Vector3(1.35f);
        rt.TweenLocalScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetTarget(this);
        BoardEvents.Fire(cue);
    }

    private void StartSliderEnd() => FrameTasks.Run(SliderEndCo(), _contentRoot.GameObject, SLIDER_END_TAG);

    private IEnumerator<float> SliderEndCo()
    {
        ShowSliderEnd(instantly: false);
        yield return FrameTasks.WaitSeconds(0.6f);
        if (State != AnimationState.Opened)
            yield break;
        _reloadBtnRt.TweenLocalScale(Vector3.One, 0.2f).SetEase(Ease.OutSine).SetTarget(this);
        _levelsBtnRt?.TweenLocalScale(Vector3.One, 0.2f).SetEase(Ease.OutSine).SetTarget(this);
        if (_nextLevelIsAvailable)
        {
            _nextBtn.TweenLocalScale(Vector3.One, 0.2f).SetEase(Ease.OutSine).SetDelay(0.1f).SetTarget(this)
                .OnComplete(StartNextBtnBounce);
        }
        yield return FrameTasks.WaitSeconds(0.3f);
        if (State == AnimationState.Opened)
            ButtonsShown = true;
        // Half a second after the buttons began to come: what this result opened.
        yield return FrameTasks.WaitSeconds(0.2f);
        if (State != AnimationState.Opened || !ReferenceEquals(ActivePopup, this))
            yield break;
        ShowUnlockNotifications();
    }

    /// <summary>The slider has stopped: the comment on the stars, their cue and the line on what comes next.</summary>
    private void ShowSliderEnd(bool instantly)
    {
        _sliderEnded = true;
        float target = _sliderFillAmountTarget;
        if (SliderStopsOnMarker(target))
        {
            _cursorScaleTween.Kill();
            if (instantly)
                _starsFillCurveCursor.LocalScale = Vector3.Zero;
            else
                _cursorScaleTween = _starsFillCurveCursor.TweenLocalScale(Vector3.Zero, 0.1f).SetTarget(this);
        }

        _gameCommentWinTxt.Text = UITexts.GameOverComment(_stars);
        var comment = _gameCommentWinTxt.Transform;
        if (instantly)
        {
            ShowCommentAtOnce();
        }
        else if (_stars < Stars.ThreeStars)
        {
            comment.LocalScale = Vector3.Zero;
            comment.TweenLocalScale(Vector3.One, 0.2f).SetTarget(this);
        }
        else
        {
            ShowSunshine(instantly: false);
            comment.LocalScale = new Vector3(3f);
            _gameCommentWinTxt.Color = _gameCommentWinTxt.Color.WithAlpha(0f);
            _gameCommentWinTxt.TweenAlpha(1f, 0.2f).SetTarget(this);
            comment.TweenLocalScale(Vector3.One, 0.2f).SetTarget(this).OnComplete(_fireFireworks ??= FireFireworks);
        }

        if (_stars == Stars.ThreeStars && !instantly)
            FrameTasks.CallDelayed(0.3f, _fireStarsCue ??= FireStarsCue, GameObject, SLIDER_END_TAG);
        else
            FireStarsCue();
        StartFairyDust();

        _bottomPanelTxt.Text = BottomPanelText();
        if (instantly)
            _bottomPanelsContainer.LocalScale = Vector3.One;
        else
            _bottomPanelsContainer.TweenLocalScale(Vector3.One, LOAD_TIME).SetTarget(this);
    }

    // Three stars: the comment lands as the fireworks go.
    private void ShowCommentAtOnce()
    {
        _gameCommentWinTxt.Transform.LocalScale = Vector3.One;
        _gameCommentWinTxt.Color = _gameCommentWinTxt.Color.WithAlpha(1f);
        if (_stars == Stars.ThreeStars)
        {
            ShowSunshine(instantly: true);
            FireFireworks();
        }
    }

    /// <summary>Three stars: the rays grow in behind the slider and the markers glow.</summary>
    private void ShowSunshine(bool instantly)
    {
        if (_sunshine3StarsParticleSystem is { } sunshine)
        {
            var t = sunshine.Transform;
            Tweens.Kill(t);
            if (instantly)
                t.LocalScale = _sunshine3StarsEndScale;
            else
            {
                t.LocalScale = Vector3.Zero;
                t.TweenLocalScale(_sunshine3StarsEndScale, 0.2f).SetTarget(this);
            }
            sunshine.GameObject.SetActive(true);
        }
        foreach (var glow in _starsBackgroundsBlurry)
        {
            Tweens.Kill(glow.Transform);
            glow.Transform.LocalScale = instantly ? Vector3.One : Vector3.Zero;
            glow.GameObject.SetActive(true);
            if (!instantly)
                glow.Transform.TweenLocalScale(Vector3.One, 0.2f).SetEase(Ease.Linear).SetTarget(this);
        }
    }

    private bool SliderStopsOnMarker(float target)
    {
        for (var k = Stars.OneStar; k <= Stars.ThreeStars; k++)
        {
            if (Approx.Equal(target, _starsInfo[k].m_fillAmount))
                return true;
        }
        return false;
    }

    private void FireFireworks()
    {
        if (_fireworksFired)
            return;
        _fireworksFired = true;
        foreach (var rt in _confettToScaleParticleSystems)
        {
            rt.LocalScale = Vector3.One;
            rt.GameObject.SetActive(true);
        }
        // With reduced motion the fireworks are only heard: no confetti flies or falls.
        if (!GameData.PlayerLocalPrefs.ReduceMotion.IsOn)
        {
            _confetti3StarsInsideParticleSystem?.Burst();
            _confetti3StarsOutsideParticleSystem?.StartRain();
        }
        BoardEvents.Fire(GameEventType.OnFireworksLaunch);
    }

    /// <summary>The cue of the stars earned, once per opening.</summary>
    private void FireStarsCue()
    {
        if (_starsCueFired)
            return;
        _starsCueFired = true;
        switch (_stars)
        {
            case Stars.ThreeStars:
                BoardEvents.Fire(GameEventType.OnGameOverAfterSliderEnds3Stars);
                break;
            case Stars.TwoStars:
                BoardEvents.Fire(GameEventType.OnGameOverAfterSliderEnds2Stars);
                break;
            case Stars.OneStar:
                BoardEvents.Fire(GameEventType.OnGameOverAfterSliderEnds1Star);
                break;
        }
    }

    private void StartFairyDust()
    {
        if (_stars != Stars.ThreeStars || _fairyDustStarted)
            return;
        _fairyDustStarted = true;
        FrameTasks.Run(FairyDustCo(OpenedCount), GameObject, FAIRY_DUST_TAG);
    }

    // After a skip too, what this result opened comes half a second after the buttons.
    private IEnumerator<float> AfterSkipCo()
    {
        yield return FrameTasks.WaitSeconds(0.5f);
        if (State != AnimationState.Opened || !ReferenceEquals(ActivePopup, this))
            yield break;
        ShowUnlockNotifications();
    }

    /// <summary>
    /// A click or Enter during the show: everything it has still to show comes at once (the slider at its end,
    /// the stars, the comment, the line on what comes next, the buttons), each cue not yet heard is heard once,
    /// and the popup goes on as after a full show. Nothing once the buttons are there.
    /// </summary>
    public void SkipShow()
    {
        if (State != AnimationState.Opened || ButtonsShown)
            return;
        FrameTasks.Stop(SLIDER_END_TAG);
        Tweens.Kill(this);
        _nextBtnSequence = default;
        _cursorScaleTween = default;

        _highscoreValueTxt.Transform.LocalScale = Vector3.One;
        if (_highScoreContainerCanvas is { } bestStars)
            bestStars.LocalScale = Vector3.One;
        if (_newHighScore)
            StartNewBestLoop();
        float target = _sliderFillAmountTarget;
        if (target >= 0f)
        {
            _skipping = true;
            OnSliderStep(target);
            _skipping = false;
        }
        for (var k = Stars.OneStar; k <= Stars.ThreeStars; k++)
        {
            var rt = _starsInfo[k].m_fillImg.RectTransform;
            rt.AnchoredPosition = Vector2.Zero;
            rt.LocalScale = Vector3.One;
        }
        _starsFillCurveCursor.LocalScale = target < 0f || SliderStopsOnMarker(target) ? Vector3.Zero : Vector3.One;

        if (!_sliderEnded)
        {
            ShowSliderEnd(instantly: true);
        }
        else
        {
            ShowCommentAtOnce();
            FireStarsCue();
            _bottomPanelsContainer.LocalScale = Vector3.One;
        }

        _reloadBtnRt.LocalScale = Vector3.One;
        if (_levelsBtnRt is { } levels)
            levels.LocalScale = Vector3.One;
        if (_nextLevelIsAvailable)
        {
            _nextBtn.LocalScale = Vector3.One;
            StartNextBtnBounce();
        }
        ButtonsShown = true;
        FrameTasks.Run(AfterSkipCo(), _contentRoot.GameObject, SLIDER_END_TAG);
    }

    private void ShowUnlockNotifications()
    {
        if (LudraInGameNotificationsManager.Instance is not { } notifications || GameData.PlayerLocalData.Current is not { } data)
            return;
        switch (_newLevelUnlockedState)
        {
            case NewLevelUnlockedState.FirstLevelOfLastlyUnlockedSection:
                notifications.DisplayLevelUnlocked(data.GetLastlyUnlockedSection().m_firstLevelNumber);
                break;
            case NewLevelUnlockedState.NextLevelUnlocked:
                notifications.DisplayLevelUnlocked(data.GetCurrentLevel()?.GetNumber() ?? data.GetCurrentLevelNumber());
                break;
        }
        if (_nextSectionState == SectionState.JustUnlocked)
            notifications.DisplaySectionUnlocked(data.GetLastlyUnlockedSection().GetSectionNumber());
    }

    private string BottomPanelText()
    {
        if (_nextLevelIsAvailable)
            return UITexts.Get(_newLevelUnlockedState != NewLevelUnlockedState.None ? UITexts.GAME_OVER_NEXT_UNLOCKED : UITexts.GAME_OVER_NEXT_READY);
        return _nextSectionState switch
        {
            SectionState.Null => UITexts.Get(UITexts.GAME_OVER_LAST_LEVEL),
            SectionState.Locked => UITexts.NextSectionLocked(PlayerLocalDataStars(),
                SectionData.GetTotalSectionsStarsBeforeSectionUnlock((_nextSectionData ?? default).GetSectionIndex())),
            _ => UITexts.Get(UITexts.GAME_OVER_NEXT_LOCKED),
        };
    }

    private static int PlayerLocalDataStars() => GameData.PlayerLocalData.Current?.GetTotalStars() ?? 0;

    /// <summary>Three stars: a sparkle cue a second after the slider, then every 8 s while this opening lasts.</summary>
    private IEnumerator<float> FairyDustCo(int openedCount)
    {
        yield return FrameTasks.WaitSeconds(1f);
        while (State == AnimationState.Opened && OpenedCount == openedCount)
        {
            BoardEvents.Fire(GameEventType.FairyDust);
            yield return FrameTasks.WaitSeconds(8f);
        }
    }

    /// <summary>The next button nudges sideways now and then, asking to be pressed.</summary>
    private void StartNextBtnBounce()
    {
        if (State != AnimationState.Opened)
            return;
        if (!_nextBtnSequence.IsActive)
        {
            var seq = Tweens.Sequence().SetTarget(this).SetLoops(-1);
            seq.AppendCallback(static () => BoardEvents.Fire(GameEventType.OnNextLevelButtonBounce));
            seq.Append(_nextBtn.TweenAnchoredPosition(new Vector2(12f, 0f), 0.25f).SetRelative().SetEase(Ease.OutSine));
            seq.Append(_nextBtn.TweenAnchoredPosition(new Vector2(-12f, 0f), 0.25f).SetRelative().SetEase(Ease.InOutSine));
            seq.AppendInterval(2f);
            _nextBtnSequence = seq;
        }
        _nextBtnSequence.Restart();
    }

    // ----- Buttons -----

    /// <summary>The next level, once the popup has begun to leave.</summary>
    public void OnNextBtnClicked()
    {
        if (State != AnimationState.Opened || !_nextLevelIsAvailable || _controller is not { } controller)
            return;
        _pressedOnNextBtn = true;
        GameAudio.AudioManager.Instance?.FadeMusic(true, 2f);
        Close(AnimationDirection.Left, () => LoadNextLevel(controller));
    }

    /// <summary>The same level again.</summary>
    public void OnReloadBtnClicked()
    {
        if (State != AnimationState.Opened || _controller is not { } controller)
            return;
        // The bottom bar brings its level-start buttons back itself on a retry from here.
        GameAudio.AudioManager.Instance?.FadeMusic(true, 2f);
        Close(AnimationDirection.Right, () => controller.ReloadCurrentLevel(new Vector2(-1f, 0f), gameOverReload: true, instantly: false));
    }

    /// <summary>Back to the level list of the main menu: the scene change starts as the result closes.</summary>
    public void OnBackBtnClicked()
    {
        if (State != AnimationState.Opened || _controller is not { } controller)
            return;
        controller.LoadMainMenu();
        Close(AnimationDirection.Right, static () => { });
    }

    /// <summary>The back key plays the level again: closing the result alone would leave no board to play.</summary>
    public override void OnBackKey() => OnReloadBtnClicked();

    /// <summary>Slides the panel out to <paramref name="direction"/> and fades; the action runs when the slide is a third done.</summary>
    private void Close(AnimationDirection direction, Action action)
    {
        m_closingAnimationDirection = direction;
        ActionOnClosedOnce += () => m_closingAnimationDirection = AnimationDirection.Top;
        RequestClose(new RequestCloseOptions { m_animationActions = [new AnimationAction(CLOSE_ACTION_PROGRESS, action)] });
    }

    protected override void OnClosing(OnClosingVars vars)
    {
        base.OnClosing(vars);
        ButtonsShown = false;
        _canvasGroup.Interactable = false;
        FrameTasks.Stop(SLIDER_END_TAG);
        FrameTasks.Stop(FAIRY_DUST_TAG);
        GameAudio.AudioManager.Instance?.StopIfPlaying(GameEventType.FairyDust);
        Tweens.Kill(this);
        _nextBtnSequence = default;
        _gameCommentWinTxt.Transform.LocalScale = Vector3.Zero;
        // The celebration shrinks away with the result; no more confetti falls.
        _confetti3StarsOutsideParticleSystem?.Stop(clear: false);
        foreach (var rt in _confettToScaleParticleSystems)
        {
            if (rt.GameObject.ActiveSelf && rt.LocalScale.X != 0f)
                rt.TweenLocalScale(Vector3.Zero, LoadTime * 0.5f);
        }
        if (_sunshine3StarsParticleSystem is { GameObject.ActiveSelf: true } sunshine)
            sunshine.Transform.TweenLocalScale(Vector3.Zero, LoadTime * 0.5f);
        // The notifications of this result leave with it; after Next, those still waiting are dropped too.
        if (LudraInGameNotificationsManager.Instance is { } notifications)
        {
            notifications.RequestStartDisposeAll();
            if (_pressedOnNextBtn)
                notifications.EmptyQueue();
        }
        Tweens.To(this, static p => p._canvasGroup.Alpha, static (p, a) => p._canvasGroup.Alpha = a, 0f, LoadTime).SetTarget(this);
    }

    /// <summary>The gift box shows in the popup's corner.</summary>
    public void ShowGift() => _gameOverGiftContainer?.Show();

    protected override void OnClosed()
    {
        base.OnClosed();
        _gameOverGiftContainer?.OnGameOverPopupClosed();
        ResetCelebration();
        _contentRoot.GameObject.SetActive(false);
    }

    /// <summary>Whether the last way out was the next button.</summary>
    public bool PressedOnNextBtn => _pressedOnNextBtn;
}
