using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Physics;
using GameMechanics.Grid.Movements;
using GameResources;

namespace GameMechanics.Grid;

/// <summary>
/// Where to put the pointer to touch a hit box of the board: its centre when that shows, else a point near an
/// edge that does (another cube may hide the centre, or a move dot be drawn over it). Scripted play (tests, the
/// showcase) aims with it.
/// </summary>
public static class BoardAim
{
    private static readonly float[] Offsets = [0f, -0.4f, 0.4f, -0.2f, 0.2f];

    public static bool TryAim(World world, BoxCollider target, out Vector2 screen)
    {
        screen = default;
        if (world.Renderers.Main is not { } camera)
            return false;
        var hits = new List<RaycastHit>(8);
        foreach (float x in Offsets)
        foreach (float y in Offsets)
        foreach (float z in Offsets)
        {
            var point = target.Transform.TransformPoint(target.Center + new Vector3(x, y, z) * target.Size);
            var s = camera.WorldToScreenPoint(point);
            var candidate = new Vector2(s.X, s.Y);
            var ray = camera.ScreenPointToRay(candidate);
            int n = world.Physics.RaycastAll(ray, hits, 100f, 1 << GameConstants.LAYER_CUBES);
            if (n > 0 && ReferenceEquals(hits[0].Collider, target) && !DotDrawnOver(hits, n, ray, target))
            {
                screen = candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>A move dot behind the target drawn where the ray passes: the pointer there would touch the dot.</summary>
    private static bool DotDrawnOver(List<RaycastHit> hits, int count, Ray ray, BoxCollider target)
    {
        for (int i = 1; i < count; i++)
        {
            if (hits[i].Collider.GetComponent<MovementDot>() is { } dot && dot.m_boxCollider != target && dot.IsDrawnOn(ray))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The order in which to press and drag over a stored move's cells: along their line, starting at the end
    /// away from the move, so the move's dot shows at the end it moves toward.
    /// </summary>
    public static List<GridPosition> PressOrder(Solution.Move move)
    {
        var ordered = new List<GridPosition>(move.SelectedCubesPositions ?? []);
        if (ordered.Count > 1)
        {
            var d = ordered[^1] - ordered[0];
            var lineAxis = Utilities.Utils.GetAxis(new GridPosition(Math.Sign(d.X), Math.Sign(d.Y), Math.Sign(d.Z)));
            ordered.Sort((a, b) => Utilities.Utils.GetVectorValue(a, lineAxis).CompareTo(Utilities.Utils.GetVectorValue(b, lineAxis)));
            if (Utilities.Utils.GetVectorValue(move.MoveUnit, lineAxis) > 0)
                ordered.Reverse();
        }
        return ordered;
    }
}
