/*
 * Runs the tutorial as one frame task: each yielded value is a wait, and a step that depends on
 * the player polls a flag once per frame. The flags are set elsewhere in the class: by the next
 * button, by the hooks this script puts on the board, by bus events and by Update's endless turn.
 * A step clears its flag and arms its hook before it starts to wait, so that order matters. The
 * fields also hold tween sequences and cubes, because leaving early must stop or hide them from
 * outside the task. The helpers at the end fade texts and build the looping pointer and cube
 * animations.
 */
using System.Numerics;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Timing;
using Albedo.Engine.Tweening;
using Albedo.Engine.UI;
using GameAudio;
using GameData;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.View;
using GameResources;
using GameScenes;
using GameUI;
using TarnwickEngine.UI;

namespace Ludra.Tutorial;

/// <summary>The lesson, one step after the other; every wait is a frame, a time or something the player does.</summary>
public sealed partial class TutorialManager
{
    private const GameEventType Regular = GameEventType.OnTutorialRegularTextAppearsNP;
    private const GameEventType Generic4 = GameEventType.OnTutorialAppearGeneric4SoundEventNP;

    /// <summary>
    /// Step 12 polls this; it is cleared just before the turn starts and set by OnFirstTurnDone
    /// when the tween completes.
    /// </summary>
    private bool _firstTurnDone;
    /// <summary>
    /// The demonstration cube's own place, recorded in step 7 before the cube is shifted and put
    /// back in step 10.
    /// </summary>
    private Vector3 _demonstrationCubeLocalPosition;

