/*
 * Draws the world once per enabled camera, mixing two routes to GL: meshes go out at once through
 * Submit with the custom shaders, while sprites, lines and particles collect in raylib's batch.
 * RenderCamera clears, runs BeforeWorld, stores the camera's vectors in fields, fills an opaque
 * and a see-through queue, sorts both and draws them. Because batched quads reach GL late, Flush
 * has to run before each mesh and before a change of viewport, matrix or depth state. Render saves
 * raylib's matrices first and puts them back at the end.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Albedo.Engine.Hosting;
using Albedo.Engine.Physics;
using Albedo.Engine.Rendering;
using Raylib_cs;
using EngineColor = Albedo.Engine.Core.Color;
using EngineMaterial = Albedo.Engine.Rendering.Material;

namespace Albedo.Engine.RaylibBackend;

/// <summary>
/// Draws the world through each camera, lowest depth first: clear as the camera says, opaque meshes, then
/// everything see-through from back to front (transparent meshes, sprites, lines, particles).
/// </summary>
/// <remarks>
/// The engine's matrices are row-vector (System.Numerics); they are transposed once when handed to GL so
/// the shaders use the usual column-vector products. The world is left-handed, so triangles seen from the
/// front wind the other way round in clip space: culling stays off and the depth test does the work.
/// </remarks>
public sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>
    /// The direction light travels, not the direction towards it: the built-in shader negates it
    /// before the dot product.
    /// </summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));

    /// <summary>
    /// These ids are keys into property blocks and material properties, resolved once so that
    /// drawing needs no name lookup. They are not GL uniform locations; those come from
    /// ShaderPrograms.
    /// </summary>
    private static readonly int ColorId = ShaderProperty.PropertyToID("_Color");
    private static readonly int ContrastId = ShaderProperty.PropertyToID("_Contrast");
    private static readonly int ReflectionId = ShaderProperty.PropertyToID("_WorldReflectionLerp");
    private static readonly int ColorG2Id = ShaderProperty.PropertyToID("_ColorG2");
    private static readonly int ContrastG2Id = ShaderProperty.PropertyToID("_ContrastG2");
    private static readonly int ReflectionG2Id = ShaderProperty.PropertyToID("_WorldReflectionLerpG2");
    private static readonly int ScaleG2Id = ShaderProperty.PropertyToID("_ScaleG2");
    private static readonly int TextureG2Id = ShaderProperty.PropertyToID("_TextureG2");
    private static readonly int MainTexId = ShaderProperty.PropertyToID("_MainTex");
    private static readonly int RadialLineSizeId = ShaderProperty.PropertyToID("_RadialLineSize");

    private readonly ShaderPrograms _programs;
    private readonly Meshes _meshes;
    private readonly TextureCache _textures;
    private readonly Raylib_cs.Material _material;
    /// <summary>
    /// Wraps raylib's default white texture, which this class doesn't own. White times a tint is
    /// the tint, so untextured things need no separate shader path.
    /// </summary>
    private readonly Texture2D _white;
    private readonly Texture2D _dot;

    /// <summary>
    /// Parallel arrays: key i belongs to item i, and the entries below _sortCount are the current
    /// camera's. They are reused between frames and grow together.
    /// </summary>
    private double[] _sortKeys = new double[64];
    private DrawItem[] _sortItems = new DrawItem[64];
    private int _sortCount;
    private long[] _opaqueKeys = new long[64];
    private int[] _opaqueItems = new int[64];
    private int _opaqueCount;
    /// <summary>
    /// Has to stay a non-readonly field: Set changes the struct in place, and on a readonly field
    /// it would change a copy.
    /// </summary>
    private UniformCache _cube = UniformCache.Unset;
    private UniformCache _unlit = UniformCache.Unset;
    /// <summary>
    /// True while quads from this class may still be waiting in raylib's batch.
    /// </summary>
    private bool _batchPending;

    /// <summary>
    /// Camera values for the pass in progress, set by RenderCamera before anything is queued, since
    /// Queue and the quad builders read them.
    /// </summary>
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPosition;
    private Vector3 _cameraForward;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;

    /// <summary>
    /// Needs a live GL context. The texture cache is borrowed and stays the caller's to dispose.
    /// </summary>
    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _programs = new ShaderPrograms();
        _meshes = new Meshes();
        _material = Raylib.LoadMaterialDefault();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // A soft round spot, opaque white in the middle and transparent at the rim, used for
        // particles without a texture.
        var dot = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        // The light never changes, so one upload per program is enough.
        ShaderPrograms.SetVector(_programs.Cube.Shader, _programs.Cube.LightDir, LightDirection);
        ShaderPrograms.SetVector(_programs.Unlit.Shader, _programs.Unlit.LightDir, LightDirection);
    }

    /// <summary>Renderers drawn in the last frame (all cameras).</summary>
    public int DrawnLastFrame { get; private set; }

    private enum DrawKind : byte
    {
        Mesh,
        Sprite,
        Line,
        Particles,
    }

    /// <summary>
    /// Index points into the renderer list for Mesh, Sprite and Line, but into the particle system
    /// list for Particles, so check Kind before using it.
    /// </summary>
    private readonly record struct DrawItem(DrawKind Kind, int Index);

    /// <summary>Called for each camera after it cleared and before its world is drawn.</summary>
    public Action<Camera>? BeforeWorld { get; set; }

    public void Render(World world, int renderWidth, int renderHeight)
    {
        DrawnLastFrame = 0;
        var cameras = world.Renderers.Cameras;
        // Called directly rather than through Flush, because _batchPending knows nothing of quads
        // queued by other code, and those must be drawn with the matrices they were queued under.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DisableBackfaceCulling();
        // Cameras are drawn in list order; nothing is sorted here, so a later camera paints over
        // an earlier one.
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsActiveAndEnabled)
                RenderCamera(world, camera);
        }
        // Pending quads have to go out before the state and matrices below are put back for the
        // drawing that follows.
        Flush();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void RenderCamera(World world, Camera camera)
    {
        var rect = camera.PixelRect;
        int x = (int)MathF.Round(rect.X), y = (int)MathF.Round(rect.Y);
        // At least one pixel each way, so an empty or tiny camera rectangle still gives a usable
        // viewport.
        int w = Math.Max(1, (int)MathF.Round(rect.Width)), h = Math.Max(1, (int)MathF.Round(rect.Height));
        Flush();
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);
        if (BeforeWorld is { } beforeWorld)
        {
            // Canvases that belong to this camera (backgrounds) go behind its world.
            beforeWorld(camera);
            // The callback may set its own viewport, as UIRenderer.Render does, so this camera's
            // is set again.
            Rlgl.Viewport(x, y, w, h);
        }

        _viewProjection = camera.ViewProjection;
        _cameraPosition = camera.Transform.Position;
        _cameraForward = camera.Transform.Forward;
        _cameraRight = camera.Transform.Right;
        _cameraUp = camera.Transform.Up;
        // The batch (sprites, lines, particles) uses raylib's own matrices: world straight to clip.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // The custom shaders take the matrix as a uniform, separately from raylib's matrix state,
        // so both programs need it again for each camera.
        var viewProjectionGl = Matrix4x4.Transpose(_viewProjection);
        ShaderPrograms.SetMatrix(_programs.Cube.Shader, _programs.Cube.ViewProjection, viewProjectionGl);
        ShaderPrograms.SetMatrix(_programs.Unlit.Shader, _programs.Unlit.ViewProjection, viewProjectionGl);
        ShaderPrograms.SetVector(_programs.Cube.Shader, _programs.Cube.ViewDir, _cameraForward);

        // Comes after BeforeWorld, since canvas drawing turns the depth test off.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _sortCount = 0;
        _opaqueCount = 0;
        var renderers = world.Renderers.Renderers;
        int mask = camera.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!LayerMask.Contains(mask, r.GameObject.Layer))
                continue;
            // Case order matters: opaque meshes are taken first, meshes without a material are
            // dropped, and what reaches the third mesh case is transparent with a material, which
            // is what DrawMesh relies on.
            switch (r)
            {
                case MeshRenderer mesh when mesh.SharedMaterial is { Transparent: false } material:
                    QueueOpaque(i, material, mesh.Mesh);
                    break;
                case MeshRenderer mesh when mesh.SharedMaterial is null:
                    break;
                case MeshRenderer mesh:
                    Queue(DrawKind.Mesh, i, mesh.Transform.Position, mesh.SharedMaterial!.RenderQueue + mesh.SortingOrder);
                    break;
                case SpriteRenderer sprite:
                    // The material's queue and the sorting order add up, and no material counts as
                    // queue 0. Lines use their sorting order alone and particles use 0, so a
                    // sprite in queue 3000 is drawn after both.
                    Queue(DrawKind.Sprite, i, sprite.Transform.Position, sprite.SortingOrder + (sprite.SharedMaterial?.RenderQueue ?? 0));
                    break;
                case LineRenderer line:
                    Queue(DrawKind.Line, i, line.Transform.Position, line.SortingOrder);
                    break;
            }
        }
        var particles = world.Renderers.ParticleSystems;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            // Empty systems are left out, so they cost no sort entry and aren't counted as drawn.
            if (p.ParticleCount > 0 && LayerMask.Contains(mask, p.GameObject.Layer))
                Queue(DrawKind.Particles, i, p.Transform.Position, 0);
        }

        // Opaque meshes grouped by material: neighbours share their uniforms, so only the model matrix changes.
        Array.Sort(_opaqueKeys, _opaqueItems, 0, _opaqueCount);
        for (int i = 0; i < _opaqueCount; i++)
            DrawMesh((MeshRenderer)renderers[_opaqueItems[i]]);

        // See-through things are still hidden by opaque depth but write none themselves, so one
        // drawn early cannot cut out another that is blended later.
        Rlgl.DisableDepthMask();
        // Ascending keys give the drawing order. Array.Sort isn't stable, so items with equal keys
        // may swap places; give overlapping items different sorting orders if it matters.
        Array.Sort(_sortKeys, _sortItems, 0, _sortCount);
        for (int i = 0; i < _sortCount; i++)
        {
            var item = _sortItems[i];
            switch (item.Kind)
            {
                case DrawKind.Mesh:
                    DrawMesh((MeshRenderer)renderers[item.Index]);
                    break;
                case DrawKind.Sprite:
                    DrawSprite((SpriteRenderer)renderers[item.Index]);
                    break;
                case DrawKind.Line:
                    DrawLine((LineRenderer)renderers[item.Index]);
                    break;
                case DrawKind.Particles:
                    DrawParticles(particles[item.Index]);
                    break;
            }
        }
        // Has to run while _sortItems still holds this camera's items, and it follows their sorted
        // order.
        DrawOccludedParts(renderers);
        Flush();
        // Clearing depth has no effect while the depth mask is off, so it must be on again before
        // the next camera clears.
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Sprites whose material lets hidden parts show are drawn once more without the depth test, at that
    /// opacity: where they were seen the same colour lands on itself, where meshes hid them they now show faintly.
    /// </summary>
    private void DrawOccludedParts(IReadOnlyList<Renderer> renderers)
    {
        bool any = false;
        for (int i = 0; i < _sortCount; i++)
        {
            var item = _sortItems[i];
            // Tested before the lookup below, because a particle item's index belongs to a
            // different list.
            if (item.Kind is not (DrawKind.Sprite or DrawKind.Line))
                continue;
            var renderer = renderers[item.Index];
            if (renderer.SharedMaterial is not { OccludedOpacity: > 0f } occludedMaterial)
                continue;
            if (!any)
            {
                // Quads queued so far still need the depth test, so they go out before it is
                // switched off. Waiting for the first match spares cameras without such materials
                // the extra state changes.
                Flush();
                Rlgl.DisableDepthTest();
                any = true;
            }
            float opacity = Math.Clamp(occludedMaterial.OccludedOpacity, 0f, 1f);
            if (renderer is SpriteRenderer sprite)
                DrawSprite(sprite, opacity);
            else
                DrawLine((LineRenderer)renderer, opacity);
        }
        if (!any)
            return;
        // The faint copies must be drawn before the depth test returns, or it would hide them
        // again.
        Flush();
        Rlgl.EnableDepthTest();
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        // Depth stays too, so this camera's world is still hidden behind what earlier cameras
        // drew.
        if (camera.Clear == CameraClear.Nothing)
            return;
        // A GL clear ignores the viewport but obeys the scissor, which keeps it inside this
        // camera's rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (camera.Clear == CameraClear.SolidColor)
        {
            var c = ToRaylib(camera.BackgroundColor);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            // Clears colour and depth together.
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Depth only: the colour mask keeps the picture while the depth buffer is cleared.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Stores the list index under a key that puts equal materials side by side, and equal meshes
    /// side by side within a material.
    /// </summary>
    private void QueueOpaque(int index, EngineMaterial material, MeshKind mesh)
    {
        if (_opaqueCount == _opaqueKeys.Length)
        {
            Array.Resize(ref _opaqueKeys, _opaqueCount * 2);
            Array.Resize(ref _opaqueItems, _opaqueCount * 2);
        }
        // The mesh kind fills the low 8 bits: hash 5 with mesh 2 gives 5 * 256 + 2 = 1282. The
        // hash is widened first so the shift loses no bits. Two materials with the same hash
        // merely interleave, as each draw sets its own values.
        _opaqueKeys[_opaqueCount] = ((long)RuntimeHelpers.GetHashCode(material) << 8) | (long)mesh;
        _opaqueItems[_opaqueCount] = index;
        _opaqueCount++;
    }

    /// <summary>
    /// Adds a see-through item, sorted by the depth of its position along the camera's forward axis
    /// rather than by its straight-line distance.
    /// </summary>
    private void Queue(DrawKind kind, int index, Vector3 position, int order)
    {
        if (_sortCount == _sortKeys.Length)
        {
            Array.Resize(ref _sortKeys, _sortCount * 2);
            Array.Resize(ref _sortItems, _sortCount * 2);
        }
        // Order first, then far to near within an order.
        float depth = Vector3.Dot(position - _cameraPosition, _cameraForward);
        // With order 1, depth 10 gives 999990 and depth 5 gives 999995, so the farther one comes
        // first; order 2 lands near 2000000. Orders stay apart while depths differ by less than a
        // million. A float would lose the depth digits beside a large order, hence double.
        _sortKeys[_sortCount] = order * 1_000_000.0 - depth;
        _sortItems[_sortCount] = new DrawItem(kind, index);
        _sortCount++;
    }

    /// <summary>
    /// Needs a non-null SharedMaterial, which the queueing switch ensures. Values come from the
    /// renderer's property block, then the material, then a default.
    /// </summary>
    private void DrawMesh(MeshRenderer renderer)
    {
        var material = renderer.SharedMaterial!;
        var block = renderer.PropertyBlock;
        var model = renderer.Transform.LocalToWorldMatrix;
        // Meshes skip the batch, so quads queued earlier must be drawn now to keep the
        // back-to-front order.
        Flush();
        DrawnLastFrame++;
        // The cube program needs both the cube shader and the cube mesh; other combinations fall
        // through to the unlit program.
        if (material.Shader == ShaderKind.Cube && renderer.Mesh == MeshKind.Cube)
        {
            var p = _programs.Cube;
            var s = p.Shader;
            ShaderPrograms.SetMatrix(s, p.Model, Matrix4x4.Transpose(model));
            // True when the named second texture loads; a missing name or file turns the inside
            // layer off.
            bool inside = _textures.TryGet(TextureOf(block, material, TextureG2Id), out var insideTexture);
            // The third argument is the cache slot. Each uniform of a program needs its own slot
            // below 8, or two would overwrite each other's remembered value.
            _cube.Set(s, p.Color, 0, ColorOf(block, material, ColorId, material.Color));
            _cube.Set(s, p.Contrast, 1, FloatOf(block, material, ContrastId, 1f));
            _cube.Set(s, p.Reflection, 2, FloatOf(block, material, ReflectionId, 0f));
            _cube.Set(s, p.HasInside, 3, inside ? 1f : 0f);
            // Left alone without an inside texture. The cache still agrees with the program,
            // because neither side changes.
            if (inside)
            {
                _cube.Set(s, p.ColorG2, 4, ColorOf(block, material, ColorG2Id, EngineColor.White));
                _cube.Set(s, p.ContrastG2, 5, FloatOf(block, material, ContrastG2Id, 1f));
                _cube.Set(s, p.ReflectionG2, 6, FloatOf(block, material, ReflectionG2Id, 0f));
                _cube.Set(s, p.ScaleG2, 7, FloatOf(block, material, ScaleG2Id, 1f));
            }
            Submit(_meshes.Cube, s, inside ? insideTexture : _white);
            return;
        }

        var u = _programs.Unlit;
        ShaderPrograms.SetMatrix(u.Shader, u.Model, Matrix4x4.Transpose(model));
        _unlit.Set(u.Shader, u.Color, 0, ColorOf(block, material, ColorId, material.Color));
        // Solid shapes ask for shading; flat ones, quads and rings, don't.
        _unlit.Set(u.Shader, u.Shade, 1, renderer.Mesh is MeshKind.Sphere or MeshKind.Cube ? 1f : 0f);
        float ring = 0f;
        if (renderer.Mesh == MeshKind.Ring)
        {
            // The ring's thickness is in the object's units; the outer radius is half a unit.
            float thickness = FloatOf(block, material, RadialLineSizeId, 0.1f);
            // The inner edge as a fraction of the outer radius: thickness 0.1 gives 1 - 0.1 / 0.5
            // = 0.8. A thickness of 0.5 or more is held at 0.001 and zero at 0.999.
            ring = Math.Clamp(1f - thickness / 0.5f, 0.001f, 0.999f);
        }
        // Sent for other meshes too, as 0, so a ring's value doesn't carry over to the next quad.
        _unlit.Set(u.Shader, u.RingInner, 2, ring);
        // A block or material property wins; if it yields null, the material's own texture name is
        // used, and failing that, white.
        var name = TextureOf(block, material, MainTexId) ?? material.Texture;
        var texture = _textures.TryGet(name, out var t) ? t : _white;
        var mesh = renderer.Mesh switch
        {
            MeshKind.Cube => _meshes.Cube,
            MeshKind.Sphere => _meshes.Sphere,
            _ => _meshes.Quad,
        };
        Submit(mesh, u.Shader, texture);
    }

    /// <summary>
    /// The last value sent to each uniform slot of a program. Uniforms keep their values between draws, and on
    /// a software GL every upload costs, so a value is only sent when it changed.
    /// </summary>
    private struct UniformCache
    {
        private Slots _values;

        /// <summary>
        /// NaN equals nothing, itself included, so the first Set of each slot is bound to upload.
        /// </summary>
        public static UniformCache Unset
        {
            get
            {
                var c = default(UniformCache);
                for (int i = 0; i < Slots.Length; i++)
                    c._values[i] = new Vector4(float.NaN);
                return c;
            }
        }

        /// <summary>
        /// Keeps the float in X with the rest zero, so both overloads share one slot type.
        /// </summary>
        public void Set(Shader shader, int location, int slot, float value)
        {
            var v = new Vector4(value, 0f, 0f, 0f);
            if (_values[slot] == v)
                return;
            _values[slot] = v;
            ShaderPrograms.SetFloat(shader, location, value);
        }

        public void Set(Shader shader, int location, int slot, Vector4 value)
        {
            if (_values[slot] == value)
                return;
            _values[slot] = value;
            ShaderPrograms.SetVector(shader, location, value);
        }

        /// <summary>
        /// Stores eight Vector4 values inside the struct itself, with no separate array on the
        /// heap.
        /// </summary>
        [System.Runtime.CompilerServices.InlineArray(Length)]
        private struct Slots
        {
            public const int Length = 8;
            private Vector4 _first;
        }
    }

    /// <summary>
    /// Copying the material struct keeps the shader change local, but Maps is a pointer, so the
    /// texture is written into shared memory and each call has to set it. The transform is identity
    /// because the shaders take the model matrix from uModel.
    /// </summary>
    private void Submit(Mesh mesh, Shader shader, Texture2D texture)
    {
        var material = _material;
        material.Shader = shader;
        material.Maps[0].Texture = texture;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    /// <summary>
    /// Adds one quad to the batch, sized by Size and centred on the object. Without a loaded
    /// texture it is a plain tinted rectangle.
    /// </summary>
    private void DrawSprite(SpriteRenderer sprite, float opacity = 1f)
    {
        DrawnLastFrame++;
        var m = sprite.Transform.LocalToWorldMatrix;
        float hx = sprite.Size.X * 0.5f, hy = sprite.Size.Y * 0.5f;
        var texture = _textures.TryGet(sprite.Sprite, out var t) ? t : _white;
        var tint = sprite.Color;
        if (sprite.SharedMaterial is { } material)
            tint *= material.Color;
        if (opacity < 1f)
            tint = new EngineColor(tint.R, tint.G, tint.B, tint.A * opacity);
        BeginQuads(texture, tint);
        if (sprite.FaceCamera)
        {
            // The object's own axes give the size; the camera's give the orientation.
            var centre = m.Translation;
            // The matrix rows are the object's axes, so their lengths are its scale: width 1 at
            // scale 2 gives 0.5 * 2 = 1 unit to each side.
            var right = _cameraRight * (hx * new Vector3(m.M11, m.M12, m.M13).Length());
            var up = _cameraUp * (hy * new Vector3(m.M21, m.M22, m.M23).Length());
            Corner(centre - right + up, 0f, 0f);
            Corner(centre - right - up, 0f, 1f);
            Corner(centre + right - up, 1f, 1f);
            Corner(centre + right + up, 1f, 0f);
            Rlgl.End();
            return;
        }
        // Texture row 0 is the top of the image, so the upper corners take v = 0.
        Corner(Vector3.Transform(new Vector3(-hx, hy, 0f), m), 0f, 0f);
        Corner(Vector3.Transform(new Vector3(-hx, -hy, 0f), m), 0f, 1f);
        Corner(Vector3.Transform(new Vector3(hx, -hy, 0f), m), 1f, 1f);
        Corner(Vector3.Transform(new Vector3(hx, hy, 0f), m), 1f, 0f);
        Rlgl.End();
    }

    /// <summary>
    /// Builds a separate quad for each segment, without filling the joints. Fewer than two points
    /// draw nothing and aren't counted.
    /// </summary>
    private void DrawLine(LineRenderer line, float opacity = 1f)
    {
        var points = line.Positions;
        if (points.Length < 2)
            return;
        DrawnLastFrame++;
        var m = line.Transform.LocalToWorldMatrix;
        float half = line.Width * 0.5f;
        var tint = line.Color;
        if (line.SharedMaterial is { } material)
            tint *= material.Color;
        if (opacity < 1f)
            tint = new Core.Color(tint.R, tint.G, tint.B, tint.A * opacity);
        BeginQuads(_white, tint);
        var previous = line.UseLocalSpace ? Vector3.Transform(points[0], m) : points[0];
        for (int i = 1; i < points.Length; i++)
        {
            var next = line.UseLocalSpace ? Vector3.Transform(points[i], m) : points[i];
            var along = next - previous;
            // Widen across the segment as seen by the camera, so the line keeps its width from any angle.
            var side = Vector3.Cross(along, _cameraForward);
            // A segment of no length, or one pointing straight along the view, has a cross product
            // near zero, and normalizing that could give NaN corners.
            if (side.LengthSquared() > 1e-12f)
            {
                side = Vector3.Normalize(side) * half;
                Corner(previous - side, 0f, 0f);
                Corner(previous + side, 0f, 1f);
                Corner(next + side, 1f, 1f);
                Corner(next - side, 1f, 0f);
            }
            // Moves on even after a skipped segment, so the next one starts at the right point.
            previous = next;
        }
        Rlgl.End();
    }

    private void DrawParticles(ParticleSystem system)
    {
        DrawnLastFrame++;
        var texture = _textures.TryGet(system.Texture, out var t) ? t : _dot;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Set here because this method doesn't go through BeginQuads: each particle brings its own
        // colour.
        _batchPending = true;
        var particles = system.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            system.Evaluate(particles[i], out float size, out var color);
            var c = ToRaylib(color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            float angle = particles[i].Rotation * Core.MathUtil.Deg2Rad;
            // Half the size is folded in, so a and b reach from the centre to the edges. Size 2 at
            // 90 degrees gives cos 0 and sin 1: a becomes camera up and b camera left.
            float cos = MathF.Cos(angle) * size * 0.5f, sin = MathF.Sin(angle) * size * 0.5f;
            var a = _cameraRight * cos + _cameraUp * sin;
            var b = _cameraUp * cos - _cameraRight * sin;
            var p = particles[i].Position;
            Corner(p - a + b, 0f, 0f);
            Corner(p - a - b, 0f, 1f);
            Corner(p + a - b, 1f, 1f);
            Corner(p + a + b, 1f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Opens a quad run in one tint; the caller adds corners in fours and then calls Rlgl.End.
    /// </summary>
    private void BeginQuads(Texture2D texture, EngineColor tint)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var c = ToRaylib(tint);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        _batchPending = true;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Does nothing when no quads are waiting, so a run of meshes costs no extra batch draws.
    /// </summary>
    private void Flush()
    {
        if (!_batchPending)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        _batchPending = false;
    }

    /// <summary>
    /// A value in the block wins over the material's; the fallback goes along to whichever is
    /// asked.
    /// </summary>
    private static Vector4 ColorOf(MaterialPropertyBlock block, EngineMaterial material, int id, EngineColor fallback)
    {
        var c = block.HasProperty(id) ? block.GetColor(id, fallback) : material.Properties.GetColor(id, fallback);
        return new Vector4(c.R, c.G, c.B, c.A);
    }

    private static float FloatOf(MaterialPropertyBlock block, EngineMaterial material, int id, float fallback) =>
        block.HasProperty(id) ? block.GetFloat(id, fallback) : material.Properties.GetFloat(id, fallback);

    private static string? TextureOf(MaterialPropertyBlock block, EngineMaterial material, int id) =>
        block.HasProperty(id) ? block.GetTexture(id) : material.Properties.GetTexture(id);

    /// <summary>
    /// Out-of-range channels are clamped instead of wrapping: 1.2 becomes 306, then 255.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// Neither _white nor the texture cache is released here, because this class owns neither.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadTexture(_dot);
        _meshes.Dispose();
        _programs.Dispose();
    }
}
