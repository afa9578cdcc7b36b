using System.Numerics;
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// Cosmetic dents: an impact pushes the body's vertices (and those of any mesh colliders) in around the contact,
/// and knocks the visual wheels out of line. Nothing here touches handling: the suspension points stay where they
/// are and only the drawn wheels move. <see cref="Repair"/> puts everything back exactly.
/// </summary>
public class VehicleDamage : Component
{
    /// <summary>Current and authored vertex positions of one denting mesh.</summary>
    public sealed class meshVerts
    {
        public Vector3[] verts = [];
        public Vector3[] initialVerts = [];
    }

    /// <summary>Impacts faster than this (relative m/s) dent no deeper.</summary>
    public const float ForceLimit = 66f;

    public Transform? tr;
    public RigidBody? rb;
    public float nextColision;

    public readonly List<MeshRenderer> deformMeshes = new();
    public readonly List<Mesh> tempMeshes = new();
    public readonly List<meshVerts> meshVertices = new();
    public readonly List<bool> damagedMeshes = new();

    public readonly List<MeshCollider> deformColliders = new();
    public readonly List<meshVerts> colVertices = new();
    public readonly List<bool> damagedCols = new();

    /// <summary>The wheels whose drawn position an impact knocks; their suspension points stay put.</summary>
    public readonly List<WheelController> wheels = new();
    public readonly List<Vector3> wheelsOriginalPos = new();

    public CarSystem? car;
    public bool init;

    /// <summary>
    /// Before its first dent a body mesh is split into triangles no longer than this, so the dent bends a panel
    /// instead of dragging a whole corner; a repair puts the untouched mesh back. 0 keeps the mesh as built.
    /// </summary>
    public float refineEdge = 0.3f;

    /// <summary>
    /// How deep a dent goes for a given blow, and the most one blow moves a vertex (metres): enough that a crash at
    /// town speed shows from the driver's seat, never so much that a panel folds through the cabin.
    /// </summary>
    public float depthScale = 2.5f;
    public float maxDentPerImpact = 0.3f;

    // the meshes as prepared, never written: a repair hands them back to the renderers
    readonly List<Mesh> pristine = new();
    readonly List<bool> refined = new();
    // the dentable copy of each mesh (refined), made at its first dent and kept: a repair resets it in place, so
    // a pooled car that crashes again costs no new mesh
    readonly List<Mesh?> working = new();
    readonly List<meshVerts?> workingVertices = new();
    readonly List<Vector3[]?> workingNormals = new();
    readonly List<Bounds> workingBounds = new();
    readonly List<meshVerts> coarseVertices = new();
    readonly List<bool> colTouched = new();
    bool wheelsTouched;

    /// <summary>Times <see cref="Repair"/> ran on prepared data.</summary>
    public int repairs;
    /// <summary>Impacts taken since preparation.</summary>
    public int dents;

    protected override void OnCreate() => Prepare();

