/*
 * Exercises how the board turns, moves and leaves, using a headless view whose fixture makes the
 * board current, playable and open to input. Drag tests queue a pointer script on the host and
 * then play it with StepInput, after which the board's rotation and its body's angular velocity
 * show the result. Other tests call the rotation controllers directly and step frames until a
 * completion flag or callback appears. Frame limits in StepUntil double as upper bounds on how
 * long each animation may take.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Albedo.Engine.Timing;
using Albedo.Engine.UI;
using GameMechanics;
using GameMechanics.Events;
using GameMechanics.Grid;
using GameMechanics.View;
using Mode = GameMechanics.MouseRotationController.RotationInterruptionMode;
using GameResources;

namespace Albedo.Game.Tests.View;

public sealed class RotationTests
{
    /// <summary>
    /// Lies at (120, 220) on the fixture's default 720 by 1280 screen, so drags from here depend on
    /// that size.
    /// </summary>
    private static readonly Vector2 Empty = new(120, 220);

    /// <summary>
    /// Gives the turn in degrees from the quaternion's W, which is the cosine of half the angle: W
    /// = 0.7071 gives 2 × 45 = 90. The absolute value is taken because q and -q are the same
    /// rotation, and the clamp keeps a W rounded just above 1 from making Acos return NaN.
    /// </summary>
    private static float AngleFromRest(RotationalController board) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(board.Transform.Rotation.W), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// The kind string selects the setup. "empty space" and "a tap" have no case in the switch: the
    /// first uses the default drag of (200, 60) pixels, the second is replaced by a tap further
    /// down.
    /// </summary>
    [Theory]
    [InlineData("empty space", true)]
    [InlineData("over UI", false)]
    [InlineData("outside the start area", false)]
    [InlineData("shorter than the threshold", false)]
    [InlineData("a tap", false)]
    public void OnlyADragStartedOnEmptySpaceRotatesTheBoard(string kind, bool rotates)
    {
        using var view = new ViewFixture();
        var board = view.Build(ViewFixture.Block(3, 3, 3));
        var start = Empty;
        var end = Empty + new Vector2(200, 60);
        switch (kind)
        {
            case "over UI":
                var canvas = new GameObject("Canvas", RectTransform.Factory).AddComponent<Canvas>();
                var rt = (RectTransform)new GameObject("Panel", RectTransform.Factory).Transform;
                rt.SetParent(canvas.Transform, worldPositionStays: false);
                rt.SizeDelta = new Vector2(200, 200);
                // Measured from the screen centre (360, 640), this offset gives (120, 220), the
                // same spot as Empty. The panel therefore covers a point where a drag would
                // otherwise turn the board.
                rt.AnchoredPosition = new Vector2(-240, -420);
                rt.GameObject.AddComponent<Image>();
                view.Step();
                start = rt.WorldRect.Center;
                end = start + new Vector2(200, 60);
                break;
            case "outside the start area":
                // The allowed area starts at y = 640, so the press at y = 220 falls outside it.
                view.Mouse.m_restrictiveStartDragArea = new PixelRect(0, 640, 720, 640);
                break;
            case "shorter than the threshold":
                // Five pixels must stay below the drag threshold; a smaller threshold in the
                // controller would break this row.
                end = Empty + new Vector2(5, 0);
                break;
        }
        if (kind == "a tap")
            view.Host.Input.Tap(start);
        else
            view.Host.Input.Press(start).DragTo(end, 6).Release();
        // The calls above only queue the pointer script; nothing reaches the board until it is
        // played here.
        view.Host.StepInput();

        // More than 5 degrees counts as rotated. A rejected drag must also leave no spin behind,
        // because a throw on release could still turn the board in later frames.
        Assert.Equal(rotates, AngleFromRest(board) > 5f);
        if (!rotates)
            Assert.Equal(Vector3.Zero, board.m_rigidBody.AngularVelocity);
    }

    [Fact]
    public void AFlickSpinsTheBoardOnAndTheSpinDecaysToRest()
    {
        using var view = new ViewFixture();
        var board = view.Build(ViewFixture.Block(3, 3, 3));
        // Covers 160 pixels in 4 steps, 40 per step, and releases with no pause, so the board is
        // thrown.
        view.Host.Input.Press(Empty).DragTo(Empty + new Vector2(160, 0), 4).Release();
        view.Host.StepInput();

        var body = board.m_rigidBody;
        // Read before any further frame, as the reference for the slowdown checked below.
        float speed = body.AngularVelocity.Length();
        Assert.True(speed > 0.5f, $"spin after the flick: {speed}");
        // A drag to the right turns the front of the board to the right: a negative turn about world up.
        Assert.True(body.AngularVelocity.Y < 0f);
        var before = board.Transform.Rotation;
        view.Step(10);
        Assert.False(Approx.Equal(before, board.Transform.Rotation), "the board spins on after the release");
        Assert.True(body.AngularVelocity.Length() < speed, "the spin slows down");
        Assert.True(view.Host.StepUntil(() => body.IsSleeping, 600), "the spin ends");
        // Once the body sleeps, further frames must not move the board.
        var rest = board.Transform.Rotation;
        view.Step(5);
        Assert.True(Approx.Equal(rest, board.Transform.Rotation));
    }

    [Fact]
    public void HoldingStillStopsTheSpinAndTheReleaseStillThrowsTheLastMovement()
    {
        using var view = new ViewFixture();
        var board = view.Build(ViewFixture.Block(3, 3, 3));
        var body = board.m_rigidBody;
        // Sets a spin directly on the body, so the press that follows has something to stop
        // without an earlier flick.
        body.AngularVelocity = new Vector3(0f, 3f, 0f);

        view.Host.Input.Press(Empty).Wait(2);
        view.Host.StepInput();
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        // After 4 steps of movement the pointer rests for 10 frames. The velocity is zero while
        // held, so the spin after the release has to come from the remembered movement and not
        // from the last frame's.
        view.Host.Input.DragTo(Empty + new Vector2(0, 120), 4).Wait(10);
        view.Host.StepInput();
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.True(view.Mouse.IsDragging);

        view.Host.Input.Release();
        view.Host.StepInput();
        // An upward drag tips the front of the board up: a positive turn about world right.
        Assert.True(body.AngularVelocity.X > 0f, $"spin after a still hold: {body.AngularVelocity}");
        Assert.False(view.Mouse.IsDragging);
        Assert.False(view.Mouse.StartedDragging);
    }

    /// <summary>Each row: a request (mode, priority), or a priority reset, and whether input is on afterwards.</summary>
    public static TheoryData<string, (Mode mode, int priority)[], bool, Mode> PriorityCases => new()
    {
        { "none enables", [(Mode.None, 0)], true, Mode.None },
        { "interrupt disables", [(Mode.None, 0), (Mode.Interrupt, 0)], false, Mode.Interrupt },
        { "disabled disables", [(Mode.None, 0), (Mode.Disabled, 0)], false, Mode.Disabled },
        { "lower priority ignored", [(Mode.Interrupt, 1), (Mode.None, 0)], false, Mode.Interrupt },
        { "tutorial interrupt beats board interrupt", [(Mode.Interrupt, 1), (Mode.Interrupt, 0), (Mode.None, 0)], false, Mode.Interrupt },
        { "higher priority obeyed", [(Mode.Interrupt, 1), (Mode.None, 2)], true, Mode.None },
        { "reset lets priority 0 in", [(Mode.Interrupt, 1), (Mode.Disabled, -1), (Mode.None, 0)], true, Mode.None },
    };

    /// <summary>
    /// A request takes effect unless its priority is below the current one. After Interrupt at 1,
    /// None at 0 is ignored and None at 2 is obeyed, while equal priorities replace each other. The
    /// reset drops the held priority, so None at 0 then gets through.
    /// </summary>
    [Theory]
    [MemberData(nameof(PriorityCases))]
    public void ModeRequestsFollowThePriorityRule(string name, (Mode mode, int priority)[] requests, bool enabled, Mode last)
    {
        using var view = new ViewFixture();
        view.Build(ViewFixture.Block(2, 2, 2));
        // Starts with input off, so the row that enables it proves a change and not the state left
        // by Build.
        view.Mouse.SetInterruptionMode(Mode.Disabled, 0);
        foreach (var (mode, priority) in requests)
        {
            // A priority of -1 in the table stands for the tutorial's end.
            if (priority < 0)
                view.Mouse.ResetCurrentPriority();
            else
                view.Mouse.SetInterruptionMode(mode, priority);
        }
        Assert.True(enabled == view.Mouse.InputEnabled, name);
        Assert.Equal(last, view.Mouse.InterruptionMode);
    }

    [Fact]
    public void InterruptStopsTheSpinButDisabledLetsItRunOut()
    {
        using var view = new ViewFixture();
        var board = view.Build(ViewFixture.Block(2, 2, 2));
        board.m_rigidBody.AngularVelocity = new Vector3(0f, 2f, 0f);
        view.Mouse.SetInterruptionMode(Mode.Disabled, 0);
        // Disabled blocks input but leaves the body alone, so the spin is still there a frame
        // later.
        view.Step();
        Assert.NotEqual(Vector3.Zero, board.m_rigidBody.AngularVelocity);

        // Returns to None first, so that Interrupt is entered from the enabled state. It stops the
        // body at once, without a frame being stepped.
        view.Mouse.SetInterruptionMode(Mode.None, 0);
        view.Mouse.SetInterruptionMode(Mode.Interrupt, 0);
        Assert.Equal(Vector3.Zero, board.m_rigidBody.AngularVelocity);
        Assert.True(board.m_rigidBody.IsSleeping);
    }

    /// <summary>
    /// Pairs a load direction with the starting angles in degrees: left gives a half turn about Y,
    /// up and down give opposite half turns about X. Right and no direction start unturned.
    /// </summary>
    public static TheoryData<Vector2, Vector2> PreviewCases => new()
    {
        { new Vector2(-1, 0), new Vector2(0, 180) },
        { new Vector2(0, 1), new Vector2(180, 0) },
        { new Vector2(0, -1), new Vector2(-180, 0) },
        { new Vector2(1, 0), Vector2.Zero },
        { Vector2.Zero, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(PreviewCases))]
    public void TheEntrySpinStartsFromTheLoadDirection(Vector2 direction, Vector2 expected) =>
        Assert.Equal(expected, RotationalController.GetPreviewInitialRotation(direction));

    [Fact]
    public void RotateToSpinsOverItsDurationAndInterruptsTheDrag()
    {
        using var view = new ViewFixture();
        var board = view.Build(ViewFixture.Block(2, 2, 2));
        var target = new Vector3(-10, -10, 0);

        // The second argument is the rotation to start from, applied immediately, as the check
        // before the first step shows.
        board.RotateTo(target, new Vector3(0, 180, 0));
        Assert.False(view.Mouse.InputEnabled);
        Assert.Equal(Mode.Interrupt, view.Mouse.InterruptionMode);
        Assert.True(Approx.Equal(MathUtil.Euler(0, 180, 0), board.Transform.Rotation));
        // The spin must still be running after 25 frames and be over within 20 more, which puts
        // its length between 25 and 45 frames.
        view.Step(25);
        Assert.False(board.RotationEndedOnce);
        Assert.True(view.Host.StepUntil(() => board.RotationEndedOnce, 20));
        Assert.True(Approx.Equal(MathUtil.Euler(target), board.Transform.Rotation));

        // The flag stays set after the first spin, so it is cleared here; otherwise the check
        // after the instant call would pass on the old value.
        board.RotationEndedOnce = false;
        board.RotateTo(new Vector3(-10, 10, 0), instantly: true);
        Assert.True(board.RotationEndedOnce);
        Assert.True(Approx.Equal(MathUtil.Euler(-10, 10, 0), board.Transform.Rotation));
    }

    /// <summary>
    /// The starting angles match those in PreviewCases for the same directions. The third row, with
    /// no direction, starts unturned and at the centre.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0, 0f, 180f)]
    [InlineData(0f, 1f, 1, 180f, 0f)]
    [InlineData(0f, 0f, 2, 0f, 0f)]
    public void ANewBoardSpinsInFromOutsideTheViewAndTheCameraCatchesUp(float dx, float dy, int levelIndex, float fromX, float fromY)
    {
        using var view = new ViewFixture();
        var board = view.Build(ViewFixture.Block(3, 3, 3));
        // Gives the camera time to settle on this board, since the expected start position is
        // computed from its view size.
        view.Step(60);
        var direction = new Vector2(dx, dy);

        board.PlayEntry(direction, levelIndex, inTutorial: false, view.World.Renderers.Main);
        Assert.True(Approx.Equal(MathUtil.Euler(fromX, fromY, 0f), board.Transform.Rotation));
        // Just outside the view: at size 6.5 it is 7.3125 wide and 13 high, and the board reaches 1.5 from its
        // centre, so the board starts 3.65625 + 1.5 to the side or 6.5 + 1.5 above.
        var p = board.Transform.Position;
        Assert.Equal(dx * 5.15625f, p.X, 1e-3f);
        Assert.Equal(dy * 8f, p.Y, 1e-3f);

        bool caught = false;
        var manager = new GameObject("GameView").AddComponent<GameViewManager>();
        FrameTasks.Run(manager.WaitForCameraCatchUpOnGrid(() => caught = true));
        // The camera's callback and the end of the spin arrive separately, so both are awaited.
        Assert.True(view.Host.StepUntil(() => caught && board.RotationEndedOnce, 180));
        Assert.True(Approx.Equal(MathUtil.Euler(RotationalController.GetRestRotation(levelIndex, false)), board.Transform.Rotation));
        // In the tutorial the rest rotation is the same for all three level indices used here.
        Assert.Equal(new Vector3(-6, -10, 0), RotationalController.GetRestRotation(levelIndex, inTutorial: true));
    }

    [Fact]
    public void TheBoardGlidesBackToCentreAfterItsCubesMove()
    {
        using var view = new ViewFixture();
        var board = view.Build(ViewFixture.Block(3, 1, 1));
        Assert.True(Approx.Equal(board.Transform.Position, view.Grid.GetEncapsulatedBounds().Center));

        // A cube moves two cells out: the middle of the cubes is now off the pivot.
        var cube = view.Grid.Cubes[0]!;
        cube.Transform.LocalPosition += new Vector3(-2f, 0f, 0f);
        board.RefreshGridCenter();
        // Taken before any frame passes, so it serves both to show that the glide has not jumped
        // and to detect the first movement after 6 frames.
        var offCentre = view.Grid.GetEncapsulatedBounds().Center;
        Assert.False(Approx.Equal(board.Transform.Position, offCentre), "the glide is not instant");
        view.Step(6);
        Assert.NotEqual(offCentre, view.Grid.GetEncapsulatedBounds().Center);
        view.Step(120);
        Assert.True(Vector3.Distance(board.Transform.Position, view.Grid.GetEncapsulatedBounds().Center) < 1e-3f);

        // A request of a higher priority holds the target; lower ones are ignored until the pool resets it.
        var aside = new Vector3(5f, 0f, 0f);
        // The first argument applies the new position instantly, so the held value can be read
        // without stepping. The next call uses the default priority, which is below 1, and must
        // change neither the position nor the stored priority.
        board.RefreshGridCenter(true, aside, priority: 1);
        var held = view.Grid.Transform.LocalPosition;
        board.RefreshGridCenter(true);
        Assert.Equal(held, view.Grid.Transform.LocalPosition);
        Assert.Equal(1, board.RefreshGridCenterPriority);
    }

    [Fact]
    public void TheEndAnimationShowsPlainCubesAndShrinksTheBoardSlowly()
    {
        using var view = new ViewFixture();
        var board = view.Build(ViewFixture.Block(2, 2, 2));
        // Brings the cubes to their normal looks first, so the empty texture found at the end
        // comes from the animation.
        GameMechanics.Animations.CubeVisualAnimator.InstantlyRefreshPropertiesToTarget(view.Grid);
        view.Controller.m_gameStateManager.CurrentState = GameMechanics.GameStateManager.State.GameOver;

        FrameTasks.Run(board.DOGameOverAnimCo(), board.GameObject);
        // At 60 frames the scale must be strictly between 0.8 and 1, which rules out both a jump
        // and a delayed start. It then has 120 more frames to finish at 0.8.
        view.Step(60);
        Assert.False(board.GameOverAnimDone);
        Assert.True(board.Transform.LocalScale.X < 1f && board.Transform.LocalScale.X > 0.8f);
        Assert.True(view.Host.StepUntil(() => board.GameOverAnimDone, 120));
        Assert.Equal(0.8f, board.Transform.LocalScale.X, 1e-3f);
        var texture = GameConstants.MAT_ID_TEXTURE_G2;
        // A texture set on the property block overrides the material for that cube alone, so each
        // cube is checked.
        Assert.All(view.Grid.Cubes.ToArray(), c =>
            Assert.Equal(GameMechanics.Animations.CubeLooks.TEXTURE_EMPTY, c!.VisualMeshRenderer.PropertyBlock.GetTexture(texture)));
    }

    [Fact]
    public void ScaleDownShrinksTheBoardAndGivesItBackToThePool()
    {
        using var view = new ViewFixture();
        var board = view.Build(ViewFixture.Block(2, 2, 2));
        // Set by hand so that its reset on the way back to the pool can be seen below.
        board.CameraCatchedUpOnce = true;
        int returned = 0, startedOnce = 0;
        board.OnScaleDownStartOnce = () => startedOnce++;

        board.ScaleDown(new Vector2(-1, 0), () => returned++);
        // These effects happen inside the ScaleDown call, before any frame is stepped. The start
        // callback runs once and is then cleared, so a reused board does not call it again. Build
        // empties Fired when it ends, so the sound event belongs to this shrink.
        Assert.False(board.IsPlayable);
        Assert.False(view.Grid.m_raycastUpdateEnabled);
        Assert.Equal(1, startedOnce);
        Assert.Null(board.OnScaleDownStartOnce);
        Assert.Contains(GameEventType.RotationalControllerScalingDownSoundEvent, view.Fired);
        Assert.True(view.Host.StepUntil(() => returned == 1, 60));

        // By the time the callback has run, the board is inactive, no longer current, and holds no
        // cubes.
        Assert.Contains(GameEventType.RotationalControllerScaledDownSoundEvent, view.Fired);
        Assert.False(board.GameObject.ActiveSelf);
        Assert.Null(view.Controller.CurrentRotationalController);
        Assert.False(board.CameraCatchedUpOnce);
        Assert.Equal(0, view.Grid.CubesCount);
    }

    [Fact]
    public void ReturningABoardThatIsNotTheCurrentOneIsReported()
    {
        using var view = new ViewFixture();
        var board = view.Build(ViewFixture.Block(2, 2, 2));
        // A second board made from the template takes the current slot, so the one returned below
        // is not the current one.
        var other = BoardTemplates.CreateRotationalController();
        other.InitData();
        view.Controller.CurrentRotationalController = other;
        using var log = new CapturingLogSink();

        // The instant return does its work within the call, so the log and the slot can be checked
        // without stepping frames.
        board.ReturnToPool(instantly: true);

        Assert.True(log.Contains("[RotationalController.OnReturnToPool] CurrentRotationalController should be this, two active rotationController at the same time is not allowed",
            LogLevel.Error));
        // The slot is emptied even though it held the other board.
        Assert.Null(view.Controller.CurrentRotationalController);
    }
}