    /// <summary>
    /// The lesson's frame task, started when the lesson's level is in play: it introduces the coloured cube,
    /// shows a capture, has the player move one white cube and then slide two, lets the level be won, rewards
    /// the player and hands over to the first real level. Each step runs once, in order.
    /// </summary>
    private IEnumerator<float> StartTutorialCo()
    {
        var state = GameSession.Require("TutorialManager.StartTutorialCo").Tutorial;
        var controller = GameController.Instance;
        var input = World.Current.Input;

        // 1. The lesson's own sounds first.
        state.EnterStep(1);
        // The clips are polled each frame, and TutorialClipsReady also repeats the load requests,
        // so this loop drives the loading as well as waiting for it.
        while (!TutorialClipsReady())
            yield return FrameTasks.NextFrame;

        // 2. The stage: no popup at the end of the level, the background in the skin's colours, the board held.
        state.EnterStep(2);
        var board = controller?.CurrentRotationalController;
        var grid = board?.m_cubesGrid;
        // FindLessonCubes comes last because it needs a grid, and it has a side effect: it fills
        // the four cube fields read below.
        if (controller is null || board is null || grid is null || !FindLessonCubes(grid))
        {
            Log.Error("TutorialManager.StartTutorialCo",
                "The lesson's level does not hold the cubes the lesson shows (content/levels/tutorial); the lesson is left out.");
            // Leaving still gives the reward, marks the tutorial done and moves on to the first
            // real level, so a wrong level does not strand the player here.
            LeaveLesson();
            yield break;
        }
        // The null-forgiving marks rest on FindLessonCubes having returned true, which it does
        // only when all four cubes were found.
        var firstColored = _firstColoredCube!;
        var demonstration = _firstBaseCubeToShow!;
        var firstToSelect = _firstBaseCubeToSelect!;
        var secondColored = _secondColoredCube!;
        // Replaces the controller's own end action. OnGameOverAnimationEnded sets the flag step 25
        // waits for, then gives the controller its action back.
        controller.OnGameOverAnimationEndedAction = _onGameOverAnimationEndedAction;
        CanvasBackground.Instance?.HideUISpinner(0.25f);
        CanvasBackground.Instance?.LerpBackgroundToSkin(0.7f);
        // This priority and the UI gate's below are held for the whole lesson; OnTutorialDone
        // releases both.
        MouseRotationController.Instance?.SetInterruptionMode(MouseRotationController.RotationInterruptionMode.Interrupt, ROTATION_PRIORITY);
        EventSystemManager.SetActive(true, UI_INPUT_PRIORITY);
        // The board stays unplayable until step 15, so no press on it can disturb the scripted
        // cubes.
        board.SetPlayable(false);
        board.RefreshGridCenter(refreshInstantly: true, firstColored.Transform.Position, REFRESH_GRID_CENTER_PRIORITY);
        yield return FrameTasks.WaitSeconds(0.5f);

        // 3. Welcome.
        state.EnterStep(3);
        // Text starts the fade and the sound at once and returns the wait to yield, so the 1.5 s
        // fade runs inside the 2 s pause.
        yield return Text(_middleTxt, _welcomeLocKey, 1.5f, GameEventType.OnLudraIntro, 2f);
        // Must come before the loop: it clears _nextRequested from the previous stop. Without it
        // the loop would fall through at once on an old press. Every later next stop follows the
        // same pattern.
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        // Lasts as long as the button's 0.3 s dimming, started by the press, before the text
        // changes.
        yield return FrameTasks.WaitSeconds(0.3f);
        FadeOut(_middleTxt, 0.3f);
        yield return FrameTasks.WaitSeconds(0.3f);

        // 4. The first coloured cube appears, turning half a turn.
        state.EnterStep(4);
        // OnNewLevelLoaded set every cube to scale zero, so this tween grows the cube from
        // nothing.
        Tweens.Kill(firstColored.Transform);
        firstColored.Transform.TweenLocalScale(1f, 1.5f).SetEase(Ease.OutSine);
        TurnBy(firstColored.Transform, -180f, 1.5f, Ease.OutSine);
        BoardEvents.Fire(GameEventType.OnTutorialAppearGeneric2SoundEventNP);
        yield return FrameTasks.WaitSeconds(1.5f);

        // 5.
        state.EnterStep(5);
        yield return Text(_upperTxt, _coloredCubesNeedCaptureLocKey, 1f, Regular, 1f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);

        // 6.
        state.EnterStep(6);
        yield return Text(_bottomTxt, _placingWhiteCubesLocKey, 0.5f, Regular, 1f);

        // 7. The demonstration cube appears one cell away from the coloured cube.
        state.EnterStep(7);
        var demoTransform = demonstration.Transform;
        // Has to be read before the shift on the next line, or step 10 would restore the shifted
        // place.
        _demonstrationCubeLocalPosition = demoTransform.LocalPosition;
        // One world unit to the left of its own place; the demonstration then slides it that same
        // unit back to the right.
        demoTransform.Position -= Vector3.UnitX;
        demoTransform.TweenLocalScale(1f, 1f);
        BoardEvents.Fire(GameEventType.OnTutorialAppearGeneric6SoundEventNP);
        yield return FrameTasks.WaitSeconds(1f);

        // 8. The demonstration: slide in, capture, back out, again and again.
        state.EnterStep(8);
        // Built only now because the sequence takes the cube's current, shifted X as its outer
        // end. The handle is kept in a field so that leaving the lesson can kill the endless loop.
        _firstCubeShowSequence = BuildDemonstrationSequence(demoTransform, firstColored);
        // The slide takes 0.7 s and the capture follows it, so the next button appears about 0.8 s
        // after the player has seen the first capture.
        yield return FrameTasks.WaitSeconds(1.5f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);

        // 9. The demonstration ends; its cube goes.
        state.EnterStep(9);
        // The loop can be cut at a moment when the cube is captured, so its type is set back here;
        // it ends as Color1 whatever the phase.
        firstColored.CurrentType = Cube.Type.Base;
        firstColored.CurrentType = Cube.Type.Color1;
        // Left alive, the loop would go on moving the hidden cube and capturing the coloured one
        // during the next steps.
        _firstCubeShowSequence.Kill();
        Tweens.Kill(demoTransform);
        demoTransform.TweenLocalScale(0f, 0.3f);
        BoardEvents.Fire(GameEventType.OnTutorialDisappearGeneric4SoundEventNP);
        FadeOut(_upperTxt, 0.3f);
        FadeOut(_bottomTxt, 0.3f);
        yield return FrameTasks.WaitSeconds(0.3f);

        // 10. The coloured cube shows its dots.
        state.EnterStep(10);
        // The cube has shrunk to nothing by now, so the jump is not seen. It is needed because
        // StartCubeEntryAnimation in step 14 takes the current local position as its destination.
        demoTransform.LocalPosition = _demonstrationCubeLocalPosition;
        // Initialize set this to 0, so it becomes 1. It is separate from the script step that
        // EnterStep is given.
        state.Step++;
        firstColored.Animator.OnTypeChanged(firstColored.CurrentType);
        firstColored.Animator.SetInsideTextureTweenerScaleSpeed(0.9f);
        Tweens.Kill(firstColored.Transform);
        // Step 4 turned the cube by -180 degrees; this brings it to zero rotation, from which step
        // 12 starts its turn.
        firstColored.Transform.TweenLocalEulerAngles(Vector3.Zero, 1f);
        BoardEvents.Fire(GameEventType.OnTutorialAppearGeneric3SoundEventNP);
        SetAndFadeIn(_upperTxt, _seeDotsLocKey, 1f);
        yield return FrameTasks.WaitSeconds(1.5f);

        // 11.
        state.EnterStep(11);
        yield return Text(_bottomTxt, _theyTellHowManyWhiteLocKey, 0.5f, Regular, 0.5f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);
        FadeOut(_upperTxt, 0.3f);
        FadeOut(_bottomTxt, 0.3f);
        yield return FrameTasks.WaitSeconds(0.3f);

        // 12. The cube starts turning on itself.
        state.EnterStep(12);
        SetAndFadeIn(_upperTxt, _letsCaptureItShortLocKey, 0.5f);
        _firstTurnDone = false;
        // The ease-in ends at about 94 degrees per second (90 / 1.5 × π/2), close to the 90 per
        // second at which Update carries on, so the change from tween to endless turn hardly
        // shows.
        TurnBy(firstColored.Transform, 90f, 1.5f, Ease.InSine).OnComplete(OnFirstTurnDone);
        BoardEvents.Fire(Generic4);
        while (!_firstTurnDone)
            yield return FrameTasks.NextFrame;
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);