    /// <summary>Copies the working vertex arrays. Meshes shared with other objects are cloned first so a dent stays on this vehicle.</summary>
    public void Prepare()
    {
        if (init) return;
        tr ??= Transform;
        rb ??= GetComponent<RigidBody>();
        car ??= GetComponent<CarSystem>();
        tempMeshes.Clear(); meshVertices.Clear(); damagedMeshes.Clear(); pristine.Clear(); refined.Clear();
        working.Clear(); workingVertices.Clear(); workingNormals.Clear(); workingBounds.Clear(); coarseVertices.Clear();
        foreach (var r in deformMeshes)
        {
            var mesh = r.Mesh;
            refined.Add(false);
            working.Add(null);
            workingVertices.Add(null);
            workingNormals.Add(null);
            workingBounds.Add(default);
            if (mesh == null)
            {
                var empty = new Mesh();
                var none = new meshVerts();
                tempMeshes.Add(empty); pristine.Add(empty); meshVertices.Add(none); coarseVertices.Add(none); damagedMeshes.Add(false);
                continue;
            }
            mesh = mesh.Clone(mesh.Name);
            mesh.IsDynamic = true;
            r.Mesh = mesh;
            tempMeshes.Add(mesh);
            var coarse = new meshVerts { verts = (Vector3[])mesh.Vertices.Clone(), initialVerts = (Vector3[])mesh.Vertices.Clone() };
            meshVertices.Add(coarse);
            coarseVertices.Add(coarse);
            damagedMeshes.Add(false);
            pristine.Add(mesh);
        }
        colVertices.Clear(); damagedCols.Clear(); colTouched.Clear();
        foreach (var c in deformColliders)
        {
            // each collider dents its own copy
            var v = c.Vertices;
            colVertices.Add(new meshVerts { verts = (Vector3[])v.Clone(), initialVerts = (Vector3[])v.Clone() });
            damagedCols.Add(false);
            colTouched.Add(false);
        }
        wheelsOriginalPos.Clear();
        foreach (var w in wheels) wheelsOriginalPos.Add(w.visualOffset);
        init = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!init || collision.ContactCount == 0 || Time.Time < nextColision) return;
        var contact = collision.Contacts[0];
        Damage(contact.Point, collision.RelativeVelocity, ForceLimit, contact.Normal);
        nextColision = Time.Time + 0.1f;
    }

    /// <summary>Dents around <paramref name="point"/> (world) by <paramref name="force"/> and writes the result back.</summary>
    public void Damage(Vector3 point, Vector3 force, float limit, Vector3 normal)
    {
        if (!init) return;
        dents++;
        DamageMesh(point, force, limit, normal);
        ApplyDamage();
    }

    void DamageMesh(Vector3 point, Vector3 force, float limit, Vector3 normal)
    {
        var c = force.Length();
        if (!float.IsFinite(c)) return;
        var p = MathF.Min(c, limit);
        // the direction comes from the whole force, so a hard hit above the limit dents as far as one at it
        var d = c > 0.00001f ? force / c : Vector3.Zero;
        if (c > limit) force = d * limit;
        var toCentre = (tr ?? Transform).Position - point;
        var t = toCentre.LengthSquared() > 1e-8f ? Vector3.Normalize(toCentre) : Vector3.Zero;
        var g = Math.Clamp(Vector3.Dot(d, normal), 0f, 1f) * (Vector3.Dot(d, t) + 1f);
        if (g <= 0f) return;
        var k = MathF.Sqrt(p) * 0.5f;
        var h = 0.01f * k;
        var l = 0.001f * k;

        for (var i = 0; i < deformMeshes.Count; i++)
        {
            var r = deformMeshes[i];
            if (r.IsDestroyed || meshVertices[i].verts.Length == 0) continue;
            // a mesh no vertex of which is in reach stays as prepared; one in reach dents its working copy, never the prepared one
            if (!refined[i])
            {
                if (!Reaches(meshVertices[i].verts, r.Transform, point, k)) continue;
                Refine(i);
            }
            if (Dent(meshVertices[i].verts, r.Transform, point, force, k, h, l, g * depthScale, maxDentPerImpact)) damagedMeshes[i] = true;
        }

        if (force != Vector3.Zero)
        {
            var push = Limit(force, k);
            for (var i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                var wheelPos = w.visual != null ? w.visual.Position : w.Transform.Position;
                var wgt = MathF.Pow(Vector3.DistanceSquared(wheelPos, point), k);
                if (wgt <= 0f || l / wgt <= 0.001f) continue;
                // the offset lives in the vehicle's frame so it rides along with the car
                var worldMove = push * MathF.Min(h, l / wgt) * 0.8f * g;
                var frame = (tr ?? Transform).Rotation;
                w.visualOffset += Vector3.Transform(worldMove, Quaternion.Inverse(frame));
                wheelsTouched = true;
            }
        }

        for (var i = 0; i < deformColliders.Count; i++)
        {
            var col = deformColliders[i];
            if (col.IsDestroyed || colVertices[i].verts.Length == 0) continue;
            if (Dent(colVertices[i].verts, col.Transform, point, force, k, h, l, g * depthScale, maxDentPerImpact)) damagedCols[i] = true;
        }
    }

    // any vertex close enough to move: only then is the mesh worth refining
    static bool Reaches(Vector3[] verts, Transform space, Vector3 point, float k)
    {
        var local = space.InverseTransformPoint(point);
        var reach = 1f + 0.5f * k;
        var reach2 = reach * reach;
        for (var j = 0; j < verts.Length; j++)
            if (Vector3.DistanceSquared(verts[j], local) < reach2) return true;
        return false;
    }

    void Refine(int i)
    {
        var fine = working[i];
        if (fine == null)
        {
            // refined before its first dent, so the fine mesh's shape is the authored one
            fine = refineEdge > 0f ? MeshSubdivision.Subdivide(pristine[i], refineEdge) : pristine[i].Clone(pristine[i].Name);
            fine.IsDynamic = true;
            working[i] = fine;
            workingVertices[i] = new meshVerts { verts = (Vector3[])fine.Vertices.Clone(), initialVerts = (Vector3[])fine.Vertices.Clone() };
            workingNormals[i] = (Vector3[])fine.Normals.Clone();
            workingBounds[i] = fine.Bounds;
        }
        deformMeshes[i].Mesh = fine;
        tempMeshes[i] = fine;
        meshVertices[i] = workingVertices[i]!;
        refined[i] = true;
    }

    static bool Dent(Vector3[] verts, Transform space, Vector3 point, Vector3 force, float k, float h, float l, float g, float maxMove)
    {
        var local = space.InverseTransformPoint(point);
        var f = space.InverseTransformDirection(force);
        if (f == Vector3.Zero) return false;
        f = Limit(f, k);
        var changed = false;
        for (var j = 0; j < verts.Length; j++)
        {
            var w = MathF.Pow(Vector3.DistanceSquared(verts[j], local), k);
            if (w <= 0f || l / w <= 0.001f) continue;
            verts[j] += Limit(f * g * MathF.Min(h, l / w), maxMove);
            changed = true;
        }
        return changed;
    }

    static Vector3 Limit(Vector3 v, float max)
    {
        var len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    void ApplyDamage()
    {
        for (var i = 0; i < tempMeshes.Count; i++)
        {
            if (!damagedMeshes[i]) continue;
            var mesh = tempMeshes[i];
            var verts = meshVertices[i].verts;
            if (mesh.Vertices.Length == verts.Length && mesh.Vertices != verts)
            {
                Array.Copy(verts, mesh.Vertices, verts.Length);
                mesh.MarkChanged();
            }
            else mesh.Vertices = (Vector3[])verts.Clone();
            // fresh normals make the dent catch the light
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            damagedMeshes[i] = false;
        }
        for (var i = 0; i < deformColliders.Count; i++)
        {
            if (!damagedCols[i]) continue;
            var col = deformColliders[i];
            col.SetMesh((Vector3[])colVertices[i].verts.Clone(), col.Triangles);
            damagedCols[i] = false;
            colTouched[i] = true;
        }
    }

    /// <summary>Restores every mesh, collider and wheel exactly as authored. Does nothing before preparation.</summary>
    public void Repair()
    {
        if (!init) return;
        // only what a dent touched is put back: an undamaged car (every pooled traffic car at its spawn) costs nothing
        for (var i = 0; i < tempMeshes.Count; i++)
        {
            var mesh = pristine[i];
            if (i < deformMeshes.Count && !deformMeshes[i].IsDestroyed) deformMeshes[i].Mesh = mesh;
            tempMeshes[i] = mesh;
            meshVertices[i] = coarseVertices[i];
            damagedMeshes[i] = false;
            if (!refined[i]) continue;
            refined[i] = false;
            if (working[i] is { } fine && workingVertices[i] is { } wv)
            {
                Array.Copy(wv.initialVerts, wv.verts, wv.verts.Length);
                if (fine.Vertices.Length == wv.initialVerts.Length) Array.Copy(wv.initialVerts, fine.Vertices, wv.initialVerts.Length);
                else fine.Vertices = (Vector3[])wv.initialVerts.Clone();
                var normals = workingNormals[i]!;
                if (fine.Normals.Length == normals.Length) Array.Copy(normals, fine.Normals, normals.Length);
                else fine.Normals = (Vector3[])normals.Clone();
                fine.Bounds = workingBounds[i];
                fine.MarkChanged();
            }
        }
        for (var i = 0; i < deformColliders.Count; i++)
        {
            damagedCols[i] = false;
            if (!colTouched[i]) continue;
            var cv = colVertices[i];
            Array.Copy(cv.initialVerts, cv.verts, cv.verts.Length);
            deformColliders[i].SetMesh((Vector3[])cv.initialVerts.Clone(), deformColliders[i].Triangles);
            colTouched[i] = false;
        }
        if (wheelsTouched)
            for (var i = 0; i < wheels.Count && i < wheelsOriginalPos.Count; i++) wheels[i].visualOffset = wheelsOriginalPos[i];
        wheelsTouched = false;
        repairs++;
    }

    /// <summary>How far the body's vertices are from their authored places in all (metres, summed).</summary>
    public float DentDepth()
    {
        var sum = 0f;
        foreach (var mv in meshVertices)
            for (var j = 0; j < mv.verts.Length; j++) sum += Vector3.Distance(mv.verts[j], mv.initialVerts[j]);
        return sum;
    }
}
