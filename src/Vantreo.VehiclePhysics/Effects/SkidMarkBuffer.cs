namespace Vantreo.VehiclePhysics;

/// <summary>
/// Ring buffer of skid-mark quads within a triangle budget (two triangles a quad). When full, the oldest quads are
/// overwritten. <see cref="Version"/> changes whenever a quad is added, so a renderer rebuilds its mesh only then.
/// </summary>
public sealed class SkidMarkBuffer
{
    SkidMarkQuad[] quads;
    int head;

    public SkidMarkBuffer(int maxTriangles = 512)
    {
        quads = new SkidMarkQuad[Math.Max(maxTriangles / 2, 1)];
    }

    public int Capacity => quads.Length;
    public int Count { get; private set; }
    public int Version { get; private set; }

    /// <summary>Index of the oldest quad in <see cref="Quads"/>.</summary>
    public int Oldest => Count < quads.Length ? 0 : head;

    /// <summary>The whole store (only the first <see cref="Count"/> entries are in use).</summary>
    public ReadOnlySpan<SkidMarkQuad> Quads => quads.AsSpan(0, Count);

    public SkidMarkQuad this[int index] => quads[(Oldest + index) % quads.Length];

    public event Action<SkidMarkQuad>? QuadAdded;

    public void Resize(int maxTriangles)
    {
        var cap = Math.Max(maxTriangles / 2, 1);
        if (cap == quads.Length) return;
        quads = new SkidMarkQuad[cap];
        head = 0;
        Count = 0;
        Version++;
    }

    public void Add(in SkidMarkQuad quad)
    {
        quads[head] = quad;
        head = (head + 1) % quads.Length;
        if (Count < quads.Length) Count++;
        Version++;
        QuadAdded?.Invoke(quad);
    }

    public void Clear()
    {
        head = 0;
        Count = 0;
        Version++;
    }
}
