using System.Numerics;
using Raylib_cs;

namespace Albedo.Engine.RaylibBackend;

/// <summary>The GPU meshes of the engine's mesh kinds, made once when the window opens.</summary>
public sealed class Meshes : IDisposable
{
    public Meshes()
    {
        Cube = Raylib.GenMeshCube(1f, 1f, 1f);
        Sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        Quad = MakeQuad();
    }

    /// <summary>Side 1, centred, with a full 0..1 UV square on each face.</summary>
    public Mesh Cube { get; }

    /// <summary>Diameter 1.</summary>
    public Mesh Sphere { get; }

    /// <summary>A unit square in the XY plane facing -Z; UV (0, 0) at the top-left as images are stored.</summary>
    public Mesh Quad { get; }

    private static Mesh MakeQuad()
    {
        var mesh = new Mesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var n = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        v[0] = new(-0.5f, -0.5f, 0f);
        v[1] = new(0.5f, -0.5f, 0f);
        v[2] = new(0.5f, 0.5f, 0f);
        v[3] = new(-0.5f, 0.5f, 0f);
        uv[0] = new(0f, 1f);
        uv[1] = new(1f, 1f);
        uv[2] = new(1f, 0f);
        uv[3] = new(0f, 0f);
        for (int i = 0; i < 4; i++)
            n[i] = -Vector3.UnitZ;
        ReadOnlySpan<ushort> tris = [0, 1, 2, 0, 2, 3];
        tris.CopyTo(idx);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Quad);
    }
}
