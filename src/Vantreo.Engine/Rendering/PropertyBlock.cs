using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Named floats and colours (vectors) handed to a renderer's shader on top of its material: paint colours,
/// lamp intensities, brake-disk heat. Stored in small flat arrays; setting an existing id never allocates.
/// </summary>
public sealed class PropertyBlock
{
    int[] ids = new int[8];
    Vector4[] values = new Vector4[8];
    bool[] isFloat = new bool[8];
    int count;

    public int Count => count;
    public bool IsEmpty => count == 0;

    /// <summary>Bumped on every change, so a renderer can tell its block was rewritten.</summary>
    public int Version { get; private set; }

    public int IdAt(int index) => ids[index];
    public Vector4 ValueAt(int index) => values[index];
    public bool IsFloatAt(int index) => isFloat[index];

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.Id(name), value);
    public void SetColor(string name, Color value) => SetColor(ShaderProperty.Id(name), value);
    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.Id(name), value);

    public void SetFloat(int id, float value) => Set(id, new Vector4(value, 0f, 0f, 0f), true);
    public void SetColor(int id, Color value) => Set(id, value.ToVector4(), false);
    public void SetVector(int id, Vector4 value) => Set(id, value, false);

    public bool TryGetFloat(int id, out float value)
    {
        var i = IndexOf(id);
        value = i >= 0 ? values[i].X : 0f;
        return i >= 0;
    }

    public bool TryGetVector(int id, out Vector4 value)
    {
        var i = IndexOf(id);
        value = i >= 0 ? values[i] : default;
        return i >= 0;
    }

    public float GetFloat(int id, float fallback = 0f) => TryGetFloat(id, out var v) ? v : fallback;
    public float GetFloat(string name, float fallback = 0f) => GetFloat(ShaderProperty.Id(name), fallback);
    public Color GetColor(int id, Color fallback) => TryGetVector(id, out var v) ? Color.FromVector4(v) : fallback;
    public Color GetColor(string name, Color fallback) => GetColor(ShaderProperty.Id(name), fallback);
    public bool Has(int id) => IndexOf(id) >= 0;

    public void Remove(int id)
    {
        var i = IndexOf(id);
        if (i < 0) return;
        count--;
        ids[i] = ids[count];
        values[i] = values[count];
        isFloat[i] = isFloat[count];
        Version++;
    }

    public void Clear()
    {
        if (count == 0) return;
        count = 0;
        Version++;
    }

    /// <summary>Writes every value of <paramref name="other"/> into this block, keeping values it does not carry.</summary>
    public void MergeFrom(PropertyBlock other)
    {
        for (var i = 0; i < other.count; i++) Set(other.ids[i], other.values[i], other.isFloat[i]);
    }

    /// <summary>Makes this block an exact copy of <paramref name="other"/>.</summary>
    public void CopyFrom(PropertyBlock other)
    {
        if (ReferenceEquals(this, other)) return;
        count = 0;
        MergeFrom(other);
        Version++;
    }

    int IndexOf(int id)
    {
        for (var i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    void Set(int id, Vector4 value, bool asFloat)
    {
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), "shader property ids are never negative");
        var i = IndexOf(id);
        if (i < 0)
        {
            if (count == ids.Length)
            {
                Array.Resize(ref ids, count * 2);
                Array.Resize(ref values, count * 2);
                Array.Resize(ref isFloat, count * 2);
            }
            i = count++;
            ids[i] = id;
        }
        else if (values[i] == value && isFloat[i] == asFloat) return;
        values[i] = value;
        isFloat[i] = asFloat;
        Version++;
    }
}
