using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameAudio;
using GameData;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.Grid.Movements;
using GameMechanics.View;
using GameResources;
using GameScenes;
using GameUI;
using TarnwickEngine.Core;
using TarnwickEngine.UI;

namespace Ludra.Tutorial;

/// <summary>
/// The lesson of a first launch, on its own level of the game scene: the four text slots, the next button, the
/// pointing hand and the markers, the hooks it puts on the board, the reward, and the hand-over to the first
/// real level. The lesson itself, step by step, is <see cref="StartTutorialCo"/>. Boot says whether it runs
/// (<see cref="Initialize"/>); for a returning player the object switches itself off as the scene starts.
/// </summary>
public sealed partial class TutorialManager : SceneSingleton<TutorialManager>
{
    public const int REFRESH_GRID_CENTER_PRIORITY = 1;
    public const string LESSON_TAG = "TutorialManager.Lesson";
    public const string HEADER_TAG = "TutorialManager.Header";

    /// <summary>The drag rotation and the UI input gate are held at these priorities while the lesson runs.</summary>
    public const int ROTATION_PRIORITY = 1;
    public const int UI_INPUT_PRIORITY = 2;

    public static readonly GridPosition FirstColoredCubeGridPosition = new(1, -1, 0);
    public static readonly GridPosition SecondColoredCubeGridPosition = new(0, 0, 0);
    public static readonly GridPosition FirstBaseCubeToShowGridPosition = new(0, -1, 0);
    public static readonly GridPosition FirstBaseCubeToSelectGridPosition = new(0, -2, 0);
    public static readonly GridPosition SecondBaseCubeToSelectGridPosition = new(1, -2, 0);
    public static readonly GridPosition SecondBaseCubeToRefreshMovementDots = new(1, -1, 0);

    // The volumes of the next button's appearance: loud when it comes from nothing, soft when it was only dimmed.
    private static readonly object NextButtonAppearVolume = 0.6f;
    private static readonly object NextButtonReappearVolume = 0.1f;

    // ----- Authored references (set by the builder) -----
    public RectTransform _contentRT = null!;
    public Label _upperTxt = null!;
    public Label _middleTxt = null!;
    public Label _headerTxt = null!;
    public Label _bottomTxt = null!;
    public Func<GameObject> _staticPointerTemplate = null!;
    public Func<GameObject> _movingPointerTemplate = null!;
    public Func<GameObject> _handPointerTemplate = null!;
    public Transform _templatesAnchor = null!;
    public RectTransform _nextBtnRT = null!;
    public CanvasGroup _nextBtnCanvasGroup = null!;
    public Func<GameObject> _firstCubeCaptureAnimationTemplate = null!;
    public GameEventType[] _notPreloadedAudioClipsGameEventTypes = SoundTable.TutorialOnly;

    // ----- The texts, in the order the lesson says them -----
    public string _levelUnlockLocKey = TutorialTexts.LEVEL_UNLOCK;
    public string _welcomeLocKey = TutorialTexts.WELCOME;
    public string _coloredCubesNeedCaptureLocKey = TutorialTexts.COLORED_CUBES_NEED_CAPTURE;
    public string _placingWhiteCubesLocKey = TutorialTexts.PLACING_WHITE_CUBES;
    public string _seeDotsLocKey = TutorialTexts.SEE_DOTS;
    public string _theyTellHowManyWhiteLocKey = TutorialTexts.THEY_TELL_HOW_MANY_WHITE;
    public string _letsCaptureItShortLocKey = TutorialTexts.LETS_CAPTURE_IT;
    public string _twoWhiteCubesNeededLocKey = TutorialTexts.TWO_WHITE_CUBES_NEEDED;
    public string _selectThisWhiteCubeLocKey = TutorialTexts.SELECT_THIS_WHITE_CUBE;
    public string _orbAppearedShortLocKey = TutorialTexts.ORB_APPEARED;
    public string _orbAppearedExplanationLocKey = TutorialTexts.ORB_APPEARED_EXPLANATION;
    public string _pressItMakeCubeSlideLocKey = TutorialTexts.PRESS_IT_MAKE_CUBE_SLIDE;
    public string _amazingShortLocKey = TutorialTexts.AMAZING;
    public string _justCapturedFirstCubeLocKey = TutorialTexts.JUST_CAPTURED_FIRST_CUBE;
    public string _onceCapturedExplanationLocKey = TutorialTexts.ONCE_CAPTURED_EXPLANATION;
    public string _bewareShortLocKey = TutorialTexts.BEWARE;
    public string _bewareExplanationLocKey = TutorialTexts.BEWARE_EXPLANATION;
    public string _swipeToSelectMultipleLocKey = TutorialTexts.SWIPE_TO_SELECT_MULTIPLE;
    public string _congratulationsShortLocKey = TutorialTexts.CONGRATULATIONS;
    public string _allCubesCapturedLocKey = TutorialTexts.ALL_CUBES_CAPTURED;
    public string _allSetFirstPuzzleLocKey = TutorialTexts.ALL_SET_FIRST_PUZZLE;
    public string _letsPlayShortLocKey = TutorialTexts.LETS_PLAY;
    public string _captureAllColoredCubesLocKey = TutorialTexts.CAPTURE_ALL_COLORED_CUBES;

