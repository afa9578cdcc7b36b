using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantreo.Engine;

public sealed partial class PhysicsWorld
{
    // query state read by the cached filters (no closures per call)
    int qMask;
    bool qTriggers;
    JBodyRef? qIgnore;
    List<RaycastHit>? qAll;
    Vector3 qOrigin, qDir;
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayAllPost = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    readonly List<IDynamicTreeProxy> overlapCandidates = new();

    sealed class JBodyRef(Jitter2.Dynamics.RigidBody body) { public Jitter2.Dynamics.RigidBody Body = body; }
    readonly JBodyRef ignoreRef = new(null!);

    void InitQueries()
    {
        rayPre = Accept;
        sweepPre = Accept;
        rayAllPost = CollectRay;
    }

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody == null) return false;
        if (qIgnore != null && s.RigidBody == qIgnore.Body) return false;
        var c = OwnerOf(proxy);
        if (c == null || c.body == null) return false;
        if (!qTriggers && c.IsTrigger) return false;
        return (qMask & (1 << c.SceneObject.Layer)) != 0;
    }

    bool CollectRay(DynamicTree.RayCastResult r)
    {
        var c = r.Entity == null ? null : OwnerOf(r.Entity);
        if (c != null && !AlreadyHit(c, r.Lambda))
        {
            var n = (Vector3)r.Normal;
            qAll!.Add(new RaycastHit
            {
                Point = qOrigin + qDir * r.Lambda,
                Normal = n == Vector3.Zero ? -qDir : n,
                Distance = r.Lambda,
                Collider = c,
            });
        }
        return false; // keep looking: we want every hit
    }

    /// <summary>A ray down a mesh seam meets every triangle around it at the same spot: that is one hit.</summary>
    bool AlreadyHit(Collider c, float distance)
    {
        for (var i = 0; i < qAll!.Count; i++)
            if (qAll[i].Collider == c && MathF.Abs(qAll[i].Distance - distance) < 1e-4f) return true;
        return false;
    }

    void BeginQuery(LayerMask mask, QueryTriggers triggers, RigidBody? ignore)
    {
        Sync();
        qMask = mask.Value;
        qTriggers = triggers == QueryTriggers.Collide;
        if (ignore?.body != null)
        {
            ignoreRef.Body = ignore.body.J;
            qIgnore = ignoreRef;
        }
        else qIgnore = null;
    }

    static bool ValidRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(direction.X + direction.Y + direction.Z)) return false;
        var len = direction.Length();
        if (len < 1e-12f) return false;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e7f;
        return true;
    }

    /// <summary>First hit along a ray, or false.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, QueryTriggers triggers, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, mask, triggers, null, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, LayerMask.Everything, QueryTriggers.Ignore, null, out hit);

    /// <summary>First hit along a ray that does not belong to <paramref name="ignoreBody"/> (a wheel's own car).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, QueryTriggers triggers, RigidBody? ignoreBody, out RaycastHit hit)
    {
        hit = default;
        if (world == null && dirty.Count == 0) return false;
        if (!ValidRay(origin, ref direction, ref maxDistance)) return false;
        BeginQuery(mask, triggers, ignoreBody);
        if (!world!.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, null, out var proxy, out var normal, out var lambda)) return false;
        var c = OwnerOf(proxy!);
        if (c == null) return false;
        var n = (Vector3)normal;
        hit = new RaycastHit { Point = origin + direction * lambda, Normal = n == Vector3.Zero ? -direction : n, Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>Every hit along a ray, nearest first, added to <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, QueryTriggers triggers, List<RaycastHit> results, RigidBody? ignoreBody = null)
    {
        results.Clear();
        if (world == null && dirty.Count == 0) return 0;
        if (!ValidRay(origin, ref direction, ref maxDistance)) return 0;
        BeginQuery(mask, triggers, ignoreBody);
        qAll = results;
        qOrigin = origin;
        qDir = direction;
        try { world!.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayAllPost, out _, out _, out _); }
        finally { qAll = null; }
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>Sweeps a sphere along a ray: hits what a thin ray would slip past. A start inside a collider hits at distance 0.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, QueryTriggers triggers, out RaycastHit hit, RigidBody? ignoreBody = null)
    {
        hit = default;
        if (world == null && dirty.Count == 0) return false;
        if (!ValidRay(origin, ref direction, ref maxDistance)) return false;
        if (!float.IsFinite(radius) || radius <= 0f) return Raycast(origin, direction, maxDistance, mask, triggers, ignoreBody, out hit);
        BeginQuery(mask, triggers, ignoreBody);
        JVector o = origin, d = direction;
        if (!world!.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        var c = OwnerOf(proxy!);
        if (c == null) return false;
        var n = (Vector3)normal;
        // the sweep normal points from the sphere to the surface: turn it to face the caster
        n = n == Vector3.Zero ? -direction : -Vector3.Normalize(n);
        hit = new RaycastHit { Point = lambda > 0f ? (Vector3)pointB : origin, Normal = n, Distance = lambda, Collider = c };
        return true;
    }

    /// <summary>Colliders overlapping an oriented box, added to <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask mask, QueryTriggers triggers, List<Collider> results)
    {
        results.Clear();
        if (world == null && dirty.Count == 0) return 0;
        var h = Vector3.Abs(halfExtents);
        if (!float.IsFinite(h.X + h.Y + h.Z + center.X + center.Y + center.Z)) return 0;
        h = Vector3.Max(h, new Vector3(1e-4f));
        queryBox.Size = h * 2f;
        return Overlap(queryBox, center, Quaternion.Normalize(rotation), mask, triggers, results);
    }

    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, QueryTriggers triggers, List<Collider> results)
    {
        results.Clear();
        if (world == null && dirty.Count == 0) return 0;
        if (!float.IsFinite(radius + center.X + center.Y + center.Z)) return 0;
        querySphere.Radius = MathF.Max(radius, 1e-4f);
        return Overlap(querySphere, center, Quaternion.Identity, mask, triggers, results);
    }

    readonly BoxShape queryBox = new(1f);
    readonly SphereShape querySphere = new(1f);

    int Overlap(RigidBodyShape shape, Vector3 center, Quaternion rotation, LayerMask mask, QueryTriggers triggers, List<Collider> results)
    {
        BeginQuery(mask, triggers, null);
        JQuaternion q = rotation;
        JVector p = center;
        shape.CalculateBoundingBox(q, p, out var box);
        overlapCandidates.Clear();
        world!.DynamicTree.Query(overlapCandidates, box);
        for (var i = 0; i < overlapCandidates.Count; i++)
        {
            var proxy = overlapCandidates[i];
            if (!Accept(proxy)) continue;
            var os = (RigidBodyShape)proxy;
            var c = OwnerOf(proxy)!;
            if (results.Contains(c)) continue;
            var ob = os.RigidBody!;
            var oo = ob.Orientation;
            var op = ob.Position;
            if (NarrowPhase.Overlap(shape, os, q, oo, p, op)) results.Add(c);
        }
        overlapCandidates.Clear();
        return results.Count;
    }

    internal Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        Sync();
        if (c.shapes.Count == 0) return point;
        var best = point;
        var bestD = float.MaxValue;
        JVector p = point;
        foreach (var s in c.shapes)
        {
            var b = s.RigidBody;
            if (b == null) continue;
            var o = b.Orientation;
            var bp = b.Position;
            if (NarrowPhase.PointTest(s, JMatrixFrom(o), bp, p)) return point;
            if (NarrowPhase.Distance(querySpherePoint, s, JQuaternion.Identity, o, p, bp, out _, out var pb, out _, out var dist) && dist < bestD)
            {
                bestD = dist;
                best = pb;
            }
        }
        return best;
    }

    readonly SphereShape querySpherePoint = new(1e-4f);

    static JMatrix JMatrixFrom(JQuaternion q) => JMatrix.CreateFromQuaternion(q);

    /// <summary>Insertion sort: hit lists are short, and the library sort allocates a comparison per call.</summary>
    static void SortByDistance(List<RaycastHit> hits)
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }
}

