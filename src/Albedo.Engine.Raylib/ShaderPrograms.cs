/*
 * Loads the cube and unlit shader programs in the constructor and looks up their uniform locations
 * once, so drawing code can pass plain integers afterwards. Each program gets its source through
 * ReadSource, is built by Load, and is then wrapped in a Program subclass that queries the
 * locations. A location is -1 when the linked program has no such uniform, and the static setters
 * skip it, so callers send the same values to a full shader and to the built-in one. A GL context
 * must exist from construction through Dispose.
 */
using Albedo.Engine.Diagnostics;
using Raylib_cs;

namespace Albedo.Engine.RaylibBackend;

/// <summary>
/// The two world programs (cube and unlit) with their uniform locations. Sources come from content/shaders;
/// when a file is missing or does not compile, a small built-in program draws flat colour instead.
/// </summary>
public sealed class ShaderPrograms : IDisposable
{
    /// <summary>
    /// Also stands in for world.vs alone when just that file is unreadable. It is then linked with
    /// the fragment shaders from disk, so its outputs fragNormal and fragUV have to match the
    /// inputs those declare.
    /// </summary>
    private const string FallbackVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 uViewProjection;
        uniform mat4 uModel;
        out vec3 fragNormal;
        out vec2 fragUV;
        void main() { fragUV = vertexTexCoord; fragNormal = mat3(uModel) * vertexNormal; gl_Position = uViewProjection * (uModel * vec4(vertexPosition, 1.0)); }
        """;

    /// <summary>
    /// One source serves both programs: uUseColor picks uColor (unlit) or _Color (cube), the names
    /// each program class looks up. Brightness runs from 0.6 facing away from the light to 1.0
    /// facing it; a dot product of 0.5 gives 0.8.
    /// </summary>
    private const string FallbackFragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragUV;
        uniform vec4 _Color;
        uniform vec4 uColor;
        uniform float uUseColor;
        uniform vec3 uLightDir;
        out vec4 finalColor;
        void main()
        {
            vec4 c = uUseColor > 0.5 ? uColor : _Color;
            float key = max(dot(normalize(fragNormal), -uLightDir), 0.0);
            finalColor = vec4(c.rgb * (0.6 + 0.4 * key), c.a);
        }
        """;

    public ShaderPrograms()
    {
        string vertex = ReadSource("world.vs") ?? FallbackVertex;
        Cube = new CubeProgram(Load("cube", vertex, ReadSource("cube.fs")));
        Unlit = new UnlitProgram(Load("unlit", vertex, ReadSource("unlit.fs")));
    }

    public CubeProgram Cube { get; }

    public UnlitProgram Unlit { get; }

    /// <summary>
    /// Returns null for a missing, locked or forbidden file so that the caller can choose a
    /// fallback; exceptions of other types pass through.
    /// </summary>
    private static string? ReadSource(string file)
    {
        string path = ContentFolder.PathOf("shaders", file);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("ShaderPrograms.Load", $"Shader source {path} could not be read ({e.Message}); using a plain built-in shader.");
            return null;
        }
    }

    private static Shader Load(string name, string vertex, string? fragment)
    {
        if (fragment is not null)
        {
            // raylib answers a failed compile or link with its default shader, which counts as
            // valid, so the id is compared as well.
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
                return shader;
            Log.Error("ShaderPrograms.Load", $"The {name} shader did not compile; using a plain built-in shader.");
        }
        // Uses both built-in sources even when world.vs was read, so the pair is sure to match.
        var fallback = Raylib.LoadShaderFromMemory(FallbackVertex, FallbackFragment);
        // Set once here because a uniform keeps its value for the life of the program.
        SetFloat(fallback, Raylib.GetShaderLocation(fallback, "uUseColor"), name == "unlit" ? 1f : 0f);
        return fallback;
    }

    /// <summary>
    /// Skips location -1. The built-in shader has no _Contrast, for example, so sending a contrast
    /// to it does nothing.
    /// </summary>
    public static void SetFloat(Shader shader, int location, float value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
    }

    public static void SetVector(Shader shader, int location, System.Numerics.Vector4 value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4);
    }

    public static void SetVector(Shader shader, int location, System.Numerics.Vector3 value)
    {
        if (location >= 0)
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Sends the matrix as given; WorldRenderer transposes its row-vector matrices before calling.
    /// </summary>
    public static void SetMatrix(Shader shader, int location, System.Numerics.Matrix4x4 value)
    {
        if (location >= 0)
            Raylib.SetShaderValueMatrix(shader, location, value);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Cube.Shader);
        Raylib.UnloadShader(Unlit.Shader);
    }

    /// <summary>Locations shared by both programs.</summary>
    public abstract class Program
    {
        /// <summary>
        /// Runs before the subclass constructors, which add their own locations from the same
        /// shader. Locations belong to one linked program and mean nothing in another.
        /// </summary>
        protected Program(Shader shader)
        {
            Shader = shader;
            ViewProjection = Raylib.GetShaderLocation(shader, "uViewProjection");
            Model = Raylib.GetShaderLocation(shader, "uModel");
            LightDir = Raylib.GetShaderLocation(shader, "uLightDir");
        }

        public Shader Shader { get; }

        public int ViewProjection { get; }

        public int Model { get; }

        public int LightDir { get; }
    }

    public sealed class CubeProgram : Program
    {
        public CubeProgram(Shader shader)
            : base(shader)
        {
            Color = Raylib.GetShaderLocation(shader, "_Color");
            Contrast = Raylib.GetShaderLocation(shader, "_Contrast");
            Reflection = Raylib.GetShaderLocation(shader, "_WorldReflectionLerp");
            ColorG2 = Raylib.GetShaderLocation(shader, "_ColorG2");
            ContrastG2 = Raylib.GetShaderLocation(shader, "_ContrastG2");
            ReflectionG2 = Raylib.GetShaderLocation(shader, "_WorldReflectionLerpG2");
            ScaleG2 = Raylib.GetShaderLocation(shader, "_ScaleG2");
            HasInside = Raylib.GetShaderLocation(shader, "uHasInside");
            ViewDir = Raylib.GetShaderLocation(shader, "uViewDir");
        }

        public int Color { get; }
        public int Contrast { get; }
        public int Reflection { get; }
        public int ColorG2 { get; }
        public int ContrastG2 { get; }
        public int ReflectionG2 { get; }
        public int ScaleG2 { get; }
        public int HasInside { get; }
        public int ViewDir { get; }
    }

    public sealed class UnlitProgram : Program
    {
        public UnlitProgram(Shader shader)
            : base(shader)
        {
            Color = Raylib.GetShaderLocation(shader, "uColor");
            Shade = Raylib.GetShaderLocation(shader, "uShade");
            RingInner = Raylib.GetShaderLocation(shader, "uRingInner");
        }

        public int Color { get; }
        public int Shade { get; }
        public int RingInner { get; }
    }
}
