using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The character's animation parameters ("onFoot", "Swim", "Y", "X", "Swim blend"); parameters are set by
/// id so per-frame code never looks a name up.
/// </summary>
public sealed class Animator : Component
{
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    float[] floats = new float[8];
    bool[] bools = new bool[8];

    public bool ApplyRootMotion { get; set; } = true;

    public static int StringToHash(string name)
    {
        if (!ids.TryGetValue(name, out var id)) ids[name] = id = ids.Count;
        return id;
    }

    public void SetFloat(int id, float value)
    {
        Grow(id);
        floats[id] = value;
    }

    public void SetBool(int id, bool value)
    {
        Grow(id);
        bools[id] = value;
    }

    public float GetFloat(int id) => id < floats.Length ? floats[id] : 0f;

    public bool GetBool(int id) => id < bools.Length && bools[id];

    void Grow(int id)
    {
        if (id < floats.Length) return;
        var n = Math.Max(floats.Length * 2, id + 1);
        Array.Resize(ref floats, n);
        Array.Resize(ref bools, n);
    }
}