public sealed partial class PhysicsWorld
{
    readonly CapsuleShape ccShape = new(0.5f, 1f);
    Jitter2.Dynamics.RigidBody? sweepSelf;
    DynamicTree.SweepCastFilterPre? solidPre;

    int sweepLayers = -1;

    bool AcceptSolid(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody == null || s.RigidBody == sweepSelf) return false;
        var c = OwnerOf(proxy);
        return c != null && c.body != null && !c.IsTrigger && c is not CharacterController && (sweepLayers & (1 << LayerOf(c))) != 0;
    }

    /// <summary>Starts a controller's own query: it sees solid colliders on the layers its own layer collides with.</summary>
    void BeginSolid(Jitter2.Dynamics.RigidBody? self)
    {
        sweepSelf = self;
        sweepLayers = self?.Tag is PhysicsBody { StaticOwner: { } owner }
            ? layerRules[LayerOf(owner)] | (owner is CharacterController cc ? cc.AlsoCollidesWith.Value : 0)
            : -1;
    }

    /// <summary>Sweeps an upright capsule; distance to the first solid hit and the surface normal facing the capsule.</summary>
    internal bool CapsuleSweep(Jitter2.Dynamics.RigidBody? self, float radius, float halfLength, Vector3 position, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        CapsuleSweep(self, radius, halfLength, position, direction, maxDistance, out distance, out normal, out _);

    internal bool CapsuleSweep(Jitter2.Dynamics.RigidBody? self, float radius, float halfLength, Vector3 position, Vector3 direction, float maxDistance, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = Vector3.Zero;
        point = position;
        if (world == null) return false;
        solidPre ??= AcceptSolid;
        touchPost ??= AcceptTouch;
        BeginSolid(self);
        ccShape.Radius = radius;
        ccShape.Length = halfLength * 2f;
        sweepPos = position;
        sweepDir = direction;
        JQuaternion q = JQuaternion.Identity;
        JVector p = position, d = direction;
        var hit = world.DynamicTree.SweepCastCapsule(radius, halfLength, q, p, d, maxDistance, solidPre, touchPost, out var proxy, out _, out var pb, out var n, out var lambda);
        sweepSelf = null;
        if (!hit) return false;
        distance = lambda;
        if (lambda <= 0f && proxy is RigidBodyShape os && TouchContact(os, out var into, out var at))
        {
            // already touching and pressing into it: the surface faces back along the contact
            normal = -into;
            point = at;
            return true;
        }
        // contact on the other shape, moved along with the capsule to the time of impact
        point = (Vector3)pb;
        var nn = (Vector3)n;
        if (nn.LengthSquared() < 1e-12f) { normal = -direction; return true; }
        nn = Vector3.Normalize(nn);
        // face the normal towards the capsule
        if (Vector3.Dot(nn, direction) > 0f) nn = -nn;
        normal = nn;
        return true;
    }

    DynamicTree.SweepCastFilterPost? touchPost;
    Vector3 sweepPos, sweepDir;

    /// <summary>
    /// A sweep that starts touching or barely inside a shape only stops where the motion presses into it: a capsule
    /// resting on the ground walks along it and lifts off it, while one against a wall is still stopped by the wall.
    /// </summary>
    bool AcceptTouch(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0f || r.Entity is not RigidBodyShape os) return true;
        if (!TouchContact(os, out var into, out _)) return true;
        return Vector3.Dot(into, sweepDir) > 1e-3f;
    }

    /// <summary>Direction from the swept capsule at its start into a shape it touches, and the contact on that shape.</summary>
    bool TouchContact(RigidBodyShape os, out Vector3 into, out Vector3 at)
    {
        into = Vector3.Zero;
        at = sweepPos;
        var ob = os.RigidBody;
        if (ob == null) return false;
        JQuaternion q = JQuaternion.Identity;
        JVector p = sweepPos;
        var oo = ob.Orientation;
        var op = ob.Position;
        if (!NarrowPhase.Collision(ccShape, os, q, oo, p, op, out _, out var pb, out var n, out _)) return false;
        var nn = (Vector3)n;
        if (nn.LengthSquared() < 1e-12f) return false;
        into = Vector3.Normalize(nn);
        at = pb;
        return true;
    }

    DynamicTree.RayCastFilterPre? solidRayPre;

    /// <summary>A ray against solid colliders other than <paramref name="self"/>.</summary>
    internal bool SolidRay(Jitter2.Dynamics.RigidBody? self, Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal)
    {
        normal = Vector3.Zero;
        if (world == null) return false;
        solidRayPre ??= AcceptSolid;
        BeginSolid(self);
        var hit = world.DynamicTree.RayCast(origin, direction, maxDistance, solidRayPre, null, out _, out var n, out _);
        sweepSelf = null;
        if (!hit) return false;
        normal = n;
        if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        return true;
    }

    /// <summary>Pushes an upright capsule out of solid colliders it overlaps.</summary>
    internal void Depenetrate(Jitter2.Dynamics.RigidBody? self, float radius, float halfLength, ref Vector3 position)
    {
        if (world == null) return;
        ccShape.Radius = radius;
        ccShape.Length = halfLength * 2f;
        BeginSolid(self);
        for (var iter = 0; iter < 4; iter++)
        {
            JQuaternion q = JQuaternion.Identity;
            JVector p = position;
            ccShape.CalculateBoundingBox(q, p, out var box);
            overlapCandidates.Clear();
            world.DynamicTree.Query(overlapCandidates, box);
            var pushed = false;
            for (var i = 0; i < overlapCandidates.Count; i++)
            {
                var proxy = overlapCandidates[i];
                if (!AcceptSolid(proxy)) continue;
                var os = (RigidBodyShape)proxy;
                var ob = os.RigidBody!;
                var oo = ob.Orientation;
                var op = ob.Position;
                if (!NarrowPhase.MprEpa(ccShape, os, q, oo, p, op, out _, out _, out var n, out var depth, 0.05f)) continue;
                if (depth <= 1e-5f) continue;
                // the normal separates the other shape along +n, so we go the other way
                position -= (Vector3)n * (depth + 1e-3f);
                p = position;
                pushed = true;
            }
            overlapCandidates.Clear();
            if (!pushed) break;
        }
        sweepSelf = null;
    }
}
