using System.Numerics;
using Albedo.Engine.Hosting;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using GameMechanics.Grid;

namespace Utilities;

/// <summary>Axis helpers of the board and the pointer helpers the board's input uses.</summary>
public static class Utils
{
    public enum GridAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>What a browse callback asks of the browse; <c>Continue</c> and <c>RemoveCube</c> act like <c>None</c>.</summary>
    public enum ExitState
    {
        None = 0,
        Break = 1,
        Continue = 2,
        Return = 3,
        RemoveCube = 4,
        ReturnMaster = 5,
    }

    public static int GetVectorValue(GridPosition v, GridAxis axis) => axis switch
    {
        GridAxis.X => v.X,
        GridAxis.Y => v.Y,
        GridAxis.Z => v.Z,
        _ => int.MaxValue,
    };

    public static float GetVectorValue(Vector3 v, GridAxis axis) => axis switch
    {
        GridAxis.X => v.X,
        GridAxis.Y => v.Y,
        GridAxis.Z => v.Z,
        _ => 2147483648f,
    };

    public static GridPosition SetVectorValue(GridPosition v, GridAxis axis, int value) => axis switch
    {
        GridAxis.X => new GridPosition(value, v.Y, v.Z),
        GridAxis.Y => new GridPosition(v.X, value, v.Z),
        GridAxis.Z => new GridPosition(v.X, v.Y, value),
        _ => v,
    };

    public static Vector3 SetVectorValue(Vector3 v, GridAxis axis, float value) => axis switch
    {
        GridAxis.X => new Vector3(value, v.Y, v.Z),
        GridAxis.Y => new Vector3(v.X, value, v.Z),
        GridAxis.Z => new Vector3(v.X, v.Y, value),
        _ => v,
    };

    /// <summary>Each component rounded to the nearest integer (halves to even).</summary>
    public static GridPosition CastVecToVecInt(Vector3 v) => new(RoundToInt(v.X), RoundToInt(v.Y), RoundToInt(v.Z));

    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);

    /// <summary>X when X is set, else Y when Y is set, else Z (also for the zero vector).</summary>
    public static GridAxis GetAxis(GridPosition unitDiff)
    {
        if (unitDiff.X != 0)
            return GridAxis.X;
        if (unitDiff.Y != 0)
            return GridAxis.Y;
        return GridAxis.Z;
    }

    public static Vector2 GetMousePosition() => Albedo.Engine.Input.Input.PointerPosition;

    /// <summary>Screen position of <paramref name="worldDistance"/> minus the screen position of the world origin.</summary>
    public static Vector3 GetScreenDistance(Vector3 worldDistance, Camera camera) =>
        camera.WorldToScreenPoint(worldDistance) - camera.WorldToScreenPoint(Vector3.Zero);

    public static Vector3 GetMousePositionInWorld(Camera camera)
    {
        var p = GetMousePosition();
        return camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
    }

    /// <summary>One ray of unlimited length from the camera through the pointer.</summary>
    public static bool Raycasted(Camera camera, int layerMask, out RaycastHit hit) =>
        World.Current.Physics.Raycast(camera.ScreenPointToRay(GetMousePosition()), out hit, float.PositiveInfinity, layerMask);

    public static bool IsRaycasted(Camera camera, Transform transform, int layerMask) =>
        Raycasted(camera, layerMask, out var hit) && ReferenceEquals(hit.Collider.Transform, transform);
}
