using Albedo.Engine.Rendering;
using GameMechanics.Grid;

namespace GameMechanics.Animations;

/// <summary>
/// Turns its cube's discrete state into its look. This first piece keeps the hooks the cube calls and the
/// move-circle request that coalesces state changes into one refresh per frame.
/// </summary>
public sealed class CubeVisualAnimator
{
    public const float TEXTURE_INSIDE_SCALE_DEFAULT_SPEED = 6f;

    /// <summary>A pending refresh of the move circles: (requested, instantly).</summary>
    public (bool requested, bool instantly) m_movementCircleRefreshRequest;

    private readonly Cube _currentCube;
    private readonly MeshRenderer? _renderer;
    private bool _firstSelectedMouseHeld;

    public CubeVisualAnimator(Cube cube, MeshRenderer? renderer)
    {
        _currentCube = cube;
        _renderer = renderer;
    }

    public Cube Cube => _currentCube;

    public MeshRenderer? Renderer => _renderer;

    /// <summary>How many move-circle refreshes ran (one per frame at most).</summary>
    public int MovementCircleRefreshCount { get; private set; }

    public bool FirstSelectedMouseHeld => _firstSelectedMouseHeld;

    public void OnTypeChanged(Cube.Type oldType)
    {
    }

    public void OnSubTypeChanged(Cube.SubType oldSubType)
    {
    }

    public void OnFirstSelectedMouseHeldStateChanged(bool state) => _firstSelectedMouseHeld = state;

    public void OnReturnToPool() => m_movementCircleRefreshRequest = (false, false);

    /// <summary>The per-frame step (called by the board).</summary>
    public void Update()
    {
    }

    /// <summary>The after-frame step: one move-circle refresh for any number of state changes this frame.</summary>
    public void LateUpdate()
    {
        if (!m_movementCircleRefreshRequest.requested)
            return;
        RefreshMovementCircle();
        m_movementCircleRefreshRequest = (false, false);
    }

    public void RefreshMovementCircle() => MovementCircleRefreshCount++;
}
