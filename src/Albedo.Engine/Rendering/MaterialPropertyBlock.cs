/*
 * Keeps shader values in three parallel arrays, where one index holds a property's id, its vector
 * and its texture name, and just the first _count slots are live. The typed setters go through
 * Set, which overwrites the slot of a known id or appends a new one, and the getters find theirs
 * by the linear scan in IndexOf. A reader can compare Version with the number it last saw to
 * notice changes.
 */
using System.Numerics;
using Albedo.Engine.Core;

namespace Albedo.Engine.Rendering;

/// <summary>
/// Per-renderer shader values that override the shared material's (colours, floats, vectors, textures),
/// keyed by <see cref="ShaderProperty.PropertyToID"/>. Stored in flat arrays: setting an existing property
/// allocates nothing.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private int[] _ids = new int[8];
    private Vector4[] _values = new Vector4[8];
    private string?[] _textures = new string?[8];
    private int _count;

    public int Count => _count;

    public bool IsEmpty => _count == 0;

    /// <summary>Bumped on every change, so a renderer knows when to re-read.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        // Old entries stay in the arrays past _count, where IndexOf does not look, so their
        // capacity is reused.
        _count = 0;
        Version++;
    }

    public void SetFloat(int id, float value) => Set(id, new Vector4(value, 0, 0, 0), null);

    public void SetColor(int id, Color c) => Set(id, new Vector4(c.R, c.G, c.B, c.A), null);

    public void SetVector(int id, Vector4 v) => Set(id, v, null);

    /// <summary>Textures are named by their file under content/textures (without extension).</summary>
    public void SetTexture(int id, string? texture) => Set(id, default, texture);

    public bool HasProperty(int id) => IndexOf(id) >= 0;

    public float GetFloat(int id, float fallback = 0f) => IndexOf(id) is var i and >= 0 ? _values[i].X : fallback;

    public Color GetColor(int id, Color fallback)
    {
        int i = IndexOf(id);
        if (i < 0)
            return fallback;
        var v = _values[i];
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Vector4 GetVector(int id, Vector4 fallback = default) => IndexOf(id) is var i and >= 0 ? _values[i] : fallback;

    public string? GetTexture(int id) => IndexOf(id) is var i and >= 0 ? _textures[i] : null;

    public void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(this, other))
            return;
        // Compares with the live count, not the capacity, so new arrays are made only when the
        // entries would not fit.
        if (_ids.Length < other._count)
        {
            _ids = new int[other._ids.Length];
            _values = new Vector4[other._ids.Length];
            _textures = new string?[other._ids.Length];
        }
        Array.Copy(other._ids, _ids, other._count);
        Array.Copy(other._values, _values, other._count);
        Array.Copy(other._textures, _textures, other._count);
        _count = other._count;
        // Counts on from this block's own number; taking over the other's could repeat one a
        // reader has already seen.
        Version++;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_ids[i] == id)
                return i;
        }
        return -1;
    }

    private void Set(int id, Vector4 value, string? texture)
    {
        // Id 0 is ignored and leaves Version as it was.
        if (id == 0)
            return;
        int i = IndexOf(id);
        if (i < 0)
        {
            if (_count == _ids.Length)
            {
                // The three arrays grow together, from 8 slots to 16 at first, so an index stays
                // valid in each.
                Array.Resize(ref _ids, _count * 2);
                Array.Resize(ref _values, _count * 2);
                Array.Resize(ref _textures, _count * 2);
            }
            i = _count++;
            _ids[i] = id;
        }
        // Both are written, so SetTexture zeroes the vector and SetFloat drops the texture name.
        _values[i] = value;
        _textures[i] = texture;
        Version++;
    }
}
