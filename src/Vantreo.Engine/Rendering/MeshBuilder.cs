using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Builds low-poly meshes from shapes: triangles, quads, boxes, cylinders, spheres, wedges and extrusions, each with a
/// colour, placed through a transform stack, into the current sub-mesh (one per material). With <see cref="Flat"/>
/// every triangle gets its own face normal (the faceted look); otherwise shapes keep their smooth normals.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<Vector2> uvs = new();
    readonly List<Vector2> uvs2 = new();
    bool mapped;
    readonly List<List<int>> subMeshes = new() { new List<int>() };
    readonly Stack<Matrix4x4> stack = new();
    Matrix4x4 current = Matrix4x4.Identity;
    Matrix4x4 currentNormal = Matrix4x4.Identity;
    int subMesh;

    public bool Flat { get; set; } = true;

    /// <summary>
    /// When set, every new vertex carries this part number in its first texture coordinate, for a
    /// <see cref="SurfaceVariant"/> to shade the part by.
    /// </summary>
    public int? Region { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>The sub-mesh new triangles go into (one material per sub-mesh); created on demand.</summary>
    public int SubMesh
    {
        get => subMesh;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "sub-mesh index cannot be negative");
            while (subMeshes.Count <= value) subMeshes.Add(new List<int>());
            subMesh = value;
        }
    }

    public int VertexCount => positions.Count;
    public int TriangleCount => subMeshes.Sum(s => s.Count) / 3;
    public Matrix4x4 Matrix => current;

    /// <summary>Places what follows by <paramref name="local"/> inside the current placement; undo with <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Matrix4x4 local)
    {
        stack.Push(current);
        SetCurrent(local * current);
        return this;
    }

    public MeshBuilder Push(Vector3 translation, Quaternion? rotation = null, Vector3? scale = null) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(translation));

    public MeshBuilder Pop()
    {
        if (stack.Count == 0) throw new InvalidOperationException("Pop without a matching Push");
        SetCurrent(stack.Pop());
        return this;
    }

    void SetCurrent(Matrix4x4 m)
    {
        current = m;
        currentNormal = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    // ---- core

    /// <summary>One triangle; corners clockwise seen from the front.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color? color = null)
    {
        var n = FaceNormal(a, b, c);
        var col = color ?? Color;
        Tri(a, b, c, n, n, n, col, col, col, Vector2.Zero, Vector2.UnitX, Vector2.One);
        return this;
    }

    /// <summary>Per-corner colours (gradients on flat shapes).</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        var n = FaceNormal(a, b, c);
        Tri(a, b, c, n, n, n, ca, cb, cc, Vector2.Zero, Vector2.UnitX, Vector2.One);
        return this;
    }

    /// <summary>A quad a-b-c-d, corners clockwise seen from the front.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color? color = null)
    {
        var col = color ?? Color;
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        Tri(a, b, c, n, n, n, col, col, col, new(0, 1), new(1, 1), new(1, 0));
        Tri(a, c, d, n, n, n, col, col, col, new(0, 1), new(1, 0), new(0, 0));
        return this;
    }

    /// <summary>
    /// A quad a-b-c-d (corners clockwise seen from the front) with a second texture coordinate per corner, where the
    /// material's overlay and emission maps are read (windows painted on a wall). Other shapes get (0, 0) there.
    /// </summary>
    public MeshBuilder AddMappedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 mapA, Vector2 mapB, Vector2 mapC, Vector2 mapD, Color? color = null)
    {
        var col = color ?? Color;
        var n = FaceNormal(a, b, c);
        if (n == Vector3.Zero) n = FaceNormal(a, c, d);
        mapped = true;
        Tri(a, b, c, n, n, n, col, col, col, new(0, 1), new(1, 1), new(1, 0), mapA, mapB, mapC);
        Tri(a, c, d, n, n, n, col, col, col, new(0, 1), new(1, 0), new(0, 0), mapA, mapC, mapD);
        return this;
    }

    /// <summary>Adds the quad so that its front faces <paramref name="outward"/>, whatever order the corners come in.</summary>
    public MeshBuilder AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color? color = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n == Vector3.Zero) n = Vector3.Cross(c - a, d - a);
        return Vector3.Dot(n, outward) >= 0f ? AddQuad(a, b, c, d, color) : AddQuad(a, d, c, b, color);
    }

    public MeshBuilder AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color? color = null) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0f ? AddTriangle(a, b, c, color) : AddTriangle(a, c, b, color);

    // ---- shapes

    /// <summary>An axis-aligned box (in the current placement).</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color? color = null)
    {
        var h = size * 0.5f;
        Face(center, Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y, color);
        Face(center, -Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y, color);
        Face(center, Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z, color);
        Face(center, -Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z, color);
        Face(center, Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y, color);
        Face(center, -Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y, color);
        return this;
    }

    /// <summary>A box with the given colour per face: +X, −X, +Y, −Y, +Z, −Z.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, ReadOnlySpan<Color> faceColors)
    {
        if (faceColors.Length != 6) throw new ArgumentException("a box has six faces", nameof(faceColors));
        var h = size * 0.5f;
        Face(center, Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y, faceColors[0]);
        Face(center, -Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y, faceColors[1]);
        Face(center, Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z, faceColors[2]);
        Face(center, -Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z, faceColors[3]);
        Face(center, Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y, faceColors[4]);
        Face(center, -Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y, faceColors[5]);
        return this;
    }

    // one box face: offset along the normal, half sizes along its right and up axes
    void Face(Vector3 center, Vector3 n, Vector3 up, float dist, float halfRight, float halfUp, Color? color)
    {
        var right = Vector3.Cross(n, up);
        var c = center + n * dist;
        var r = right * halfRight;
        var u = up * halfUp;
        AddQuad(c - r + u, c + r + u, c + r - u, c - r - u, color);
    }

    /// <summary>A flat rectangle facing up (+Y), split into <paramref name="subdivisions"/>² cells.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, int subdivisions = 1, Color? color = null)
    {
        subdivisions = Math.Max(1, subdivisions);
        var step = size / subdivisions;
        var origin = center - new Vector3(size.X, 0f, size.Y) * 0.5f;
        for (var z = 0; z < subdivisions; z++)
            for (var x = 0; x < subdivisions; x++)
            {
                var p = origin + new Vector3(x * step.X, 0f, z * step.Y);
                AddQuadFacing(p, p + new Vector3(0, 0, step.Y), p + new Vector3(step.X, 0, step.Y), p + new Vector3(step.X, 0, 0), Vector3.UnitY, color);
            }
        return this;
    }

    /// <summary>A cylinder standing on <paramref name="baseCenter"/> along +Y.</summary>
    public MeshBuilder AddCylinder(Vector3 baseCenter, float radius, float height, int segments = 12, Color? color = null, bool caps = true) =>
        AddCone(baseCenter, radius, radius, height, segments, color, caps);

    /// <summary>A frustum of a cone along +Y (top radius 0 makes a cone).</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments = 12, Color? color = null, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var col = color ?? Color;
        var top = baseCenter + new Vector3(0, height, 0);
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var b0 = baseCenter + d0 * bottomRadius;
            var b1 = baseCenter + d1 * bottomRadius;
            var t0 = top + d0 * topRadius;
            var t1 = top + d1 * topRadius;
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            if (topRadius > 1e-6f)
            {
                TriOut(t0, t1, b1, n0, n1, n1, col);
                TriOut(t0, b1, b0, n0, n1, n0, col);
            }
            else TriOut(t0, b1, b0, Vector3.Normalize(n0 + n1), n1, n0, col);
            if (caps)
            {
                AddTriangleFacing(baseCenter, b0, b1, -Vector3.UnitY, col);
                if (topRadius > 1e-6f) AddTriangleFacing(top, t0, t1, Vector3.UnitY, col);
            }
        }
        return this;
    }

    /// <summary>A sphere of <paramref name="rings"/> latitude bands and <paramref name="segments"/> longitude slices.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 12, int rings = 8, Color? color = null)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var col = color ?? Color;
        for (var r = 0; r < rings; r++)
        {
            var p0 = MathF.PI * r / rings;
            var p1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var a0 = MathF.Tau * s / segments;
                var a1 = MathF.Tau * (s + 1) / segments;
                var n00 = Dir(p0, a0); var n01 = Dir(p0, a1); var n10 = Dir(p1, a0); var n11 = Dir(p1, a1);
                Vector3 v00 = center + n00 * radius, v01 = center + n01 * radius, v10 = center + n10 * radius, v11 = center + n11 * radius;
                if (r > 0) TriOut(v00, v01, v11, n00, n01, n11, col);
                if (r < rings - 1) TriOut(v00, v11, v10, n00, n11, n10, col);
            }
        }
        return this;

        static Vector3 Dir(float polar, float azimuth) => new(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
    }

    /// <summary>A ramp: full height at the −Z end sloping down to nothing at the +Z end.</summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color? color = null)
    {
        var h = size * 0.5f;
        var c = center;
        Vector3 bl = c + new Vector3(-h.X, -h.Y, -h.Z), br = c + new Vector3(h.X, -h.Y, -h.Z);
        Vector3 fl = c + new Vector3(-h.X, -h.Y, h.Z), fr = c + new Vector3(h.X, -h.Y, h.Z);
        Vector3 tl = c + new Vector3(-h.X, h.Y, -h.Z), tr = c + new Vector3(h.X, h.Y, -h.Z);
        AddQuadFacing(bl, br, fr, fl, -Vector3.UnitY, color);
        AddQuadFacing(bl, tl, tr, br, -Vector3.UnitZ, color);
        AddQuadFacing(tl, fl, fr, tr, new Vector3(0, size.Z, size.Y), color);
        AddTriangleFacing(bl, fl, tl, -Vector3.UnitX, color);
        AddTriangleFacing(br, tr, fr, Vector3.UnitX, color);
        return this;
    }

    /// <summary>
    /// Extrudes a closed outline in the local XY plane along Z, from −depth/2 to +depth/2 (a car's side profile, a sign).
    /// Caps are triangulated by ear clipping, so the outline may be concave but must not cross itself.
    /// </summary>
    public MeshBuilder AddExtrusion(ReadOnlySpan<Vector2> outline, float depth, Color? color = null, bool caps = true)
    {
        if (outline.Length < 3) throw new ArgumentException("an outline needs at least three points", nameof(outline));
        var hz = depth * 0.5f;
        var ccw = SignedArea(outline) > 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var e = q - p;
            if (e.LengthSquared() < 1e-12f) continue;
            // outward edge normal in the plane
            var n2 = ccw ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
            AddQuadFacing(new(p, -hz), new(q, -hz), new(q, hz), new(p, hz), new Vector3(n2, 0f), color);
        }
        if (caps)
        {
            var tris = Triangulate(outline);
            for (var t = 0; t < tris.Count; t += 3)
            {
                Vector2 a = outline[tris[t]], b = outline[tris[t + 1]], c = outline[tris[t + 2]];
                AddTriangleFacing(new(a, hz), new(b, hz), new(c, hz), Vector3.UnitZ, color);
                AddTriangleFacing(new(a, -hz), new(b, -hz), new(c, -hz), -Vector3.UnitZ, color);
            }
        }
        return this;
    }

    /// <summary>Extrudes a footprint in the XZ plane upwards from <paramref name="baseHeight"/> (buildings, kerbs).</summary>
    public MeshBuilder AddPrism(ReadOnlySpan<Vector2> footprintXZ, float baseHeight, float height, Color? color = null, bool caps = true)
    {
        // footprint (x, z) -> outline in XY after turning Z up into Y: rotate -90° about X
        Push(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, baseHeight + height * 0.5f, 0f));
        Span<Vector2> flipped = footprintXZ.Length <= 64 ? stackalloc Vector2[footprintXZ.Length] : new Vector2[footprintXZ.Length];
        for (var i = 0; i < footprintXZ.Length; i++) flipped[i] = new Vector2(footprintXZ[i].X, -footprintXZ[i].Y);
        AddExtrusion(flipped, height, color, caps);
        Pop();
        return this;
    }

    /// <summary>Appends another mesh (all its sub-meshes into the current one) under the current placement.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Color? tint = null)
    {
        var t = tint ?? Color.White;
        var v = mesh.Vertices;
        var hasN = mesh.Normals.Length == v.Length;
        var hasC = mesh.Colors.Length == v.Length;
        var hasUv = mesh.UV.Length == v.Length;
        var hasMap = mesh.UV2.Length == v.Length && v.Length > 0;
        mapped |= hasMap;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var fn = FaceNormal(v[a], v[b], v[c]);
                Tri(v[a], v[b], v[c], hasN ? mesh.Normals[a] : fn, hasN ? mesh.Normals[b] : fn, hasN ? mesh.Normals[c] : fn,
                    (hasC ? mesh.Colors[a] : Color.White) * t, (hasC ? mesh.Colors[b] : Color.White) * t, (hasC ? mesh.Colors[c] : Color.White) * t,
                    hasUv ? mesh.UV[a] : default, hasUv ? mesh.UV[b] : default, hasUv ? mesh.UV[c] : default,
                    hasMap ? mesh.UV2[a] : default, hasMap ? mesh.UV2[b] : default, hasMap ? mesh.UV2[c] : default);
            }
        }
        return this;
    }

    public Mesh Build(string name = "Mesh")
    {
        var m = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            UV = uvs.ToArray(),
            UV2 = mapped ? uvs2.ToArray() : [],
        };
        m.SubMeshCountResize(subMeshes.Count);
        for (var i = 0; i < subMeshes.Count; i++) m.SetTriangles(i, subMeshes[i].ToArray());
        m.RecalculateBounds();
        return m;
    }

    public void Clear()
    {
        positions.Clear(); normals.Clear(); colors.Clear(); uvs.Clear(); uvs2.Clear();
        mapped = false;
        subMeshes.Clear();
        subMeshes.Add(new List<int>());
        subMesh = 0;
        stack.Clear();
        SetCurrent(Matrix4x4.Identity);
    }

    // ---- internals

    static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var l = n.Length();
        return l > 1e-12f ? n / l : Vector3.Zero;
    }

    void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color ca, Color cb, Color cc, Vector2 ua, Vector2 ub, Vector2 uc) =>
        Tri(a, b, c, na, nb, nc, ca, cb, cc, ua, ub, uc, default, default, default);

    void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color ca, Color cb, Color cc, Vector2 ua, Vector2 ub, Vector2 uc,
        Vector2 ma, Vector2 mb, Vector2 mc)
    {
        a = Vector3.Transform(a, current);
        b = Vector3.Transform(b, current);
        c = Vector3.Transform(c, current);
        // a mirroring placement turns the winding inside out
        if (current.GetDeterminant() < 0f) { (b, c) = (c, b); (nb, nc) = (nc, nb); (cb, cc) = (cc, cb); (ub, uc) = (uc, ub); (mb, mc) = (mc, mb); }
        if (Flat)
        {
            var f = FaceNormal(a, b, c);
            if (f == Vector3.Zero) f = Vector3.UnitY;
            na = nb = nc = f;
        }
        else
        {
            na = N(na); nb = N(nb); nc = N(nc);
        }
        var list = subMeshes[subMesh];
        var i = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(na); normals.Add(nb); normals.Add(nc);
        colors.Add(ca); colors.Add(cb); colors.Add(cc);
        if (Region is int region) ua = ub = uc = new Vector2(region, 0f);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc);
        uvs2.Add(ma); uvs2.Add(mb); uvs2.Add(mc);
        list.Add(i); list.Add(i + 1); list.Add(i + 2);
    }

    // smooth triangle whose front is picked from its corner normals
    void TriOut(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color col)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), na + nb + nc) < 0f) { (b, c) = (c, b); (nb, nc) = (nc, nb); }
        Tri(a, b, c, na, nb, nc, col, col, col, default, default, default);
    }

    Vector3 N(Vector3 n)
    {
        var t = Vector3.TransformNormal(n, currentNormal);
        var l = t.Length();
        return l > 1e-12f ? t / l : Vector3.UnitY;
    }

    static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon; returns index triples.</summary>
    internal static List<int> Triangulate(ReadOnlySpan<Vector2> p)
    {
        var result = new List<int>();
        var idx = new List<int>(p.Length);
        for (var i = 0; i < p.Length; i++) idx.Add(i);
        var ccw = SignedArea(p) > 0f;
        var guard = 0;
        while (idx.Count > 3 && guard++ < p.Length * p.Length)
        {
            var clipped = false;
            for (var i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = p[ia], b = p[ib], c = p[ic];
                var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (ccw ? cross <= 0f : cross >= 0f) continue;
                var inside = false;
                foreach (var j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(p[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // degenerate outline: fall back to a fan so we still close the cap
            if (!clipped) break;
        }
        for (var i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        return result;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float S(Vector2 p1, Vector2 p2, Vector2 p3) => (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);
        var d1 = S(p, a, b); var d2 = S(p, b, c); var d3 = S(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