    // ----- Run-time state -----
    private GameObject? _staticPointer;
    private GameObject? _movingPointer;
    private HandPointer? _handPointer;
    private GameObject? _firstCubeCaptureAnimation;
    private SequenceHandle _handPointerSequence;
    private SequenceHandle _firstCubeShowSequence;
    private SequenceHandle _swipeSequence;
    private bool _selected;
    private bool _firstMoveCompleted;
    private bool _secondCubeSelected;
    private bool _secondMoveStarted;
    private bool _onGameOverAnimationEnded;
    private bool _nextRequested;
    private bool _canRequestNext;
    private bool _lessonStarted;
    private bool _rewardGiven;
    private bool _done;
    private bool _leaveWhenBoardHasLeft;
    private bool _endlessTurn;
    private bool _waitingForPlayer;
    private Cube? _firstBaseCubeToShow;
    private Cube? _firstBaseCubeToSelect;
    private Cube? _firstColoredCube;
    private Cube? _secondColoredCube;

    private readonly Vector3[] _firstSelectConstraint = [ToVector(FirstBaseCubeToSelectGridPosition)];
    private readonly Vector3[] _secondSelectConstraint = [ToVector(SecondBaseCubeToSelectGridPosition)];
    private readonly Vector3[] _secondDotsConstraint = [ToVector(SecondBaseCubeToRefreshMovementDots)];

    private readonly GameEventsManager.Event _onNewLevelLoaded;
    private readonly GameEventsManager.Event _onGameStateChanged;
    private readonly GameEventsManager.Event _onFirstMoveStart;
    private readonly GameEventsManager.Event _onFirstMoveComplete;
    private readonly GameEventsManager.Event _onSecondMoveStarted;
    private readonly GameEventsManager.Event _onSecondMoveCompleted;
    private readonly Action<Cube> _onFirstCubeSelected;
    private readonly Action<MovementDot> _onFirstCubeMovementDotSelected;
    private readonly Action<Cube> _onSecondCubeSelected;
    private readonly Action _onGameOverAnimationEndedAction;
    private readonly Action _leaveAccepted;
    private GameEventsManager? _bus;

    public TutorialManager()
    {
        _onNewLevelLoaded = OnNewLevelLoaded;
        _onGameStateChanged = OnGameStateChanged;
        _onFirstMoveStart = OnFirstMoveStart;
        _onFirstMoveComplete = _ => _firstMoveCompleted = true;
        _onSecondMoveStarted = OnSecondMoveStarted;
        _onSecondMoveCompleted = static _ =>
            GameController.Instance?.CurrentRotationalController?.RefreshGridCenter(false, null, REFRESH_GRID_CENTER_PRIORITY);
        _onFirstCubeSelected = OnFirstCubeSelected;
        _onFirstCubeMovementDotSelected = OnFirstCubeMovementDotSelected;
        _onSecondCubeSelected = OnSecondCubeSelected;
        _onGameOverAnimationEndedAction = OnGameOverAnimationEnded;
        _leaveAccepted = OnLeaveAccepted;
    }