        // 13.
        state.EnterStep(13);
        yield return Text(_bottomTxt, _twoWhiteCubesNeededLocKey, 1f, Regular, 1.5f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);

        // 14. It stops on a face; the white cubes come in.
        state.EnterStep(14);
        // Cleared before the tween below, because Update would otherwise keep adding rotation each
        // frame and work against it.
        _endlessTurn = false;
        Tweens.Kill(firstColored.Transform);
        // The next quarter turn ahead, for angles of zero or more: 130 gives 1 × 90 + 90 = 180,
        // and exactly 90 also gives 180. The cube thus keeps turning forward by at most 90 degrees
        // and never snaps back.
        float q = MathF.Truncate(firstColored.Transform.LocalEulerAngles.Y / 90f) * 90f + 90f;
        firstColored.Transform.TweenLocalEulerAngles(new Vector3(0f, q, 0f), 1f);
        FadeOut(_upperTxt, 0.3f);
        FadeOut(_bottomTxt, 0.3f);
        // The camera is kept still while cubes fly in and pointers are placed; OnTutorialDone lets
        // it follow the grid again.
        if (InGameMainCamera.Instance is { } camera)
            camera.m_stopFollowingGrid = true;
        foreach (var cube in grid.Cubes)
        {
            // The pattern also skips empty cells. The second coloured cube is not of the Base
            // type, so it stays hidden until step 23.
            if (cube is { CurrentType: Cube.Type.Base })
                StartCubeEntryAnimation(cube);
        }
        // Matches the 1 s entry tween. The pointers below are placed from the cube's anchors, so
        // the cube must have arrived first.
        yield return FrameTasks.WaitSeconds(1f);

        // 15. The first selection: only the white cube under the hand answers.
        state.EnterStep(15);
        // Start made the hand, which it does only while the tutorial is on.
        var hand = _handPointer!;
        if (_staticPointer is { } staticPointer)
        {
            PlaceTransformAtDistanceFromCubeToCamera(staticPointer.Transform, firstToSelect, 2f);
            staticPointer.SetActive(true);
        }
        // Three units toward the camera against the marker's two, so the hand is drawn in front of
        // the marker.
        PlaceTransformAtDistanceFromCubeToCamera(hand.Transform, firstToSelect, 3f);
        hand.Transform.LocalScale = Vector3.Zero;
        hand.Transform.TweenLocalScale(hand.GetInitialScale(), 0.2f);
        hand.SetSpriteZLocalRotationOffset(30f);
        _handPointerSequence = BuildHandSequence(hand);
        hand.GameObject.SetActive(true);
        SetAndFadeIn(_upperTxt, _selectThisWhiteCubeLocKey, 0.5f);
        BoardEvents.Fire(Regular);
        // Cleared before the hook is set, so only a press made from here on counts.
        _selected = false;
        board.SetPlayable(true);
        grid.Pointer.SetRaycastConstraint(_firstSelectConstraint, RaycastConstraints.RaycastType.Cubes);
        grid.Pointer.SetActiveDisableConnectionLinesRefresh(true);
        // OnFirstCubeSelected takes this hook off again, hides the pointers and makes the board
        // unplayable, so one press is enough and a second does nothing.
        grid.Pointer.OnMouseDownOnCube = _onFirstCubeSelected;
        // The loop does not read this flag; it is there for readers of WaitingForPlayer.
        _waitingForPlayer = true;
        // Waiting for the release too keeps the selecting press from running on into the next
        // step. The frame of the release still counts as touching, so the script moves on a frame
        // later at the earliest.
        while (!_selected || Touching(input))
            yield return FrameTasks.NextFrame;
        _waitingForPlayer = false;
        Tweens.Kill(_upperTxt);
        FadeOut(_upperTxt, 0.3f);
        yield return FrameTasks.WaitSeconds(0.3f);

