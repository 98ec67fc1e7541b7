/*
 * Scales each listed transform by the ratio of the camera's orthographic size to a reference size.
 * Entries come in through Add or directly through the public list, and Update walks them every
 * frame using the camera that a subclass supplies by overriding GetCamera. A dictionary holds the
 * size last applied to each transform, so a scale is written again only when the size has changed.
 */
using System.Numerics;
using Albedo.Engine.Core;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Rendering;
using Albedo.Engine.Scenes;

namespace TarnwickEngine.UI;

/// <summary>
/// Keeps particle effects on a camera-drawn canvas the same apparent size while the camera zooms: each listed
/// transform has its reference scale at a reference orthographic size and grows with the size.
/// </summary>
public class AspectRatioCanvasParticlesScaler : Component
{
    public sealed class ParticleSystemTransformsToScaleWithCameraOrthographicSizeInfo
    {
        public Transform m_transform = null!;
        public Vector3 m_referenceLocalScale = Vector3.One;
    }

    public float _cameraOrthographicSizeReference = 5f;
    public readonly List<ParticleSystemTransformsToScaleWithCameraOrthographicSizeInfo> _particleTransformsToScaleWithCameraOrthographicSize = [];
    /// <summary>
    /// Negative infinity marks a transform as not scaled yet, so the next Update applies its scale.
    /// </summary>
    private readonly Dictionary<Transform, float> _updatedTransformDict = [];

    /// <summary>The camera whose size is followed; none here, so this class alone scales nothing.</summary>
    protected virtual Camera? GetCamera() => null;

    protected override void Start()
    {
        // Entries put straight into the list, without Add, get their marker here.
        for (int i = 0; i < _particleTransformsToScaleWithCameraOrthographicSize.Count; i++)
            _updatedTransformDict[_particleTransformsToScaleWithCameraOrthographicSize[i].m_transform] = float.NegativeInfinity;
    }

    public void Add(ParticleSystemTransformsToScaleWithCameraOrthographicSizeInfo info)
    {
        _particleTransformsToScaleWithCameraOrthographicSize.Add(info);
        _updatedTransformDict[info.m_transform] = float.NegativeInfinity;
    }

    public void Add(Transform transform, Vector3 referenceLocalScale) =>
        Add(new ParticleSystemTransformsToScaleWithCameraOrthographicSizeInfo { m_transform = transform, m_referenceLocalScale = referenceLocalScale });

    /// <summary>
    /// Takes out only the first entry for the transform; returning at once keeps the loop from
    /// running on over the shifted list.
    /// </summary>
    public void Remove(Transform transform)
    {
        var list = _particleTransformsToScaleWithCameraOrthographicSize;
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i].m_transform, transform))
                continue;
            list.RemoveAt(i);
            _updatedTransformDict.Remove(transform);
            return;
        }
    }

    protected override void Update()
    {
        if (GetCamera() is not { } camera)
            return;
        float size = camera.OrthographicSize;
        var list = _particleTransformsToScaleWithCameraOrthographicSize;
        for (int i = 0; i < list.Count; i++)
        {
            var info = list[i];
            var t = info.m_transform;
            if (t is null || t.GameObject.IsDestroyed)
            {
                Log.Error("AspectRatioCanvasParticlesScaler.Update",
                    "Reference to transform is null, consider removing it from the list before reference is lost");
                continue;
            }
            // Nothing is recorded for an inactive object, so it catches up with the current size
            // once it is active again.
            if (info.m_referenceLocalScale == Vector3.Zero || !t.GameObject.ActiveInHierarchy)
                continue;
            if (_updatedTransformDict.TryGetValue(t, out float applied) && Approx.Equal(applied, size))
                continue;
            // Equals reference scale times size / reference size: with reference 5 and size 10 the
            // divisor is 0.5 and the scale doubles.
            t.LocalScale = info.m_referenceLocalScale / (_cameraOrthographicSizeReference / size);
            _updatedTransformDict[t] = size;
        }
    }
}