    /// <summary>Whether the lesson runs (from boot, for a player who has not finished it, until its end).</summary>
    public static bool InTutorial => GameSession.Current?.Tutorial.InTutorial ?? false;

    /// <summary>0 until the first coloured cube has been introduced, then 1.</summary>
    public static int Step => GameSession.Current?.Tutorial.Step ?? 0;

    /// <summary>The step of the script running now, 0 before it starts.</summary>
    public static int ScriptStep => GameSession.Current?.Tutorial.ScriptStep ?? 0;

    /// <summary>The next button answers a press now.</summary>
    public static bool CanPressNextBtn() => Instance is { } manager && manager.CanPressNext;

    public bool CanPressNext => _canRequestNext && !_nextRequested;

    /// <summary>The lesson waits at a next stop.</summary>
    public bool WaitingForNext => _canRequestNext && !_nextRequested;

    /// <summary>The lesson waits for the player to press or move on the board (its first selection, its two moves).</summary>
    public bool WaitingForPlayer => _waitingForPlayer;

    /// <summary>The lesson's level has been won and its board has left.</summary>
    public bool LessonLevelWon => _onGameOverAnimationEnded;

    /// <summary>The pointing hand, once made.</summary>
    public HandPointer? HandPointerInstance => _handPointer;

    public GameObject? StaticPointer => _staticPointer;

    public GameObject? MovingPointer => _movingPointer;

    /// <summary>The tutorial reward was given in this lesson.</summary>
    public bool RewardGiven => _rewardGiven;

    /// <summary>
    /// Boot's call: a player who has not finished the lesson gets it. The lesson's clips start loading, the
    /// game scene will start on the lesson's level, and the scene's tutorial object takes it from there.
    /// </summary>
    public static void Initialize(bool isTutorialDone)
    {
        var session = GameSession.Require("TutorialManager.Initialize");
        var state = session.Tutorial;
        state.Step = 0;
        state.ScriptStep = 0;
        state.InTutorial = !isTutorialDone;
        if (isTutorialDone)
            return;
        if (AudioManager.Instance is { } audio)
        {
            foreach (var type in SoundTable.TutorialOnly)
                audio.LoadAudioData(type);
        }
        session.LevelNumberToLoad = 1;
    }

    protected override void OnAwake()
    {
        if (!InTutorial)
            return;
        _bus = ServicesManager.GameEventsManager;
        _bus?.RegisterEvent(GameEventType.OnNewLevelLoaded, _onNewLevelLoaded);
        _bus?.RegisterEvent(GameEventType.OnGameStateChanged, _onGameStateChanged);
    }

    protected override void Start()
    {
        if (!InTutorial)
        {
            GameObject.SetActive(false);
            return;
        }
        _staticPointer = GameObject.Instantiate(_staticPointerTemplate, _templatesAnchor);
        _staticPointer.Transform.LocalScale = Vector3.One;
        _staticPointer.SetActive(false);
        _movingPointer = GameObject.Instantiate(_movingPointerTemplate, _templatesAnchor);
        _movingPointer.Transform.LocalScale = Vector3.One;
        _movingPointer.SetActive(false);
        var hand = GameObject.Instantiate(_handPointerTemplate, _templatesAnchor);
        hand.Transform.LocalScale = new Vector3(0.2f);
        // Its initial scale is the template's, recorded as it was made; it waits at 0.2 until the lesson shows it.
        _handPointer = hand.GetComponent<HandPointer>();
        hand.SetActive(false);
        _firstCubeCaptureAnimation = GameObject.Instantiate(_firstCubeCaptureAnimationTemplate, _templatesAnchor);
        _firstCubeCaptureAnimation.SetActive(false);
        _contentRT.GameObject.SetActive(true);
        UIBackgroundParticleSystem.Instance?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        UnregisterHandlers();
        _handPointerSequence.Kill();
        _firstCubeShowSequence.Kill();
        _swipeSequence.Kill();
    }

