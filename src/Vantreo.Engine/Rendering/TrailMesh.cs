using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A world-space strip laid down point by point (skid marks). It owns a fixed-size mesh: once the triangle budget is
/// used up the oldest pieces are overwritten, so the marks of a long drift never grow memory.
/// </summary>
public sealed class TrailMesh : Component
{
    static readonly Action<TrailMesh, int> setIndex = static (t, i) => t.listIndex = i;
    internal int listIndex = -1;
    RenderList? list;
    Mesh? mesh;
    int capacity;
    int next;
    int used;
    bool hasLast;
    Vector3 lastLeft, lastRight, lastPoint;
    float lastIntensity;

    /// <summary>Triangles kept at most (two per piece); set before the first point.</summary>
    public int MaxTriangles { get; set; } = 2048;

    /// <summary>Points closer than this to the last one are skipped.</summary>
    public float MinSegmentLength { get; set; } = 0.15f;

    /// <summary>Lift above the ground so the marks do not flicker against it.</summary>
    public float GroundOffset { get; set; } = 0.02f;
    public Color Color { get; set; } = new(0.08f, 0.08f, 0.08f, 0.8f);
    public Material? Material { get; set; }

    public int PieceCount => used;
    public int TriangleCount => used * 2;

    /// <summary>The strip's mesh (world space); null until the first piece.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>
    /// Continues the strip to <paramref name="point"/> on a surface with <paramref name="normal"/>; intensity 0..1 scales
    /// the alpha (how hard the tyre slides). The first point after <see cref="Break"/> only starts a new strip.
    /// </summary>
    public void AddPoint(Vector3 point, Vector3 normal, float width, float intensity = 1f)
    {
        if (!MathUtil.IsFinite(point)) return;
        if (hasLast && Vector3.DistanceSquared(point, lastPoint) < MinSegmentLength * MinSegmentLength) return;
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var dir = hasLast ? point - lastPoint : Vector3.UnitZ;
        var side = Vector3.Cross(n, dir);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(n, Vector3.UnitX);
        side = Vector3.Normalize(side) * (width * 0.5f);
        var lift = n * GroundOffset;
        var left = point - side + lift;
        var right = point + side + lift;
        intensity = Math.Clamp(intensity, 0f, 1f);
        if (hasLast) AddPiece(lastLeft, lastRight, right, left, lastIntensity, intensity, n);
        lastLeft = left;
        lastRight = right;
        lastPoint = point;
        lastIntensity = intensity;
        hasLast = true;
    }

    /// <summary>Ends the current strip (the wheel left the ground or stopped sliding).</summary>
    public void Break() => hasLast = false;

    public void Clear()
    {
        hasLast = false;
        used = next = 0;
        if (mesh == null) return;
        Array.Clear(mesh.Vertices);
        mesh.MarkChanged();
    }

    void Ensure()
    {
        var cap = Math.Max(1, MaxTriangles / 2);
        if (mesh != null && cap == capacity) return;
        capacity = cap;
        used = next = 0;
        mesh = new Mesh("Trail") { IsDynamic = true };
        mesh.Vertices = new Vector3[cap * 4];
        mesh.Normals = new Vector3[cap * 4];
        mesh.Colors = new Color[cap * 4];
        mesh.UV = new Vector2[cap * 4];
        var tris = new int[cap * 6];
        for (var q = 0; q < cap; q++)
        {
            var v = q * 4;
            tris[q * 6] = v; tris[q * 6 + 1] = v + 1; tris[q * 6 + 2] = v + 2;
            tris[q * 6 + 3] = v; tris[q * 6 + 4] = v + 2; tris[q * 6 + 5] = v + 3;
        }
        mesh.SetTriangles(0, tris);
        mesh.Bounds = Bounds.Empty;
    }

    void AddPiece(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float ia, float ib, Vector3 n)
    {
        Ensure();
        var m = mesh!;
        // keep the piece's front towards the surface normal
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f) { (b, d) = (d, b); }
        var v = next * 4;
        var vs = m.Vertices;
        vs[v] = a; vs[v + 1] = b; vs[v + 2] = c; vs[v + 3] = d;
        var ns = m.Normals;
        ns[v] = ns[v + 1] = ns[v + 2] = ns[v + 3] = n;
        var cs = m.Colors;
        cs[v] = cs[v + 1] = Color.WithAlpha(Color.A * ia);
        cs[v + 2] = cs[v + 3] = Color.WithAlpha(Color.A * ib);
        var uv = m.UV;
        uv[v] = new(0, 0); uv[v + 1] = new(1, 0); uv[v + 2] = new(1, 1); uv[v + 3] = new(0, 1);
        next = (next + 1) % capacity;
        used = Math.Min(used + 1, capacity);
        var bounds = m.Bounds.Encapsulate(a).Encapsulate(b).Encapsulate(c).Encapsulate(d);
        m.Bounds = bounds;
        m.MarkChanged();
    }

    protected internal override void OnEnable()
    {
        RenderList.Join(ref list, Scene, static l => l.trails, this, ref listIndex, setIndex);
    }

    protected internal override void OnDisable()
    {
        RenderList.Leave(ref list, static l => l.trails, ref listIndex, setIndex);
    }
}
