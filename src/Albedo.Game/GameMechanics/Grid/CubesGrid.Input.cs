using Albedo.Engine.Hosting;
using Albedo.Engine.Physics;
using GameMechanics.Grid.Movements;
using Utilities;
using GameResources;

namespace GameMechanics.Grid;

public partial class CubesGrid
{
    public const float RAYCAST_MAX_DISTANCE = 100f;

    private readonly List<RaycastHit> _raycastHits = new(16);

    /// <summary>Fills the two hit slots: the nearest cube or dot under the pointer, and the cube behind a dot.</summary>
    public void RaycastAll()
    {
        m_hitsComponents[0] = null;
        m_hitsComponents[1] = null;
        if (!World.HasCurrent || World.Current.Renderers.Main is not { } camera)
            return;
        var physics = World.Current.Physics;
        int count = physics.RaycastAll(camera.ScreenPointToRay(Utils.GetMousePosition()), _raycastHits, RAYCAST_MAX_DISTANCE, 1 << GameConstants.LAYER_CUBES);
        if (count == 0)
            return;
        var colliders = GameController.Instance?.m_raycastableCollidersDict;
        m_hitsComponents[0] = Lookup(colliders, _raycastHits[0].Collider);
        if (count >= 2 && m_hitsComponents[0] is MovementDot && Lookup(colliders, _raycastHits[1].Collider) is Cube behind)
            m_hitsComponents[1] = behind;
        ApplyRaycastConstraint();
    }

    private static Albedo.Engine.Scenes.Component? Lookup(Dictionary<BoxCollider, Albedo.Engine.Scenes.Component>? colliders, BoxCollider collider)
    {
        if (colliders is not null)
            return colliders.TryGetValue(collider, out var c) ? c : null;
        // Without a level controller (a board on its own) the collider's object answers directly.
        return (Albedo.Engine.Scenes.Component?)collider.GetComponent<MovementDot>() ?? collider.GetComponentInParent<Cube>();
    }

    private void ApplyRaycastConstraint()
    {
        if (_raycastConstraint is not { } c)
            return;
        bool pressFrame = World.Current.Input.PointerPressedThisFrame;
        switch (c.m_type)
        {
            case Constraints.RaycastType.Cubes:
            case Constraints.RaycastType.CubesMouseDown when pressFrame:
                if (m_hitsComponents[0] is not Cube cube || !Constraints.IsListed(c.m_onlyRaycastCubesAtPosition, cube.m_positionInGrid))
                    m_hitsComponents[0] = null;
                m_hitsComponents[1] = null;
                break;
            case Constraints.RaycastType.MovementDots:
                if (m_hitsComponents[0] is not MovementDot dot || dot.LinkedCube is null
                    || !Constraints.IsListed(c.m_onlyRaycastCubesAtPosition, dot.LinkedCube.m_positionInGrid))
                    m_hitsComponents[0] = null;
                m_hitsComponents[1] = null;
                break;
        }
    }

    /// <summary>The board's per-frame pointer step (from its update); only while pointer input is on.</summary>
    public void RaycastAndUpdateGrid() => ProcessPointer();

    /// <summary>Engine time of the last press.</summary>
    public float TimeOnMouseDown => _timeOnMouseDown;

    /// <summary>Whether the last press started a new selection.</summary>
    public bool CubeSelectedOnMouseDown => _cubeSelectedOnMouseDown;

    /// <summary>The dot that appeared under the pointer right after the press made the first feedback.</summary>
    public MovementDot? MovementDotHitOnMouseDown => _movementDotHitOnMouseDownAfterCubeFirstHitOnMouseDown;

    /// <summary>Starting a selection suspends the player's board rotation.</summary>
    private void MouseRotationInterrupt() => _rotationalController?.InterruptPlayerRotation();
}
