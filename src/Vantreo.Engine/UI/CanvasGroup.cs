namespace Vantreo.Engine;

/// <summary>Fades a whole UI subtree and switches its pointer handling off.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    /// <summary>Opacity 0..1, multiplied down the tree.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : alpha;
    }

    /// <summary>When off, buttons and other controls below ignore the pointer (they still stop it reaching what is behind).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When off, the pointer passes through everything below as if it were not there.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
