using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Input;
using GameMechanics;
using GameMechanics.Grid;
using Ludra.Tutorial;

namespace Albedo.Game.Driver;

/// <summary>
/// Plays the lesson of a first launch the way a player does, one frame at a time: Enter at every next stop, a
/// tap on the white cube under the hand, a tap on its dot, and the swipe from the moved cube over the captured
/// one onto its dot. Call <see cref="Advance"/> once before each frame; it queues the next gesture when the
/// lesson waits for one, and stops at <see cref="StopAtStep"/> (once that step waits for the player).
/// </summary>
public sealed class LessonPlayer(World world, ScriptedInput input)
{
    private bool _swipeOnCapturedCube;

    /// <summary>The step to stop at; the whole lesson by default.</summary>
    public int StopAtStep { get; init; } = int.MaxValue;

    /// <summary>Every step number in the order the lesson reached it (filled by <see cref="Listen"/>).</summary>
    public List<int> StepsSeen { get; } = [];

    /// <summary>Records every step as the lesson starts it.</summary>
    public void Listen(TutorialState state) => state.StepStarted += StepsSeen.Add;

    /// <summary>
    /// True once the lesson stands at <see cref="StopAtStep"/> waiting for the player (or once the lesson is
    /// over); otherwise queues what the player would do now, if anything.
    /// </summary>
    public bool Advance()
    {
        if (TutorialManager.Instance is not { } manager || !TutorialManager.InTutorial)
            return TutorialManager.ScriptStep >= 32;
        int step = TutorialManager.ScriptStep;
        bool waiting = manager.WaitingForNext || manager.WaitingForPlayer;
        if (step >= StopAtStep && (waiting || step != StopAtStep))
            return true;
        if (input.Pending > 0)
            return false;
        if (manager.WaitingForNext)
        {
            input.Key(KeyCode.Enter).Wait(1);
            return false;
        }
        if (!manager.WaitingForPlayer || GameController.Instance?.CurrentCubesGrid is not { } grid)
            return false;
        switch (step)
        {
            case 15:
                if (Aim(grid.GetGridElement(TutorialManager.FirstBaseCubeToSelectGridPosition)?.VisualBoxCollider) is { } cube)
                    input.Press(cube).Wait(2).Release().Wait(2);
                break;
            case 18:
                if (grid.GetGridElement(TutorialManager.FirstBaseCubeToSelectGridPosition) is { } selected
                    && selected.TryGetMovementDot(new GridPosition(1, 0, 0), out var dot) && Aim(dot.m_boxCollider) is { } at)
                    input.Press(at).Wait(2).Release().Wait(2);
                break;
            case 24:
                Swipe(grid);
                break;
        }
        return false;
    }

    /// <summary>Press the moved cube, drag onto the captured one; once both are selected, on to the dot and let go.</summary>
    private void Swipe(CubesGrid grid)
    {
        var start = grid.GetGridElement(TutorialManager.SecondBaseCubeToSelectGridPosition);
        var captured = grid.GetGridElement(TutorialManager.SecondBaseCubeToRefreshMovementDots);
        if (start is null || captured is null)
            return;
        if (!_swipeOnCapturedCube)
        {
            if (Aim(start.VisualBoxCollider) is { } from && Aim(captured.VisualBoxCollider) is { } to)
            {
                input.Press(from).Wait(2).DragTo(to, 10).Wait(3);
                _swipeOnCapturedCube = true;
            }
            return;
        }
        if (captured.TryGetMovementDot(new GridPosition(0, 1, 0), out var dot) && dot.GameObject.ActiveInHierarchy && Aim(dot.m_boxCollider) is { } onDot)
        {
            input.DragTo(onDot, 8).Wait(3).Release().Wait(2);
            _swipeOnCapturedCube = false;
        }
        else if (!input.Held)
        {
            _swipeOnCapturedCube = false;
        }
    }

    private Vector2? Aim(Albedo.Engine.Physics.BoxCollider? collider) =>
        collider is not null && BoardAim.TryAim(world, collider, out var screen) ? screen : null;
}
