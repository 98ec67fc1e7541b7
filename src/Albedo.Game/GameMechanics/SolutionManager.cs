using GameMechanics.Grid;

namespace GameMechanics;

/// <summary>The hint replay of the level controller. This piece holds what the board asks of it.</summary>
public sealed class SolutionManager
{
    private readonly GameController _gameController;

    public SolutionManager(GameController gameController)
    {
        _gameController = gameController;
    }

    public GameController GameController => _gameController;

    /// <summary>True while a stored solution is being shown.</summary>
    public bool IsCurrentlyDisplayingSolution { get; set; }

    /// <summary>During a replay the board leaves its feedback to the replay: the moved cubes' dots are hidden.</summary>
    public void OnSelectedCubesMoveCompletedRefreshFeedbacks(List<Cube> selectedCubes)
    {
        for (int i = 0; i < selectedCubes.Count; i++)
            selectedCubes[i].HideMovementDots();
    }
}
