using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Scenes;
using Albedo.Engine.UI;
using GameResources;
using static GameUI.UILayout;

namespace GameUI;

/// <summary>
/// One cube drawn in a screen's own layer, turned in 3D and seen straight on, the way the level previews draw
/// theirs: each face a quad shaded by how it faces the light, framed by a darker edge, and carrying the cube's
/// inside mark, so a skin's sample shows the same marks the board does. Only the faces that look at the viewer
/// show; nothing is made after <see cref="Build"/>, and a frame whose angle has not changed writes nothing.
/// </summary>
public sealed class SkinCubeView : Component
{
    public const float TILT_DEGREES = 24f;
    public const float EDGE_INSET = 0.86f;
    public const float MARK_SHARE = 0.62f;

    // The faces, their turns and the light of the level previews, so a sample cube is shaded as a preview's.
    private static Vector3[] Directions => LevelPreviewPanel.Directions;
    private static Quaternion[] FaceRotations => LevelPreviewPanel.FaceRotations;
    private static Vector3 Light => LevelPreviewPanel.Light;

    private readonly Image[] _edges = new Image[6];
    private readonly Image[] _faces = new Image[6];
    private readonly Image[] _marks = new Image[6];
    private float _size = 60f;
    private float _angle;
    private float _placedAt = float.NaN;
    private Color _body = Color.White;
    private Color _mark = Color.Black;

    /// <summary>The colour of the cube's body as painted (before shading).</summary>
    public Color BodyColor => _body;

    /// <summary>The mark's sprite name, empty when the cube has none.</summary>
    public string MarkTexture { get; private set; } = "";

    /// <summary>The turn about the vertical axis, in degrees.</summary>
    public float Angle
    {
        get => _angle;
        set
        {
            _angle = value;
            if (_angle != _placedAt)
                Place();
        }
    }

    /// <summary>Makes the six faces, for a cube whose edge is <paramref name="size"/> units long.</summary>
    public void Build(float size)
    {
        _size = size;
        var rt = (RectTransform)Transform;
        for (int d = 0; d < 6; d++)
        {
            var edge = Rect("Face" + d, rt).GameObject.AddComponent<Image>();
            edge.RaycastTarget = false;
            CenterOn(edge.RectTransform, Vector2.Zero, new Vector2(size, size));
            var face = Rect("Body", edge.RectTransform).GameObject.AddComponent<Image>();
            face.RaycastTarget = false;
            Inset(face.RectTransform, EDGE_INSET);
            var mark = Rect("Mark", edge.RectTransform).GameObject.AddComponent<Image>();
            mark.RaycastTarget = false;
            mark.PreserveAspect = true;
            Inset(mark.RectTransform, MARK_SHARE);
            _edges[d] = edge;
            _faces[d] = face;
            _marks[d] = mark;
        }
        Place();
    }

    private static void Inset(RectTransform rt, float share)
    {
        rt.AnchorMin = new Vector2((1f - share) * 0.5f);
        rt.AnchorMax = new Vector2(1f - (1f - share) * 0.5f);
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>Paints the cube as a (type, sub type) looks under a skin: its body and its inside mark.</summary>
    public void Paint(LudraMaterials.GameCubeProperties properties)
    {
        _body = properties.m_mainProperties.m_color.WithAlpha(1f);
        var inside = properties.m_insideTextureProperties;
        _mark = inside.m_worldReflectionProperties.m_color.WithAlpha(1f);
        string texture = inside.m_texture ?? "";
        if (texture != MarkTexture)
        {
            MarkTexture = texture;
            var sprite = texture.Length > 0 ? SpriteLibrary.Get(texture) : null;
            for (int d = 0; d < 6; d++)
            {
                _marks[d].Sprite = sprite;
                _marks[d].GameObject.SetActive(sprite is not null);
            }
        }
        Place();
    }

    private void Place()
    {
        _placedAt = _angle;
        if (_edges[0] is null)
            return;
        var view = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -TILT_DEGREES * (MathF.PI / 180f)));
        for (int d = 0; d < 6; d++)
        {
            var normal = Vector3.Transform(Directions[d], view);
            var edge = _edges[d];
            bool facing = normal.Z < -1e-3f;
            if (edge.GameObject.ActiveSelf != facing)
                edge.GameObject.SetActive(facing);
            if (!facing)
                continue;
            float s = 0.6f + 0.4f * MathF.Max(0f, Vector3.Dot(normal, Light));
            var at = Vector3.Transform(Directions[d] * 0.5f, view) * _size;
            edge.RectTransform.SetLocalPositionAndRotation(new Vector3(at.X, at.Y, 0f), Quaternion.Concatenate(FaceRotations[d], view));
            var c = _body;
            _faces[d].Color = new Color(c.R * s, c.G * s, c.B * s, 1f);
            edge.Color = new Color(c.R * s * 0.72f, c.G * s * 0.72f, c.B * s * 0.72f, 1f);
            _marks[d].Color = new Color(_mark.R * s, _mark.G * s, _mark.B * s, 1f);
        }
    }
}
