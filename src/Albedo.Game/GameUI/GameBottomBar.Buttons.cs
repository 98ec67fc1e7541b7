/*
 * Animates the bottom bar's hints, undo and reload buttons and decides when a press counts. Board
 * events and the running session's level notifications arrive through delegates stored in the
 * constructor, and they move each button between logical states; each change restarts or reverses
 * a tween sequence built once by the Init methods. Those must run before the state setters, and
 * KillSequences ends what they built. A click handler first asks its Is...Interactable check, then
 * hands the request to the game controller, the solution manager or the hints popup; the undo and
 * reload animations follow from the resulting events, not from the click.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameData;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameResources;

namespace GameUI;

/// <summary>The bar's buttons: their little animations, when each accepts a press, and what a press does.</summary>
public sealed partial class GameBottomBar
{
    // Authored by the bars' builder.
    public Image? _hintsBtnImg;
    public Color _hintsBtnOnColor = new(1f, 0.82f, 0.25f);
    /// <summary>
    /// The builder paints the bulb with this colour and the switch-on tween starts from it, so the
    /// two agree while hints are off.
    /// </summary>
    public Color _hintsBtnOffColor = Color.White;
    public Label? _hintsBtnTxt;
    public Label? _hintsPriceTxt;
    /// <summary>
    /// Read once, when InitHintsButton builds its sequence, so a later change has no effect. The
    /// bars' builder replaces this with 28 and the scale below with 0.7.
    /// </summary>
    public float _hintsBulbAnimEndPositionY = 16f;
    public Vector3 _hintsBulbAnimEndLocalScale = new(0.8f, 0.8f, 1f);
    /// <summary>
    /// Holds the undo face apart from the sliding rectangle, so fading and growing it does not
    /// disturb the slide or the shrink of a held button.
    /// </summary>
    public RectTransform? _undoBtnSubContainerRectTransform;
    public CanvasGroup? _undoBtnCanvasGroup;
    public Image? _undoBtnImg;
    public Image? _reloadBtnImg;

    /// <summary>
    /// Each sequence is built once, kept paused and replayed with Restart or PlayBackwards. None
    /// ends by itself on completion, so KillSequences has to do it.
    /// </summary>
    private SequenceHandle _hintsBtnEnableSequence;
    private SequenceHandle _hintsBtnValueUpdateSequence;
    private SequenceHandle _displayUndoBtnSequence;
    private SequenceHandle _onClickUndoBtnSequence;
    private SequenceHandle _reEnableReloadBtnSequence;
    private SequenceHandle _onClickReloadBtnSequence;

    /// <summary>
    /// Changes as soon as an update is accepted; the label catches up in the middle of the update
    /// sequence.
    /// </summary>
    private int _hintsBtnValue;
    /// <summary>
    /// These three flags hold the state a button is heading for. They flip when its animation
    /// starts, so the interactable checks look at the sequences and scales as well.
    /// </summary>
    private bool _hintsBtnDisplayState;
    private bool _undoBtnDisplayState;
    private bool _reloadBtnState;

    /// <summary>
    /// The handlers are stored because removing one needs the same delegate that was added; a
    /// lambda written again at the removal would not match and would stay subscribed.
    /// </summary>
    private readonly GameEventsManager.Event _onGameStateChanged;
    private readonly GameEventsManager.Event _onMoveStart;
    private readonly GameEventsManager.Event _onMoveCompleted;
    private readonly GameEventsManager.Event _onUndoingMoveStart;
    private readonly GameEventsManager.Event _onLevelReloaded;
    private readonly GameEventsManager.Event _onNewLevelLoaded;
    private readonly Action _onGameOverAnimationEnded;
    private readonly Action<bool> _onReplayStarted;
    private readonly Action<int> _onReplayMoveShown;
    private readonly Action<int> _onReplayMovesLeft;
    private readonly Action<bool> _onReplayEnded;
    private readonly Action _onReplayCancelled;
    private GameMechanics.Events.LevelNotifications? _levelEvents;
    private readonly Action _fireAppearSound = static () => BoardEvents.Fire(GameEventType.ButtonAppearGenericSoundEvent);
    private readonly Action _showReloadAndUndo;
    private readonly Action _writeHintsValue;
    /// <summary>
    /// One cached action per button, indexed by the ButtonType value, so those values must stay
    /// within 0 to 5. A seventh button needs a longer array.
    /// </summary>
    private readonly Action[] _deactivate = new Action[6];
    private PlayerLocalData? _currencySource;
    private readonly Action<bool> _onCurrencyChanged;

    public GameBottomBar()
    {
        _onGameStateChanged = OnGameStateChanged;
        _onMoveStart = OnMoveStart;
        _onMoveCompleted = static _ => { };
        // The icon's squeeze is tied to the undo event, so it plays only once an undo really
        // starts.
        _onUndoingMoveStart = _ => _onClickUndoBtnSequence.Restart();
        _onLevelReloaded = OnLevelReloaded;
        _onNewLevelLoaded = OnNewLevelLoaded;
        _onGameOverAnimationEnded = () => HideButtons(instantly: false, AllButtons);
        _onReplayStarted = OnReplayStarted;
        // Only the first move shown switches the button on and writes its count; while it is on,
        // SetHintsBtnDisplay returns early and later counts come through UpdateHintsValue.
        _onReplayMoveShown = moves => SetHintsBtnDisplay(true, false, moves);
        _onReplayMovesLeft = UpdateHintsValue;
        _onReplayEnded = HideHints;
        _onReplayCancelled = () => SetHintsBtnDisplay(false, false, 0);
        _showReloadAndUndo = () => ShowButtons(startDelay: true, instantly: false, ReloadAndUndo);
        _writeHintsValue = () => SetLabelNumber(_hintsBtnTxt, _hintsBtnValue);
        _onCurrencyChanged = _ => RefreshHintsPrice();
    }

    /// <summary>The number the hints button shows (or will show once its update has played).</summary>
    public static int HintsBtnValue => Instance?._hintsBtnValue ?? 0;

    /// <summary>The hints button is switched on: a bought solution is being replayed.</summary>
    public static bool HintsBtnDisplayed => Instance?._hintsBtnDisplayState ?? false;

    /// <summary>
    /// Creates the action on first use and returns the same one afterwards. The rectangle is looked
    /// up when the action runs, so a button that is missing then is simply skipped.
    /// </summary>
    private Action DeactivateAction(ButtonType type)
    {
        int i = (int)type;
        return _deactivate[i] ??= () =>
        {
            if (GetButtonFromType(type) is { } rt)
                rt.GameObject.SetActive(false);
        };
    }

    // ----- Events -----

    private BusSubscriptions? _subscriptions;

    private void RegisterEvents()
    {
        // The session's notifications are followed separately from the board bus. The list of bus
        // subscriptions is filled on the first call only, so registering again adds no duplicates
        // to it.
        SubscribeLevelEvents();
        (_subscriptions ??= new BusSubscriptions()
                .Add(GameEventType.OnGameStateChanged, _onGameStateChanged)
                .Add(GameEventType.OnMoveStart, _onMoveStart)
                .Add(GameEventType.OnMoveCompleted, _onMoveCompleted)
                .Add(GameEventType.OnUndoingMoveStart, _onUndoingMoveStart)
                .Add(GameEventType.OnLevelReloaded, _onLevelReloaded)
                .Add(GameEventType.OnNewLevelLoaded, _onNewLevelLoaded))
            .RegisterOn(BoardEvents.Bus);
    }

    private void UnregisterEvents()
    {
        _subscriptions?.Unregister();
        UnsubscribeLevelEvents();
    }

    /// <summary>The level controller's and the hint replay's notifications of the running session.</summary>
    private void SubscribeLevelEvents()
    {
        var events = GameScenes.GameSession.Current?.LevelEvents;
        // The same session, or still none, needs no work; without this check a repeated call would
        // attach every handler twice.
        if (ReferenceEquals(events, _levelEvents))
            return;
        // Must come before the field is overwritten, because the handlers are removed from the
        // object the field still holds.
        UnsubscribeLevelEvents();
        _levelEvents = events;
        if (events is null)
            return;
        events.GameOverAnimationEnded += _onGameOverAnimationEnded;
        events.ReplayStarted += _onReplayStarted;
        events.ReplayMoveShown += _onReplayMoveShown;
        events.ReplayMovesLeftChanged += _onReplayMovesLeft;
        events.ReplayEnded += _onReplayEnded;
        events.ReplayCancelled += _onReplayCancelled;
    }

    private void UnsubscribeLevelEvents()
    {
        if (_levelEvents is not { } events)
            return;
        // Clearing the field makes a second call do nothing and lets a later SubscribeLevelEvents
        // attach to the same object again.
        _levelEvents = null;
        events.GameOverAnimationEnded -= _onGameOverAnimationEnded;
        events.ReplayStarted -= _onReplayStarted;
        events.ReplayMoveShown -= _onReplayMoveShown;
        events.ReplayMovesLeftChanged -= _onReplayMovesLeft;
        events.ReplayEnded -= _onReplayEnded;
        events.ReplayCancelled -= _onReplayCancelled;
    }

    /// <summary>A new level (not a reload) shows the bar's beginning-of-level buttons, unless the tutorial holds the board.</summary>
    private void OnNewLevelLoaded(object? payload)
    {
        if (!GameController.TutorialRunning())
            ShowBeginningOfLevelStateOnThisBar();
    }

    /// <summary>The replay of a bought solution begins: undo and reload go, the replay's buttons come.</summary>
    private void OnReplayStarted(bool fullSolution)
    {
        // The plus button stands where undo does (126 units right of the middle) and close where
        // reload does (252), so the old pair leaves first and the new one comes half a second
        // later. A full solution has nothing more to buy, so it gets close alone.
        HideButtons(instantly: false, TypesOf(Buttons.Undo | Buttons.Reload));
        var buttons = fullSolution ? Buttons.HintsClose : Buttons.HintsPlus | Buttons.HintsClose;
        Albedo.Engine.Timing.FrameTasks.CallDelayed(0.5f, () => ShowButtons(true, false, TypesOf(buttons)), GameObject);
    }
    private void OnGameStateChanged(object? payload)
    {
        if (payload is not GameEventData.OnGameStateChanged change)
            return;
        // Before play begins undo vanishes without a fade. On entering InGame the reload icon
        // grows back and the price follows the current save record, which may have been replaced
        // meanwhile.
        if (change.m_state == GameStateManager.State.WaitingForInGame)
            SetUndoBtnDisplayState(false, false, true);
        else if (change.m_state == GameStateManager.State.InGame)
        {
            SetReloadBtnState(true);
            SubscribeCurrency();
            // Right after a restart the undo can bring the restarted attempt back: the button says so.
            if (GameController.Instance is { HasSomethingToUndo: true } && !GameController.Instance.m_solutionManager.IsCurrentlyDisplayingSolution)
                SetUndoBtnDisplayState(true, false, false);
        }
    }

    /// <summary>
    /// With m_moveNumber 3 the undo button shows; with 0 it stays only if a restarted attempt
    /// remains, and otherwise disappears at once. The last argument matters only when hiding.
    /// </summary>
    private void OnMoveStart(object? payload)
    {
        // With the attempt's last move undone, a restarted attempt may still be there to bring back.
        if (payload is GameEventData.OnMoveStart start)
            SetUndoBtnDisplayState(start.m_moveNumber != 0 || GameController.Instance is { RestartedAttemptsCount: > 0 }, false, true);
    }

    /// <summary>
    /// Outside InGame the reload icon spins and rests at half size, which refuses presses until
    /// OnGameStateChanged sees InGame and grows it back.
    /// </summary>
    private void OnLevelReloaded(object? payload)
    {
        // An instant reload is playable before it is announced: the button would then wait for a state change
        // that already happened.
        if (!InGame)
            SetReloadBtnState(false);
        // A retry from the result of a won level brings the bar back as a new level would.
        if (payload is GameEventData.OnLevelReload { m_gameOverReload: true })
            RequestShowBeginningOfLevel();
    }

    // ----- Building the reusable animations -----

    private void InitHintsButton()
    {
        // Without both the bulb and the count there is nothing to animate, so no hint sequence is
        // built.
        if (_hintsBtnImg is not { } bulb || _hintsBtnTxt is not { } label)
            return;
        // The count starts at zero scale, matching the first frame of the sequence that reveals
        // it.
        label.Transform.LocalScale = Vector3.Zero;
        var bulbRt = bulb.RectTransform;
        // The resting pose is read from the layout, so this must run while hints are off. With the
        // builder's values the bulb travels from 14 up to 28 and shrinks from full size to 0.7.
        float startY = bulbRt.AnchoredPosition.Y;
        var startScale = bulbRt.LocalScale;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(bulbRt, static (t, y) => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, y), startY, _hintsBulbAnimEndPositionY, 0.3f))
            .Join(Tweens.To((Transform)bulbRt, static (t, s) => t.LocalScale = s, startScale, _hintsBulbAnimEndLocalScale, 0.3f))
            .Join(Tweens.To(bulb, static (g, c) => g.Color = c, _hintsBtnOffColor, _hintsBtnOnColor, 0.3f))
            .Join(Tweens.To(label.Transform, static (t, s) => t.LocalScale = s, Vector3.Zero, Vector3.One, 0.3f));
        // Price and count overlap on the button's face, so one shrinks away as the other grows.
        // Playing the sequence backwards brings the price back.
        if (_hintsPriceTxt is { } price)
            seq.Join(Tweens.To(price.Transform, static (t, s) => t.LocalScale = s, Vector3.One, Vector3.Zero, 0.2f));
        _hintsBtnEnableSequence = Keep(seq);
        // The digits change at 0.2 seconds, when the label is down to a tenth of its size, and the
        // whole update takes 0.4 seconds.
        _hintsBtnValueUpdateSequence = Keep(Tweens.Sequence()
            .Append(Tweens.To(label.Transform, static (t, s) => t.LocalScale = s, Vector3.One, new Vector3(0.1f), 0.2f))
            .AppendCallback(_writeHintsValue)
            .Append(Tweens.To(label.Transform, static (t, s) => t.LocalScale = s, new Vector3(0.1f), Vector3.One, 0.2f)));
        _hintsBtnDisplayState = false;
        SubscribeCurrency();
    }

    private void InitUndoButton()
    {
        // All three pieces are needed: the container scales, the group fades and the icon squeezes
        // on an undo.
        if (_undoBtnSubContainerRectTransform is not { } inner || _undoBtnCanvasGroup is not { } group || _undoBtnImg is not { } icon)
            return;
        inner.LocalScale = Vector3.Zero;
        _displayUndoBtnSequence = Keep(Tweens.Sequence()
            .Append(Tweens.To(group, static (g, a) => g.Alpha = a, 0f, 1f, 0.25f).SetEase(Ease.InCubic))
            .Join(Tweens.To((Transform)inner, static (t, s) => t.LocalScale = s, Vector3.Zero, Vector3.One, 0.25f).SetEase(Ease.OutCubic)));
        // The flag is already false here, so only the initialization argument gets past the early
        // return and makes the button transparent to sight and presses. The display sequence must
        // exist by now, since hiding pauses it.
        SetUndoBtnDisplayState(false, true, true);
        _onClickUndoBtnSequence = Keep(Tweens.Sequence()
            .Append(Tweens.To(icon.Transform, static (t, s) => t.LocalScale = s, Vector3.One, new Vector3(0.2f), 0.125f))
            .Append(Tweens.To(icon.Transform, static (t, s) => t.LocalScale = s, new Vector3(0.2f), Vector3.One, 0.125f)));
    }

    private void InitReloadButton()
    {
        if (_reloadBtnImg is not { } icon)
            return;
        // The spin is an angle tweened from 0 to a full turn back, so it may pass the full turn.
        _onClickReloadBtnSequence = Keep(Tweens.Sequence()
            .Append(Tweens.To(icon.Transform, static (t, z) => t.LocalEulerAngles = new Vector3(0f, 0f, z), 0f, -360f, 0.5f).SetEase(Ease.OutCubic))
            .Join(Tweens.To(icon.Transform, static (t, s) => t.LocalScale = s, Vector3.One, new Vector3(0.5f, 0.5f, 1f), 0.5f)));
        // Starts at the half size where the click sequence ends, so the icon grows back without a
        // jump.
        _reEnableReloadBtnSequence = Keep(Tweens.Sequence()
            .Append(Tweens.To(icon.Transform, static (t, s) => t.LocalScale = s, new Vector3(0.5f, 0.5f, 1f), Vector3.One, 0.5f)));
        // Matches the icon's full size at the start, so the first SetReloadBtnState(true) does
        // nothing and only false animates.
        _reloadBtnState = true;
    }

    /// <summary>
    /// Turning auto-kill off lets a finished sequence be played again, and pausing it keeps it from
    /// running as soon as it is built.
    /// </summary>
    private SequenceHandle Keep(SequenceHandle sequence) => sequence.SetAutoKill(false).SetTarget(this).Pause();

    private void KillSequences()
    {
        // Ends the kept sequences, which would otherwise outlive the bar and go on holding its
        // transforms.
        _hintsBtnEnableSequence.Kill();
        _hintsBtnValueUpdateSequence.Kill();
        _displayUndoBtnSequence.Kill();
        _onClickUndoBtnSequence.Kill();
        _reEnableReloadBtnSequence.Kill();
        _onClickReloadBtnSequence.Kill();
    }

    // ----- Button states -----

    public void SetReloadBtnState(bool state)
    {
        // Asking for the current state is ignored, so repeated events do not restart an animation.
        if (state == _reloadBtnState)
            return;
        if (state)
        {
            // Both reload sequences write the icon's scale, so the opposite one is paused first;
            // otherwise the two would fight over it.
            if (_onClickReloadBtnSequence.IsPlaying)
                _onClickReloadBtnSequence.Pause();
            _reEnableReloadBtnSequence.Restart();
        }
        else
        {
            if (_reEnableReloadBtnSequence.IsPlaying)
                _reEnableReloadBtnSequence.Pause();
            _onClickReloadBtnSequence.Restart();
        }
        _reloadBtnState = state;
    }

    /// <summary>
    /// Fades undo in or out. Showing is always animated; instantly chooses between cutting and
    /// reversing when hiding, and initialization applies the state even if the flag already has it.
    /// </summary>
    public void SetUndoBtnDisplayState(bool state, bool initialization, bool instantly)
    {
        if (state == _undoBtnDisplayState && !initialization)
            return;
        if (state)
            _displayUndoBtnSequence.Restart();
        else if (instantly)
        {
            // Pausing comes first, or a running fade would overwrite the zero alpha and scale set
            // below on its next step.
            _displayUndoBtnSequence.Pause();
            if (_undoBtnCanvasGroup is { } group)
                group.Alpha = 0f;
            if (_undoBtnSubContainerRectTransform is { } inner)
                inner.LocalScale = Vector3.Zero;
        }
        else
            _displayUndoBtnSequence.PlayBackwards();
        // While hidden the button's place lets presses through to the board.
        if (_undoBtnCanvasGroup is { } g)
            g.BlocksRaycasts = state;
        _undoBtnDisplayState = state;
    }

    public static void SetHintsBtnDisplayState(bool state, bool initialization, int moves) =>
        Instance?.SetHintsBtnDisplay(state, initialization, moves);

    public static void UpdateHintsBtnValue(int value) => Instance?.UpdateHintsValue(value);

    /// <summary>
    /// Switches the button between price and count. A move count of zero or less leaves the
    /// previous number, and a call for the current state is ignored, its count included.
    /// </summary>
    private void SetHintsBtnDisplay(bool state, bool initialization, int moves)
    {
        if (state == _hintsBtnDisplayState && !initialization)
            return;
        if (state)
        {
            _hintsBtnEnableSequence.Restart();
            if (moves > 0)
            {
                _hintsBtnValue = moves;
                SetLabelNumber(_hintsBtnTxt, moves);
            }
        }
        else
            _hintsBtnEnableSequence.PlayBackwards();
        _hintsBtnDisplayState = state;
    }

    private void UpdateHintsValue(int value)
    {
        // A value that arrives while the last update is still playing is logged and dropped, so
        // updates need to be at least the sequence's 0.4 seconds apart.
        if (_hintsBtnValueUpdateSequence.IsPlaying)
        {
            Log.Error("GameBottomBar.UpdateHintsBtnValue", "_hintsBtnValueUpdateSequence is already playing");
            return;
        }
        // Set before the restart because the sequence's callback reads it halfway through, when it
        // writes the label.
        _hintsBtnValue = value;
        _hintsBtnValueUpdateSequence.Restart();
    }

    private static void SetLabelNumber(Label? label, int value)
    {
        if (label is not null)
            label.Text = UITexts.Number(value);
    }

    /// <summary>The price under the bulb, in the game's currency; faded while the balance does not cover it.</summary>
    private void RefreshHintsPrice()
    {
        if (_hintsPriceTxt is not { } price)
            return;
        // With no resources loaded the price counts as 0, and with no save record it counts as not
        // affordable, so it is drawn at half opacity.
        int amount = ServicesManager.ResourcesManager?.m_gSheetVars.GetSolutionPrice() ?? 0;
        price.Text = UITexts.HintPrice(amount);
        bool affordable = PlayerLocalData.Current?.HasCurrency(amount) ?? false;
        price.Color = affordable ? Color.White : new Color(1f, 1f, 1f, 0.5f);
    }

    /// <summary>Follows the save record's balance for the price's look; a new record takes the old one's place.</summary>
    private void SubscribeCurrency()
    {
        var data = PlayerLocalData.Current;
        // Handlers move only when the record is a different object, so calling this on each entry
        // into InGame never subscribes twice.
        if (!ReferenceEquals(data, _currencySource))
        {
            if (_currencySource is { } old)
                old.OnCurrencyChanged -= _onCurrencyChanged;
            _currencySource = data;
            if (data is not null)
                data.OnCurrencyChanged += _onCurrencyChanged;
        }
        // Runs even for an unchanged record, so the price and its look are read afresh on every
        // call.
        RefreshHintsPrice();
    }

    private void UnsubscribeCurrency()
    {
        if (_currencySource is { } old)
            old.OnCurrencyChanged -= _onCurrencyChanged;
        // Without this the next SubscribeCurrency would find the same record, take it as already
        // followed and attach nothing.
        _currencySource = null;
    }

    // ----- When a press is accepted -----

    private static bool InGame => GameController.Instance?.m_gameStateManager.CurrentState == GameStateManager.State.InGame;

    /// <summary>
    /// A missing rectangle counts as not still, so its button refuses presses, as does one whose
    /// rectangle is being tweened.
    /// </summary>
    private static bool IsStill(RectTransform? rt) => rt is not null && !Tweens.IsTweening(rt);

    /// <summary>Hints are offered for a level only when it has a stored solution to reveal.</summary>
    public static bool HintsOffered => GameController.Instance?.CurrentLevel is { SolutionCalculated: true };

    /// <summary>
    /// Comparing with false also refuses when there is no controller, since null is not equal to
    /// false.
    /// </summary>
    public static bool IsHintBtnInteractable() =>
        HintsOffered && Instance is { } bar && IsStill(bar._hintsBtnMainRectTransform) && !bar._hintsBtnEnableSequence.IsPlaying && InGame
        && GameController.Instance?.m_solutionManager.IsCurrentlyDisplayingSolution == false;

    /// <summary>
    /// The scale test matters between the two sequences: after a reload the icon rests at 0.5 with
    /// nothing playing, and only its size shows that it is not ready.
    /// </summary>
    public static bool IsReloadBtnInteractable() =>
        Instance is { } bar && IsStill(bar._reloadBtnMainRectTransform) && bar._reloadBtnImg is { } icon
        && Approx.Equal(icon.Transform.LocalScale, Vector3.One)
        && !bar._onClickReloadBtnSequence.IsPlaying && !bar._reEnableReloadBtnSequence.IsPlaying && InGame;

    /// <summary>
    /// A hidden undo button has a zero-scale container, so the scale test refuses it even when no
    /// sequence is playing.
    /// </summary>
    public static bool IsUndoMoveBtnInteractable() =>
        Instance is { } bar && bar._undoBtnSubContainerRectTransform is { } inner
        && Approx.Equal(inner.LocalScale, Vector3.One) && IsStill(bar._undoBtnMainRectTransform)
        && !bar._displayUndoBtnSequence.IsPlaying && !bar._onClickUndoBtnSequence.IsPlaying && InGame;

    public static bool IsHintPlusBtnInteractable() => Instance is { } bar && IsStill(bar._hintsPlusBtnRectTransform) && InGame;

    public static bool IsHintCloseBtnInteractable() => Instance is { } bar && IsStill(bar._hintsCloseBtnRectTransform) && InGame;

    // ----- Click handlers -----

    public void OnReloadBtnClicked()
    {
        // Only sends the request; the icon's spin starts in OnLevelReloaded, once the reload is
        // announced.
        if (IsReloadBtnInteractable())
            GameController.Instance?.RequestReloadFromPlayer();
    }

    public void OnUndoMoveBtnClicked()
    {
        if (IsUndoMoveBtnInteractable())
            GameController.Instance?.RequestUndoFromPlayer();
    }

    public void OnHintBtnClicked()
    {
        if (!IsHintBtnInteractable() || GameController.Instance is not { } controller)
            return;
        // A solution already available for this level starts replaying at once; otherwise the
        // popup opens.
        if (controller.m_solutionManager.HasSolutionAvailableForCurrentLevel())
            controller.m_solutionManager.StartDisplayHint();
        else
            GameHintsPopup.RequestOpenHints();
    }

    public void OnHintPlusBtnClicked()
    {
        if (IsHintPlusBtnInteractable())
            GameHintsPopup.RequestOpenHints();
    }

    public void OnHintCloseBtnClicked()
    {
        // The checks come first, so a press while the button is still sliding leaves the replay
        // untouched.
        if (!IsHintCloseBtnInteractable() || GameController.Instance is not { } controller)
            return;
        controller.m_solutionManager.Reset();
        // The move on show is no longer the player's to follow: the board lets go of it.
        Albedo.Engine.Timing.FrameTasks.Stop(SolutionManager.DISPLAY_MOVE_TAG);
        // Clears the selection only if a grid is loaded, after the task showing the move has been
        // stopped.
        controller.CurrentCubesGrid?.ResetSelection();
        HideHintsUI(false);
    }
}