    private void UnregisterHandlers()
    {
        if (_bus is not { } bus)
            return;
        _bus = null;
        bus.UnRegisterEvent(GameEventType.OnNewLevelLoaded, _onNewLevelLoaded);
        bus.UnRegisterEvent(GameEventType.OnGameStateChanged, _onGameStateChanged);
        bus.UnRegisterEventOnce(GameEventType.OnMoveStart, _onFirstMoveStart);
        bus.UnRegisterEventOnce(GameEventType.OnMoveCompleted, _onFirstMoveComplete);
        bus.UnRegisterEventOnce(GameEventType.OnMoveStart, _onSecondMoveStarted);
        bus.UnRegisterEventOnce(GameEventType.OnMoveCompleted, _onSecondMoveCompleted);
    }

    // ----- The level of the lesson -----

    /// <summary>The cubes come in hidden: the lesson shows them one by one.</summary>
    private void OnNewLevelLoaded(object? payload)
    {
        if (GameController.Instance?.CurrentCubesGrid is not { } grid)
            return;
        foreach (var cube in grid.Cubes)
        {
            if (cube is not null)
                cube.Transform.LocalScale = Vector3.Zero;
        }
    }

    private void OnGameStateChanged(object? payload)
    {
        if (payload is not GameEventData.OnGameStateChanged { m_state: GameStateManager.State.InGame } || _lessonStarted || _done)
            return;
        _lessonStarted = true;
        // Nothing on the board answers before the lesson lets it, even while the lesson waits for its sounds.
        GameController.Instance?.CurrentRotationalController?.SetPlayable(false);
        FrameTasks.Run(StartTutorialCo(), GameObject, LESSON_TAG);
    }

    // ----- Keys: Next answers Enter and Space; Esc offers to leave the lesson -----

