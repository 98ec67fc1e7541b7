using Albedo.Engine.Scenes;
using GameMechanics.Grid;
using GameResources;

namespace GameMechanics;

/// <summary>
/// The board controller: the pooled object the board of a level hangs under. This piece holds the board, the
/// run-wide warm-up flag and the playable state the board's moves switch.
/// </summary>
public class RotationalController : Component
{
    /// <summary>Set by the first board initialisation of the run (its warm-up).</summary>
    public static bool DataInitialized { get; set; }

    public CubesGrid m_cubesGrid = null!;
    public bool CameraCatchedUpOnce;
    public bool RotationEndedOnce;
    public bool GameOverAnimDone;
    private bool _isPlayable;

    public bool IsPlayable => _isPlayable;

    /// <summary>How many centring requests the board made (moves recentre the board).</summary>
    public int RefreshGridCenterRequests { get; private set; }

    public void InitData() => m_cubesGrid.InitData();

    /// <summary>Builds the board of a level; false when the level was refused.</summary>
    public bool Init(Level level) => m_cubesGrid.Init(this, level);

    public void SetPlayable(bool playable) => _isPlayable = playable;

    /// <summary>Asks the player's rotation to pause while a selection is built.</summary>
    public void InterruptPlayerRotation() => RotationInterruptions++;

    /// <summary>How many times the board asked the player's rotation to pause.</summary>
    public int RotationInterruptions { get; private set; }

    public void RefreshGridCenter(bool refreshInstantly = false) => RefreshGridCenterRequests++;

    public void OnReturnToPool()
    {
        CameraCatchedUpOnce = false;
        RotationEndedOnce = false;
        GameOverAnimDone = false;
        m_cubesGrid.m_raycastUpdateEnabled = false;
        _isPlayable = false;
        m_cubesGrid.OnReturnToPool();
    }
}
