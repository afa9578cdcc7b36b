namespace Vantreo.Engine;

/// <summary>A set of the 32 object layers, stored as a bit mask (bit n = layer n).</summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var v = 0;
        foreach (var l in layers)
        {
            if ((uint)l >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layers), $"layer {l} is outside 0..31");
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator LayerMask(int value) => new(value);
}
