namespace Vantreo.Engine;

/// <summary>Animator parameter names resolved to ids once, so per-frame code sets parameters without a name lookup.</summary>
public static class AnimatorParameter
{
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);

    public static int Id(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!ids.TryGetValue(name, out var id))
        {
            id = ids.Count;
            ids[name] = id;
        }
        return id;
    }

    public static int Count => ids.Count;
}