        // 16. The dot that came.
        state.EnterStep(16);
        yield return Text(_upperTxt, _orbAppearedShortLocKey, 0.5f, Generic4, 0.5f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);

        // 17.
        state.EnterStep(17);
        yield return Text(_bottomTxt, _orbAppearedExplanationLocKey, 1f, Regular, 1f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);
        FadeOut(_upperTxt, 0.3f);
        FadeOut(_bottomTxt, 0.3f);
        yield return FrameTasks.WaitSeconds(0.3f);

        // 18. The first move: only the dots of the selected cube answer, and the selection stays.
        state.EnterStep(18);
        SetAndFadeIn(_upperTxt, _pressItMakeCubeSlideLocKey, 1f);
        BoardEvents.Fire(Regular);
        if (_staticPointer is { } dotPointer)
        {
            // The negative distance puts the marker two units behind the dot, away from the
            // camera, while the hand below stands two units in front of it.
            PlaceTransformAtDistanceFromMovementDotToCamera(dotPointer.Transform, firstToSelect, -2f);
            dotPointer.SetActive(true);
        }
        PlaceTransformAtDistanceFromMovementDotToCamera(hand.Transform, firstToSelect, 2f);
        // HideHandPointer shrank the hand to zero after the first selection and paused its
        // tapping, so both are started again here.
        hand.Transform.TweenLocalScale(hand.GetInitialScale(), 0.2f);
        _handPointerSequence.Restart();
        _selected = false;
        board.SetPlayable(true);
        grid.Pointer.SetRaycastConstraint(_firstSelectConstraint, RaycastConstraints.RaycastType.MovementDots);
        // Without this a press elsewhere could drop the selection, and the dot the player is asked
        // to press would go with it.
        grid.Pointer.SetActiveDisableDeselection(true);
        if (_bus is { } bus)
        {
            // The start event hides the pointers and fades the text; the completed event ends the
            // wait below. Both are one-time registrations, and UnregisterHandlers removes any that
            // never fired.
            bus.RegisterEventOnce(GameEventType.OnMoveStart, _onFirstMoveStart);
            bus.RegisterEventOnce(GameEventType.OnMoveCompleted, _onFirstMoveComplete);
        }
        grid.Pointer.OnMouseDownOnMovementDot = _onFirstCubeMovementDotSelected;
        _waitingForPlayer = true;
        while (!_firstMoveCompleted)
            yield return FrameTasks.NextFrame;
        _waitingForPlayer = false;
        grid.ResetSelection();
        board.SetPlayable(false);

        // 19. The capture is celebrated.
        state.EnterStep(19);
        // OnFirstMoveStart began a 0.5 s fade of this text, and the move may complete sooner, so
        // the praise waits until the text is gone.
        while (_upperTxt.Color.A > 0.0001f)
            yield return FrameTasks.NextFrame;
        // The header runs as its own task under HEADER_TAG, so it can fade away by itself while
        // this script goes on.
        StartHeaderText(_amazingShortLocKey, hideAuto: true);
        if (_firstCubeCaptureAnimation is { } effect)
        {
            // Parented to the cube and reset to its origin, so the effect sits on the cube and
            // moves with it.
            effect.Transform.SetParent(firstColored.Transform, worldPositionStays: false);
            effect.Transform.LocalScale = Vector3.One;
            effect.Transform.LocalPosition = Vector3.Zero;
            effect.Transform.LocalEulerAngles = Vector3.Zero;
            effect.SetActive(true);
        }
        yield return FrameTasks.WaitSeconds(2f);

