using System.Numerics;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using GameMechanics.Grid.Movements;
using GameResources;

namespace GameMechanics.Grid;

/// <summary>The object templates of the board, as factory functions the pools call.</summary>
public static class BoardTemplates
{
    /// <summary>The six face directions; the anchors of a cube are made in this order.</summary>
    private static readonly GridPosition[] Faces =
    [
        new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
    ];

    /// <summary>A rotation that turns local +Y toward a face, so a dot's orb rises out of that face.</summary>
    public static Quaternion FaceRotation(GridPosition face)
    {
        if (face.X != 0)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, face.X > 0 ? -MathF.PI / 2 : MathF.PI / 2);
        if (face.Z != 0)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, face.Z > 0 ? MathF.PI / 2 : -MathF.PI / 2);
        return face.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
    }

    /// <summary>A cube: body mesh, hit box on the cubes' layer, far anchors a cell out, close anchors on the faces, capture ring.</summary>
    public static Cube CreateCube()
    {
        var root = new GameObject("Cube") { Layer = GameConstants.LAYER_CUBES };
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Cube;
        var collider = root.AddComponent<BoxCollider>();
        var far = new Transform[Faces.Length];
        var close = new Transform[Faces.Length];
        for (int i = 0; i < Faces.Length; i++)
        {
            var f = Faces[i];
            var dir = new Vector3(f.X, f.Y, f.Z);
            var a = root.CreateChild("FarAnchor" + f).Transform;
            a.SetLocalPositionAndRotation(dir, FaceRotation(f));
            far[i] = a;
            var c = root.CreateChild("CloseAnchor" + f).Transform;
            c.SetLocalPositionAndRotation(dir * 0.505f, FaceRotation(f));
            close[i] = c;
        }
        var capture = root.CreateChild("Capture");
        var ring = capture.AddComponent<MeshRenderer>();
        ring.Mesh = MeshKind.Ring;
        ring.SharedMaterial = CubeMaterials.MovementCircleMaterial;
        capture.Transform.LocalScale = new Vector3(1.2f);
        capture.SetActive(false);
        var cube = root.AddComponent<Cube>();
        cube.SetVisualParts(renderer, collider, far, close, capture.Transform);
        return cube;
    }

    /// <summary>World size of a move dot, rim included.</summary>
    public const float MOVEMENT_DOT_SIZE = 0.48f;

    public const float MOVEMENT_DOT_STEM_WIDTH = 0.06f;

    /// <summary>The stem has the colour of the dot's rim.</summary>
    public static readonly Albedo.Engine.Core.Color MovementDotStemColor = new(0.07f, 0.12f, 0.25f, 1f);

    /// <summary>
    /// A move dot: a hit box a cell out from the face and an orb that rises out of it. The orb is a white disc
    /// in a dark rim that always faces the camera, so it reads the same from every side of the board.
    /// </summary>
    public static MovementDot CreateMovementDot()
    {
        var root = new GameObject("MovementDot") { Layer = GameConstants.LAYER_CUBES };
        var collider = root.AddComponent<BoxCollider>();
        var orb = root.CreateChild("Orb");
        var face = orb.AddComponent<SpriteRenderer>();
        face.Sprite = "move_dot";
        face.FaceCamera = true;
        face.Size = new Vector2(MOVEMENT_DOT_SIZE);
        face.SharedMaterial = CubeMaterials.MovementDotMaterial;
        // A short stem from the face to the disc ties the dot to its cube when seen from the side.
        var stem = orb.CreateChild("Stem").AddComponent<LineRenderer>();
        stem.Width = MOVEMENT_DOT_STEM_WIDTH;
        stem.Color = MovementDotStemColor;
        stem.SortingOrder = CubeMaterials.MovementDotMaterial.RenderQueue - 1;
        var dot = root.AddComponent<MovementDot>();
        dot.SetParts(collider, orb.Transform, [orb.Transform], stem);
        return dot;
    }

    public static MovementCircle CreateMovementCircle()
    {
        var root = new GameObject("MovementCircle");
        var mesh = root.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshKind.Ring;
        mesh.SharedMaterial = CubeMaterials.MovementCircleMaterial;
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        return root.AddComponent<MovementCircle>();
    }

    /// <summary>A connection line: one piece whose pivot sits at the start and stretches along local +X.</summary>
    public static ConnectionLines CreateConnectionLines()
    {
        var root = new GameObject("ConnectionLines");
        var pivot = root.CreateChild("Pivot");
        var piece = pivot.CreateChild("Piece");
        piece.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var sprite = piece.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(1f, 0.08f);
        var line = root.AddComponent<ConnectionLines>();
        line.SetParts([sprite]);
        return line;
    }

    /// <summary>A board controller with its board and the board's cube anchor.</summary>
    public static RotationalController CreateRotationalController()
    {
        var root = new GameObject("RotationalController");
        var controller = root.AddComponent<RotationalController>();
        var gridObject = root.CreateChild("CubesGrid");
        var grid = gridObject.AddComponent<CubesGrid>();
        grid.m_cubesAnchor = gridObject.CreateChild("CubesAnchor").Transform;
        controller.m_cubesGrid = grid;
        return controller;
    }
}
