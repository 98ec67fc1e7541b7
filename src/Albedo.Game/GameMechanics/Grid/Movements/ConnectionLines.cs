/*
 * Draws one pooled connection line by placing, turning and stretching a set of sprite pieces.
 * Initialize is the entry point for each use: it forgets the previous use, sets the pose, applies
 * material and length, and only then activates the object. The last material and scale are
 * remembered so that repeated calls with the same values skip the renderers.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;
using Utilities;

namespace GameMechanics.Grid.Movements;

/// <summary>A line drawn along an axis between two cubes of the selection context; its pieces stretch to the length.</summary>
public sealed class ConnectionLines : Component
{
    private SpriteRenderer[] _spriteRenderers = [];
    private Utils.GridAxis _axis;
    private bool _axisPositiveDirection;
    public bool m_hasMovableMaterial;
    private Material? _currentMat;
    /// <summary>
    /// Negative infinity stands for "no scale applied yet", as no real length matches it.
    /// </summary>
    private Vector3 _currentBaseLocalScale = new(float.NegativeInfinity);

    public Utils.GridAxis Axis => _axis;

    public bool AxisPositiveDirection => _axisPositiveDirection;

    public Vector3 BaseLocalScale => _currentBaseLocalScale;

    public Material? CurrentMaterial => _currentMat;

    internal void SetParts(SpriteRenderer[] spriteRenderers) => _spriteRenderers = spriteRenderers;

    public void Initialize(Utils.GridAxis axis, Transform parent, Vector3 localPosition, Vector3 baseLocalScale, bool axisPositiveDirection, Material material)
    {
        // Must come first: with the remembered values cleared, both material and scale count as
        // changed and are written to the pieces.
        Reset();
        _axis = axis;
        _axisPositiveDirection = axisPositiveDirection;
        Transform.SetParent(parent, worldPositionStays: false);
        Transform.LocalPosition = localPosition;
        RefreshRotationFromAxis();
        SetSpriteRenderersProperties(material, baseLocalScale);
        GameObject.SetActive(true);
    }

    public void RefreshRotationFromAxis()
    {
        // Turns the line's length, its local X, onto the axis. Negative X is a half turn about Y,
        // and the Y directions are quarter turns about Z.
        var euler = _axis switch
        {
            Utils.GridAxis.X => _axisPositiveDirection ? new Vector3(0f, 0f, 0f) : new Vector3(0f, 180f, 0f),
            Utils.GridAxis.Y => _axisPositiveDirection ? new Vector3(0f, 0f, 90f) : new Vector3(0f, 0f, -90f),
            _ => _axisPositiveDirection ? new Vector3(90f, 0f, 90f) : new Vector3(90f, 0f, -90f),
        };
        Transform.LocalEulerAngles = euler;
    }

    public void SetSpriteRenderersProperties(Material material, Vector3 baseLocalScale)
    {
        bool materialChanged = !ReferenceEquals(material, _currentMat);
        if (materialChanged)
        {
            _currentMat = material;
            m_hasMovableMaterial = ReferenceEquals(material, CubeMaterials.ConnectionLineMovableMaterial);
        }
        // Only X is compared, so a change in Y or Z alone is not applied.
        bool scaleChanged = !Approx.Equal(baseLocalScale.X, _currentBaseLocalScale.X);
        if (scaleChanged)
            _currentBaseLocalScale = baseLocalScale;
        if (!materialChanged && !scaleChanged)
            return;
        for (int i = 0; i < _spriteRenderers.Length; i++)
        {
            var piece = _spriteRenderers[i];
            if (materialChanged)
                piece.SharedMaterial = material;
            // The scale goes on the piece's parent, not the piece itself; a piece without a parent
            // is not stretched.
            if (scaleChanged && piece.Transform.Parent is { } pivot)
                pivot.LocalScale = baseLocalScale;
        }
    }

    public void Reset()
    {
        // Clears only the remembered values; the renderers keep their look until the next
        // Initialize.
        _currentMat = null;
        m_hasMovableMaterial = false;
        _currentBaseLocalScale = new Vector3(float.NegativeInfinity);
    }

    public void OnReturnToPool() => Reset();
}