        // 20.
        state.EnterStep(20);
        yield return Text(_upperTxt, _justCapturedFirstCubeLocKey, 1f, Generic4, 1f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);

        // 21.
        state.EnterStep(21);
        _firstCubeCaptureAnimation?.SetActive(false);
        yield return Text(_bottomTxt, _onceCapturedExplanationLocKey, 1f, Regular, 1f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);
        FadeOut(_upperTxt, 0.3f);
        FadeOut(_bottomTxt, 0.3f);
        yield return FrameTasks.WaitSeconds(0.3f);

        // 22. A word of warning.
        state.EnterStep(22);
        // Also sets the field to null, so a later clean-up finds nothing left to destroy.
        DestroyFirstCubeCaptureAnimation();
        yield return Text(_upperTxt, _bewareShortLocKey, 0.5f, Generic4, 1f);
        yield return Text(_bottomTxt, _bewareExplanationLocKey, 1f, Regular, 1f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);

        // 23. The second coloured cube comes in.
        state.EnterStep(23);
        FadeOut(_upperTxt, 0.3f);
        FadeOut(_bottomTxt, 0.3f);
        secondColored.Animator.OnTypeChanged(secondColored.CurrentType);
        StartCubeEntryAnimation(secondColored);
        yield return FrameTasks.WaitSeconds(1f);

        // 24. The second move: a swipe from the moved cube over the captured one and onto its dot.
        state.EnterStep(24);
        SetAndFadeIn(_upperTxt, _swipeToSelectMultipleLocKey, 1f);
        BoardEvents.Fire(Regular);
        board.SetPlayable(true);
        grid.Pointer.OnlyRefreshMovementDotsForCubesAtPosition(_secondDotsConstraint);
        grid.Pointer.SetActiveDisableConnectionLinesRefresh(false);
        // A press must begin at cell (1, -2, 0), one cell along X from (0, -2, 0), where the first
        // selection was allowed.
        grid.Pointer.SetRaycastConstraint(_secondSelectConstraint, RaycastConstraints.RaycastType.CubesMouseDown);
        if (_bus is { } secondBus)
        {
            // The script waits only for the start of this move; the completed handler works on its
            // own and recentres the grid.
            secondBus.RegisterEventOnce(GameEventType.OnMoveStart, _onSecondMoveStarted);
            secondBus.RegisterEventOnce(GameEventType.OnMoveCompleted, _onSecondMoveCompleted);
        }
        // If the pointer is let go before a move starts, LateUpdate resets the selection and sets
        // this hook again, so the swipe can be tried as often as needed.
        grid.Pointer.OnMouseDownOnCube = _onSecondCubeSelected;
        if (_staticPointer is { } swipeStart)
        {
            PlaceTransformAtDistanceFromCubeToCamera(swipeStart.Transform, firstToSelect, 2f);
            swipeStart.SetActive(true);
        }
        if (_movingPointer is { } moving)
        {
            PlaceTransformAtDistanceFromCubeToCamera(moving.Transform, firstToSelect, 2f);
            moving.SetActive(true);
        }
        PlaceTransformAtDistanceFromCubeToCamera(hand.Transform, firstToSelect, 3f);
        hand.Transform.Position += new Vector3(0.2f, 0f, 0f);
        hand.SetZLocalRotationOffset(35f);
        hand.ResetLocalRotation();
        // The swipe loop takes over from the tapping loop. OnSecondMoveStarted kills it, which is
        // why it is kept in a field.
        _handPointerSequence.Kill();
        // Built after the hand and the marker are placed, since it takes their current heights as
        // the start of the rise.
        _swipeSequence = BuildSwipeSequence(hand, _movingPointer?.Transform);
        _waitingForPlayer = true;
        while (!_secondMoveStarted || Touching(input))
            yield return FrameTasks.NextFrame;
        _waitingForPlayer = false;
        Tweens.Kill(_upperTxt);
        FadeOut(_upperTxt, 1f);
        yield return FrameTasks.WaitSeconds(1f);

        // 25. The level is won; its board leaves.
        state.EnterStep(25);
        // With hideAuto false the header stays up through the next texts, until step 27 fades it
        // out.
        StartHeaderText(_congratulationsShortLocKey, hideAuto: false);
        // Set by OnGameOverAnimationEnded once the won board has left, so the next text does not
        // appear over it.
        while (!_onGameOverAnimationEnded)
            yield return FrameTasks.NextFrame;