    protected override void Update()
    {
        if (_done || !World.HasCurrent)
            return;
        var input = World.Current.Input;
        if (CanPressNext && Popup.ActivePopup is null && (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space)))
            OnNextBtnClick();
        if (_endlessTurn && _firstColoredCube is { } cube)
            cube.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * Time.DeltaTime);
        if (input.GetKeyDown(KeyCode.Escape) && GameSession.Current is not { BackKeyTaken: true } && Popup.ActivePopup is null)
            RequestLeave();
    }

    /// <summary>The frame's pointer work is done: a second selection let go before its move starts again.</summary>
    protected override void LateUpdate()
    {
        if (!_secondCubeSelected || _secondMoveStarted || !World.HasCurrent || !World.Current.Input.PointerReleasedThisFrame)
            return;
        if (GameController.Instance?.CurrentCubesGrid is not { } grid)
            return;
        grid.ResetSelection();
        grid.Pointer.OnMouseDownOnCube = _onSecondCubeSelected;
        _secondCubeSelected = false;
        if (_staticPointer is { } pointer && _firstBaseCubeToSelect is { } cube)
        {
            PlaceTransformAtDistanceFromCubeToCamera(pointer.Transform, cube, 2f);
            pointer.SetActive(true);
        }
    }

    /// <summary>Esc during the lesson: a dialog asks whether to leave it; leaving counts as having finished it.</summary>
    public void RequestLeave()
    {
        if (_done)
            return;
        GenericDialogPopup.RequestOpen(GenericDialogPopup.Type.LeaveTutorial, null, _leaveAccepted);
    }

    private void OnLeaveAccepted()
    {
        if (GenericDialogPopup.Instance is { State: Popup.AnimationState.Opened } dialog)
            dialog.RequestClose();
        LeaveLesson();
    }

    /// <summary>
    /// Ends the lesson where it stands, as if it had been played to its end: the reward (once), the flag, and the
    /// first real level. A won lesson level whose board is still leaving hands over once it has left.
    /// </summary>
    public void LeaveLesson()
    {
        if (_done)
            return;
        Log.Info("TutorialManager.LeaveLesson", $"The player left the lesson at step {ScriptStep}.");
        GiveCurrencyReward();
        if (PlayerLocalData.Current is { } data && !data.IsTutorialDone())
            data.SetTutorialDone();
        FrameTasks.Stop(LESSON_TAG);
        FrameTasks.Stop(HEADER_TAG);
        ClearLessonObjects();
        var controller = GameController.Instance;
        bool boardLeavingAfterWin = controller is { Stage.Leaving: true } && controller.m_gameStateManager.CurrentState == GameStateManager.State.GameOver
            && !_onGameOverAnimationEnded;
        if (boardLeavingAfterWin)
        {
            // The won board is on its way out; the end action hands over when it is gone.
            if (controller is not null)
                controller.OnGameOverAnimationEndedAction = _onGameOverAnimationEndedAction;
            _leaveWhenBoardHasLeft = true;
            return;
        }
        controller?.ResetOnGameOverAnimationEndedAction();
        OnTutorialDone();
    }

    /// <summary>Everything the lesson put on the screen and on the board goes.</summary>
    private void ClearLessonObjects()
    {
        _endlessTurn = false;
        _handPointerSequence.Kill();
        _firstCubeShowSequence.Kill();
        _swipeSequence.Kill();
        foreach (var label in (ReadOnlySpan<Label>)[_upperTxt, _middleTxt, _headerTxt, _bottomTxt])
        {
            Tweens.Kill(label);
            Tweens.Kill(label.Transform);
            label.Color = label.Color.WithAlpha(0f);
        }
        Tweens.Kill(_nextBtnRT);
        Tweens.Kill(_nextBtnCanvasGroup);
        _nextBtnRT.LocalScale = Vector3.Zero;
        _canRequestNext = false;
        _staticPointer?.SetActive(false);
        _movingPointer?.SetActive(false);
        if (_handPointer is { } hand)
        {
            Tweens.Kill(hand.Transform);
            Tweens.Kill(hand.ImageTransform);
            hand.GameObject.SetActive(false);
        }
        DestroyFirstCubeCaptureAnimation();
        if (_bus is { } bus)
        {
            bus.UnRegisterEventOnce(GameEventType.OnMoveStart, _onFirstMoveStart);
            bus.UnRegisterEventOnce(GameEventType.OnMoveCompleted, _onFirstMoveComplete);
            bus.UnRegisterEventOnce(GameEventType.OnMoveStart, _onSecondMoveStarted);
            bus.UnRegisterEventOnce(GameEventType.OnMoveCompleted, _onSecondMoveCompleted);
        }
        if (GameController.Instance?.CurrentCubesGrid is { } grid)
        {
            grid.Pointer.OnMouseDownOnCube = null;
            grid.Pointer.OnMouseDownOnMovementDot = null;
            grid.Pointer.ResetRaycastConstraint();
        }
        _secondCubeSelected = false;
    }

    private void DestroyFirstCubeCaptureAnimation()
    {
        if (_firstCubeCaptureAnimation is not { } effect)
            return;
        _firstCubeCaptureAnimation = null;
        Tweens.Kill(effect.Transform);
        GameObject.Destroy(effect);
    }

    // ----- The next button -----

    /// <summary>The next button comes (or comes back) and the next press counts.</summary>
    public void EnableNextRequest()
    {
        bool fromNothing = _nextBtnRT.LocalScale.X <= 0.0001f;
        Tweens.Kill(_nextBtnCanvasGroup);
        Tweens.Kill(_nextBtnRT);
        _nextBtnCanvasGroup.TweenAlpha(1f, 0.3f);
        _nextBtnRT.TweenLocalScale(1f, 0.3f);
        BoardEvents.Fire(GameEventType.AppearSoundGeneric, fromNothing ? NextButtonAppearVolume : NextButtonReappearVolume);
        _nextRequested = false;
        _canRequestNext = true;
    }

    /// <summary>The next button's press: it counts once per stop, and only at a stop.</summary>
    public void OnNextBtnClick()
    {
        if (!_canRequestNext || _nextRequested)
            return;
        Tweens.Kill(_nextBtnCanvasGroup);
        Tweens.Kill(_nextBtnRT);
        _nextBtnCanvasGroup.TweenAlpha(0.2f, 0.3f);
        _nextBtnRT.TweenLocalScale(0.5f, 0.3f);
        _nextRequested = true;
    }

    // ----- The header -----

    public void StartHeaderText(string key, bool hideAuto)
    {
        FrameTasks.Stop(HEADER_TAG);
        FrameTasks.Run(StartHeaderTextAnimCo(UITexts.Get(key), hideAuto), GameObject, HEADER_TAG);
    }

    private IEnumerator<float> StartHeaderTextAnimCo(string text, bool hideAuto)
    {
        Tweens.Kill(_headerTxt);
        Tweens.Kill(_headerTxt.Transform);
        _headerTxt.Text = text;
        _headerTxt.Transform.LocalScale = Vector3.Zero;
        _headerTxt.Transform.TweenLocalScale(1f, 0.3f);
        _headerTxt.TweenAlpha(1f, 0.3f);
        BoardEvents.Fire(GameEventType.OnTutorialAppearGeneric7SoundEventNP);
        if (!hideAuto)
            yield break;
        yield return FrameTasks.WaitSeconds(1f);
        _headerTxt.TweenAlpha(0f, 1f);
    }

    // ----- Pointers -----

    /// <summary>The side anchor of the cube nearest to the main camera; the origin when the cube has none.</summary>
    public static Vector3 ClosestSideAnchorPosition(Cube cube)
    {
        var anchors = cube.m_sideCloseAnchors;
        if (anchors.Length == 0)
            return Vector3.Zero;
        var camera = ServicesManager.GetMainCam()?.Transform.Position ?? Vector3.Zero;
        var best = anchors[0].Position;
        float bestDistance = Vector3.DistanceSquared(best, camera);
        for (int i = 1; i < anchors.Length; i++)
        {
            var p = anchors[i].Position;
            float d = Vector3.DistanceSquared(p, camera);
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>At the cube's side nearest to the camera, <paramref name="distance"/> units toward the camera.</summary>
    public static void PlaceTransformAtDistanceFromCubeToCamera(Transform t, Cube cube, float distance) =>
        t.Position = ClosestSideAnchorPosition(cube) + new Vector3(0f, 0f, -1f) * distance;

    /// <summary>At the cube's first movement dot, <paramref name="distance"/> units toward the camera.</summary>
    public static void PlaceTransformAtDistanceFromMovementDotToCamera(Transform t, Cube cube, float distance)
    {
        var dots = cube.LinkedMovementDots;
        var at = dots.Count > 0 ? dots[0].Transform.Position : cube.Transform.Position;
        t.Position = at + new Vector3(0f, 0f, -1f) * distance;
    }

    private void HideHandPointer()
    {
        if (_handPointer is not { } hand)
            return;
        Tweens.Kill(hand.Transform);
        Tweens.Kill(hand.ImageTransform);
        if (_handPointerSequence.IsPlaying)
            _handPointerSequence.Pause();
        hand.Transform.TweenLocalScale(0f, 0.1f);
    }

    // ----- The cubes -----

    /// <summary>The cube comes in from the left of the screen to its place, turning a quarter on its way.</summary>
    public void StartCubeEntryAnimation(Cube cube)
    {
        var t = cube.Transform;
        var local = t.LocalPosition;
        var camera = ServicesManager.GetMainCam();
        float cameraX = camera?.Transform.Position.X ?? 0f;
        float halfWidth = camera is null ? 0f : camera.OrthographicSize * camera.Aspect;
        Tweens.Kill(t);
        var world = t.Position;
        t.Position = new Vector3(cameraX - halfWidth - 1f, world.Y, world.Z);
        t.LocalScale = Vector3.One;
        t.TweenLocalPosition(local, 1f);
        t.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        TurnBy(t, 90f, 1f, Ease.Linear);
        BoardEvents.Fire(GameEventType.OnTutorialAppearGeneric6SoundEventNP);
    }

    /// <summary>A turn about the cube's own Y axis by <paramref name="degrees"/>, from where it stands now.</summary>
    private static TweenHandle TurnBy(Transform t, float degrees, float duration, Ease ease)
    {
        var start = t.LocalRotation;
        return Tweens.To(t, (x, a) => x.LocalRotation = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * (MathF.PI / 180f)), 0f, degrees, duration)
            .SetEase(ease);
    }

    // ----- Board hooks -----

    private void OnFirstCubeSelected(Cube cube)
    {
        if (GameController.Instance?.CurrentCubesGrid is { } grid)
            grid.Pointer.OnMouseDownOnCube = null;
        _staticPointer?.SetActive(false);
        HideHandPointer();
        _selected = true;
        GameController.Instance?.CurrentRotationalController?.SetPlayable(false);
    }

    private void OnFirstCubeMovementDotSelected(MovementDot dot)
    {
        if (GameController.Instance?.CurrentCubesGrid is { } grid)
            grid.Pointer.OnMouseDownOnMovementDot = null;
        _selected = true;
    }

    private void OnFirstMoveStart(object? payload)
    {
        Tweens.Kill(_upperTxt);
        _upperTxt.TweenAlpha(0f, 0.5f);
        _staticPointer?.SetActive(false);
        HideHandPointer();
    }

    private void OnSecondCubeSelected(Cube cube)
    {
        if (GameController.Instance?.CurrentCubesGrid is { } grid)
            grid.Pointer.OnMouseDownOnCube = null;
        _staticPointer?.SetActive(false);
        _secondCubeSelected = true;
    }

    private void OnSecondMoveStarted(object? payload)
    {
        _secondMoveStarted = true;
        Tweens.Kill(_upperTxt);
        _swipeSequence.Kill();
        if (_movingPointer is { } moving)
        {
            Tweens.Kill(moving.Transform);
            moving.SetActive(false);
        }
        HideHandPointer();
    }

    /// <summary>The lesson level's board has left after the win: the controller gets its own end action back.</summary>
    public void OnGameOverAnimationEnded()
    {
        GameController.Instance?.ResetOnGameOverAnimationEndedAction();
        _onGameOverAnimationEnded = true;
        if (_leaveWhenBoardHasLeft)
        {
            _leaveWhenBoardHasLeft = false;
            OnTutorialDone();
        }
    }

    // ----- The reward and the end -----

    /// <summary>The starting Lumite, once, announced by a notification.</summary>
    private void GiveCurrencyReward()
    {
        if (_rewardGiven)
            return;
        _rewardGiven = true;
        int amount = 0;
        if (ServicesManager.RewardsManager is { } rewards)
            rewards.GiveTutorialDoneRewards(out amount);
        LudraInGameNotificationsManager.Instance?.DisplayNotification(new LudraInGameSingleNotification.ContentInfo
        {
            m_type = LudraInGameSingleNotification.ContentInfo.Type.None,
            m_descriptionBottom = UITexts.Get(_levelUnlockLocKey, 1),
            m_enableCurrencyAnimation = true,
            m_currencyRewardAmount = amount,
        });
    }

    /// <summary>The lesson is over: everything back to normal play, and the first real level comes.</summary>
    public void OnTutorialDone()
    {
        if (_done)
            return;
        _done = true;
        var session = GameSession.Current;
        if (session is not null)
            session.Tutorial.InTutorial = false;
        if (AudioManager.Instance is { } audio)
        {
            foreach (var type in _notPreloadedAudioClipsGameEventTypes)
                audio.UnLoadAudioData(type);
        }

        UIBackgroundParticleSystem.Instance?.GameObject.SetActive(true);
        MouseRotationController.Instance?.ResetCurrentPriority();
        EventSystemManager.ResetCurrentPriority();
        _firstColoredCube?.Animator.ResetInsideTextureTweenerScaleSpeed();
        if (InGameMainCamera.Instance is { } camera)
            camera.m_stopFollowingGrid = false;

        UnregisterHandlers();
        ClearLessonObjects();
        GameController.Instance?.LoadNewLevel(GameEventData.OnNewLevelLoad.Source.Tutorial);
        if (AudioManager.Instance is { } music)
        {
            music.FadeMusic(true, 2f);
            BoardEvents.Fire(GameEventType.LudraInGameThemeSoundEvent);
        }
        _contentRT.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    private static Vector3 ToVector(GridPosition p) => new(p.X, p.Y, p.Z);
}
