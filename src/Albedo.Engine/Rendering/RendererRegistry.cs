/*
 * Lists what is to be drawn, filled by the components themselves: they call Add from OnEnable and
 * Remove from OnDisable. Adding one twice has no effect. Cameras are sorted lazily: adding one or
 * changing a depth only clears _camerasSorted, and the next read of Cameras sorts the list in
 * place.
 */
namespace Albedo.Engine.Rendering;

/// <summary>The renderers, cameras and particle systems the backend draws this frame.</summary>
public sealed class RendererRegistry
{
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<ParticleSystem> _particles = [];
    private readonly Comparison<Camera> _byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private bool _camerasSorted = true;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>Cameras in drawing order (lowest depth first).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (!_camerasSorted)
            {
                // List.Sort is not stable, so cameras of equal depth come out in no guaranteed
                // order.
                _cameras.Sort(_byDepth);
                _camerasSorted = true;
            }
            return _cameras;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first camera.</summary>
    public Camera? Main
    {
        get
        {
            // Disabled cameras have already left the list, so the tag alone is tested; the result
            // is null when no camera is listed.
            foreach (var c in _cameras)
            {
                if (c.GameObject.Tag == "MainCamera")
                    return c;
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(Renderer r)
    {
        if (!_renderers.Contains(r))
            _renderers.Add(r);
    }

    internal void Remove(Renderer r) => _renderers.Remove(r);

    internal void Add(Camera c)
    {
        if (_cameras.Contains(c))
            return;
        _cameras.Add(c);
        _camerasSorted = false;
    }

    /// <summary>
    /// Removal keeps the order of the remaining cameras, so the sorted flag can stand.
    /// </summary>
    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void CameraDepthChanged() => _camerasSorted = false;

    internal void Add(ParticleSystem p)
    {
        if (!_particles.Contains(p))
            _particles.Add(p);
    }

    internal void Remove(ParticleSystem p) => _particles.Remove(p);
}