        // 26.
        state.EnterStep(26);
        yield return Text(_middleTxt, _allCubesCapturedLocKey, 1f, Regular, 1f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);

        // 27. The reward, and the lesson counts as done from here on.
        state.EnterStep(27);
        // Comes before the closing texts, so leaving during them loses nothing; _rewardGiven keeps
        // LeaveLesson from giving the reward twice.
        GiveCurrencyReward();
        PlayerLocalData.Current?.SetTutorialDone();
        FrameTasks.Stop(HEADER_TAG);
        FadeOut(_middleTxt, 0.3f);
        FadeOut(_headerTxt, 0.3f);
        yield return FrameTasks.WaitSeconds(0.3f);
        yield return FrameTasks.WaitSeconds(2f);

        // 28.
        state.EnterStep(28);
        yield return Text(_middleTxt, _allSetFirstPuzzleLocKey, 1f, Regular, 1f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);
        FadeOut(_middleTxt, 0.3f);
        yield return FrameTasks.WaitSeconds(0.3f);

        // 29.
        state.EnterStep(29);
        StartHeaderText(_letsPlayShortLocKey, hideAuto: true);
        yield return FrameTasks.WaitSeconds(1f);

        // 30.
        state.EnterStep(30);
        yield return Text(_middleTxt, _captureAllColoredCubesLocKey, 1f, Regular, 1f);
        EnableNextRequest();
        while (!_nextRequested)
            yield return FrameTasks.NextFrame;
        yield return FrameTasks.WaitSeconds(0.3f);

        // 31.
        state.EnterStep(31);
        Tweens.Kill(_nextBtnRT);
        // Between stops the button is only dimmed to half size; here it goes for good, and the
        // flag below makes presses, Enter and Space do nothing.
        _nextBtnRT.TweenLocalScale(0f, 0.3f);
        _canRequestNext = false;
        FadeOut(_middleTxt, 0.3f);
        yield return FrameTasks.WaitSeconds(1f);

        // 32.
        state.EnterStep(32);
        // Last step, because it unloads the clips, loads the first real level and switches this
        // object off.
        OnTutorialDone();
    }

    private void OnFirstTurnDone()
    {
        // From the next Update on, the cube is turned there, frame by frame, until step 14 clears
        // the flag.
        _endlessTurn = true;
        _firstTurnDone = true;
    }

    /// <summary>Every clip of the lesson has loaded (a clip that failed to load never will, and is not waited for).</summary>
    private bool TutorialClipsReady()
    {
        // With no audio manager there is nothing to load, so the lesson starts without sound
        // instead of waiting forever.
        if (AudioManager.Instance is not { } audio)
            return true;
        bool ready = true;
        // Does not stop at the first unsettled clip, so all pending ones are requested in the same
        // frame.
        foreach (var type in _notPreloadedAudioClipsGameEventTypes)
        {
            if (audio.IsAudioLoadSettled(type))
                continue;
            // Asked again each frame: the request made at boot may have come before the sounds were set up.
            audio.LoadAudioData(type);
            ready = false;
        }
        return ready;
    }

    private bool FindLessonCubes(CubesGrid grid)
    {
        // The fields are filled even when the check below fails; a cell without a cube leaves its
        // field null.
        _firstColoredCube = grid.GetGridElement(FirstColoredCubeGridPosition);
        _firstBaseCubeToShow = grid.GetGridElement(FirstBaseCubeToShowGridPosition);
        _firstBaseCubeToSelect = grid.GetGridElement(FirstBaseCubeToSelectGridPosition);
        _secondColoredCube = grid.GetGridElement(SecondColoredCubeGridPosition);
        // The patterns reject null as well as a wrong type. The second coloured cube only has to
        // exist.
        return _firstColoredCube is { CurrentType: Cube.Type.Color1 } && _firstBaseCubeToShow is { CurrentType: Cube.Type.Base }
            && _firstBaseCubeToSelect is { CurrentType: Cube.Type.Base } && _secondColoredCube is not null;
    }

    /// <summary>"Touching": the pointer went down, is held or went up this frame.</summary>
    private static bool Touching(Albedo.Engine.Input.InputState input) =>
        input.PointerPressedThisFrame || input.PointerHeld || input.PointerReleasedThisFrame;

    /// <summary>A slot's text, faded in, its sound, and the time to wait after it.</summary>
    private float Text(Label slot, string key, float fade, GameEventType sound, float wait)
    {
        // Returns at once; the pause happens only if the caller yields the returned value.
        SetAndFadeIn(slot, key, fade);
        BoardEvents.Fire(sound);
        return FrameTasks.WaitSeconds(wait);
    }

    private static void SetAndFadeIn(Label slot, string key, float fade)
    {
        // The text changes at once and the fade starts from the current alpha, so a slot should be
        // faded out first if the change is not to be seen.
        slot.Text = UITexts.Get(key);
        // A fade-out still running on the slot would otherwise fight the new fade-in over the same
        // alpha.
        Tweens.Kill(slot);
        slot.TweenAlpha(1f, fade);
    }

    private static void FadeOut(Label slot, float duration)
    {
        Tweens.Kill(slot);
        slot.TweenAlpha(0f, duration);
    }

    /// <summary>Slide in (0.7 s), capture, pause, back to coloured, slide out (0.5 s), pause; from the start again.</summary>
    private static SequenceHandle BuildDemonstrationSequence(Albedo.Engine.Scenes.Transform demo, Cube colored)
    {
        // Both ends are fixed when the sequence is built, so each round starts from the same
        // place: from X = 4 the cube slides to 5 and back. One round lasts 0.7 + 1 + 0.5 + 1 = 3.2
        // s.
        float outX = demo.Position.X;
        float inX = outX + 1f;
        return Tweens.Sequence()
            .AppendCallback(static () => AudioManager.Instance?.OnGameEventFired(GameEventType.OnMoveStart, null))
            .Append(Tweens.To(demo, static (t, x) => t.Position = t.Position with { X = x }, outX, inX, 0.7f).SetEase(Ease.OutSine))
            .AppendCallback(() =>
            {
                // The cube is captured directly, with no move on the board, and the sounds go
                // straight to AudioManager instead of through BoardEvents.
                colored.Capture();
                AudioManager.Instance?.OnGameEventFired(GameEventType.OnCubeCaptured, null);
            })
            .AppendInterval(1f)
            .AppendCallback(() => colored.CurrentType = Cube.Type.Color1)
            .Append(Tweens.To(demo, static (t, x) => t.Position = t.Position with { X = x }, inX, outX, 0.5f).SetEase(Ease.OutSine))
            .AppendInterval(1f)
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>The hand taps: its image tips back 30 degrees (0.7 s, ease-in-quart), rests 0.1 s, and back, forever.</summary>
    private static SequenceHandle BuildHandSequence(HandPointer hand) =>
        Tweens.Sequence()
            .Append(Tweens.To(hand, static (h, o) => h.SetSpriteZLocalRotationOffset(o), 30f, 0f, 0.7f).SetEase(Ease.InQuart))
            .AppendInterval(0.1f)
            .SetLoops(-1, LoopType.Yoyo);

    /// <summary>The hand and the moving marker rise two cells over 1 s (the hand growing in), then the hand shrinks away during a 1 s pause.</summary>
    private static SequenceHandle BuildSwipeSequence(HandPointer hand, Albedo.Engine.Scenes.Transform? moving)
    {
        var handT = hand.Transform;
        // Only Y is animated, from this fixed start, so the hand keeps the X and Z it was given
        // and each restart begins at the same height.
        float handY = handT.Position.Y;
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(handT, static (t, y) => t.Position = t.Position with { Y = y }, handY, handY + 2f, 1f))
            .Join(Tweens.To(handT, static (t, s) => t.LocalScale = s, Vector3.Zero, hand.GetInitialScale(), 0.2f));
        if (moving is not null)
        {
            // The marker stands at its own height, so it gets its own start value; joined to the
            // rise, it keeps pace with the hand.
            float movingY = moving.Position.Y;
            sequence.Join(Tweens.To(moving, static (t, y) => t.Position = t.Position with { Y = y }, movingY, movingY + 2f, 1f));
        }
        // Insert places the shrink at 1 s from the start, under the pause: the hand rises from 0
        // to 1 s, shrinks from 1 to 1.2 s, and the round restarts at 2 s.
        return sequence
            .AppendInterval(1f)
            .Insert(1f, Tweens.To(handT, static (t, s) => t.LocalScale = s, hand.GetInitialScale(), Vector3.Zero, 0.2f))
            .SetLoops(-1, LoopType.Restart);
    }
}
