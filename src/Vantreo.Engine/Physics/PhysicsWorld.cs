using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantreo.Engine;

/// <summary>
/// One scene's rigid-body world. The scene calls <see cref="Step"/> once per fixed step: bodies moved by game code
/// are teleported, forces applied, the simulation advanced single-threaded, poses written back, then joint breaks,
/// trigger and collision calls are delivered. Queries see colliders added, removed or changed since the last step.
/// </summary>
public sealed partial class PhysicsWorld : IBroadPhaseFilter
{
    World? world;
    readonly List<PhysicsBody> bodies = new();            // every body, for teleport checks
    readonly List<PhysicsBody> movingBodies = new();      // rigid bodies
    readonly List<PhysicsBody> controllerBodies = new();  // character controllers
    readonly List<Collider> dirty = new();
    readonly List<PhysicsBody> rebuild = new();
    readonly List<PhysicsBody> pendingRemoval = new();
    readonly List<Collider> triggers = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly List<Joint> joints = new();
    bool disposed;
    bool stepping;

    static PhysicsWorld()
    {
        // the solver's own warnings go to our log like everything else
        Jitter2.Logger.Listener ??= static (level, message) =>
        {
            if (level == Jitter2.Logger.LogLevel.Error) Log.Error("Physics: " + message);
            else if (level == Jitter2.Logger.LogLevel.Warning) Log.Warning("Physics: " + message);
            else Log.Info("Physics: " + message);
        };
    }

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        InitQueries();
    }

    public Scene Scene { get; }

    /// <summary>
    /// Bodies and shapes built or dropped and contacts begun since the world was made: the moments the simulation
    /// allocates (a steady step between them allocates nothing).
    /// </summary>
    public int BuildCount { get; private set; }
    internal void CountBuild() => BuildCount++;

    /// <summary>Gravity in m/s² (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => world != null ? (Vector3)world.Gravity : gravity;
        set { gravity = value; if (world != null) world.Gravity = value; }
    }
    Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Solver iterations per step (more: stiffer stacks and joints, slower).</summary>
    public int SolverIterations
    {
        get => solverIterations;
        set
        {
            solverIterations = Math.Clamp(value, 1, 64);
            if (world != null) world.SolverIterations = (solverIterations, Math.Max(1, solverIterations / 2));
        }
    }
    int solverIterations = 8;

    /// <summary>Whether resting bodies may fall asleep (on by default).</summary>
    public bool AllowSleep
    {
        get => allowSleep;
        set
        {
            allowSleep = value;
            if (world != null) world.AllowDeactivation = value;
            if (!value) foreach (var b in movingBodies) b.J.SetActivationState(true);
        }
    }
    bool allowSleep = true;

    /// <summary>
    /// Whether contacts on shared edges of mesh colliders are smoothed so things slide over the seams instead of
    /// catching on them (on by default; it roughly doubles the cost of contacts with meshes).
    /// </summary>
    public bool SmoothMeshEdges
    {
        get => smoothMeshEdges;
        set
        {
            smoothMeshEdges = value;
            if (world != null) world.NarrowPhaseFilter = value ? edgeFilter : null;
        }
    }
    bool smoothMeshEdges = true;
    INarrowPhaseFilter? edgeFilter;

    /// <summary>Counts physics steps taken by this world.</summary>
    public long StepIndex { get; private set; }

    internal int BodyCount => bodies.Count;

    internal World JWorld
    {
        get
        {
            if (world != null) return world;
            if (disposed) throw new InvalidOperationException($"the physics world of scene '{Scene.Name}' is disposed");
            world = new World { Gravity = gravity, BroadPhaseFilter = this, AllowDeactivation = allowSleep };
            world.SolverIterations = (solverIterations, Math.Max(1, solverIterations / 2));
            world.SubstepCount = 1;
            edgeFilter = world.NarrowPhaseFilter;
            if (!smoothMeshEdges) world.NarrowPhaseFilter = null;
            return world;
        }
    }

    // ---------------------------------------------------------------- registration

    internal void MarkDirty(Collider c)
    {
        if (disposed || c.queuedDirty) return;
        c.queuedDirty = true;
        dirty.Add(c);
    }

    internal void RequestRebuild(PhysicsBody b)
    {
        b.NeedsRebuild = true;
        if (!rebuild.Contains(b)) rebuild.Add(b);
    }

    internal void AddRigidBody(RigidBody rb)
    {
        if (disposed) return;
        jointsPending = true;
        if (rb.body != null && rb.body.World != this) rb.body.World.DropForeign(rb.body); // moved to another scene
        if (rb.body != null && !rb.body.Removed)
        {
            pendingRemoval.Remove(rb.body);
            return;
        }
        var j = JWorld.CreateRigidBody();
        BuildCount++;
        var b = new PhysicsBody(this, j, rb.Transform, rb, null);
        rb.body = b;
        rb.OnBodyCreated();
        AddBody(b);
        movingBodies.Add(b);
        b.PullFromTransform();
        rb.OnTeleported();
        RequestRebuild(b);
        // colliders below may have been static or on a parent body until now
        foreach (var c in rb.GetComponentsInChildren<Collider>(true)) MarkDirty(c);
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        var b = rb.body;
        if (b == null || disposed) return;
        if (!pendingRemoval.Contains(b)) pendingRemoval.Add(b);
        foreach (var c in b.Colliders) MarkDirty(c);
    }

    internal PhysicsBody CreateStaticBody(Collider owner)
    {
        var j = JWorld.CreateRigidBody();
        BuildCount++;
        j.MotionType = MotionType.Static;
        j.Friction = 0.6f;
        var b = new PhysicsBody(this, j, owner.Transform, null, owner);
        AddBody(b);
        b.PullFromTransform();
        return b;
    }

    internal PhysicsBody CreateKinematicBody(Collider owner)
    {
        var j = JWorld.CreateRigidBody();
        BuildCount++;
        j.MotionType = MotionType.Kinematic;
        j.AffectedByGravity = false;
        var b = new PhysicsBody(this, j, owner.Transform, null, owner);
        AddBody(b);
        controllerBodies.Add(b);
        b.PullFromTransform();
        return b;
    }

    void AddBody(PhysicsBody b)
    {
        b.ListIndex = bodies.Count;
        bodies.Add(b);
    }

    void DestroyBody(PhysicsBody b)
    {
        if (b.Removed) return;
        b.Removed = true;
        BuildCount++;
        foreach (var s in b.J.Shapes) ForgetShape(s);
        foreach (var c in b.Colliders) { c.shapes.Clear(); if (c.body == b) c.body = null; }
        b.Colliders.Clear();
        var i = b.ListIndex;
        var last = bodies[^1];
        bodies[i] = last;
        last.ListIndex = i;
        bodies.RemoveAt(bodies.Count - 1);
        b.ListIndex = -1;
        movingBodies.Remove(b);
        controllerBodies.Remove(b);
        rebuild.Remove(b);
        // keep the velocities before the body's data goes away with it
        b.Rigid?.OnBodyRemoved();
        if (b.World.world != null && !b.World.world.IsDisposed) b.World.world.Remove(b.J);
        if (b.Rigid != null && b.Rigid.body == b) b.Rigid.body = null;
        if (b.StaticOwner != null && b.StaticOwner.staticBody == b) b.StaticOwner.staticBody = null;
    }

    /// <summary>Lets go of a collider that now belongs to another scene's world.</summary>
    internal void DetachForeign(Collider c)
    {
        var b = c.body;
        if (b == null) return;
        b.Colliders.Remove(c);
        if (!b.Removed && !disposed) RequestRebuild(b);
        c.shapes.Clear();
        c.body = null;
        if (c.inTriggerList) { triggers.Remove(c); c.inTriggerList = false; }
    }

    internal void DropForeign(PhysicsBody b)
    {
        foreach (var c in b.Colliders.ToArray()) DetachForeign(c);
        if (!disposed) DestroyBody(b);
        else { b.Removed = true; if (b.Rigid?.body == b) b.Rigid.body = null; if (b.StaticOwner?.staticBody == b) b.StaticOwner.staticBody = null; }
    }

    internal void RememberShape(RigidBodyShape s, Collider c) => shapeOwners[s.ShapeId] = c;

    internal void ForgetShape(Shape s) => shapeOwners.Remove(s.ShapeId);

    internal Collider? OwnerOf(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape cs ? cs.Owner
        : proxy is Shape s && shapeOwners.TryGetValue(s.ShapeId, out var c) ? c
        : null;

    internal void AddJoint(Joint j) { if (!joints.Contains(j)) joints.Add(j); }

    internal void RemoveJoint(Joint j)
    {
        joints.Remove(j);
        if (world != null && !world.IsDisposed) j.Release(world);
    }

    /// <summary>
    /// Takes the still mesh colliders added so far (a town's ground and buildings: nearly all of its shapes) into the
    /// tree now, as the first query or step would: call it at the end of loading, so the first frame does not pay for
    /// it. Everything else stays queued, in its order, for the first step, so the world ends up exactly as it would
    /// have without this (as long as no mesh taken in is switched off as the scene starts).
    /// </summary>
    public void Prepare()
    {
        if (disposed || stepping) return;
        var kept = 0;
        var took = false;
        for (var i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            if (c is MeshCollider && c.body == null && c.staticBody == null && c.IsActiveAndEnabled && c.FindRigidBody() == null && !c.AwaitsRigidBody())
            {
                c.queuedDirty = false;
                TakeIn(c);
                took = true;
            }
            else dirty[kept++] = c;
        }
        dirty.RemoveRange(kept, dirty.Count - kept);
        if (!took) return;
        stillTreeDirty = true;
        RebuildStill(meshes: true);
    }

    /// <summary>Applies pending collider, body and joint changes. Cheap when nothing changed.</summary>
    internal void Sync()
    {
        if (disposed || stepping) return;
        if (dirty.Count == 0 && pendingRemoval.Count == 0 && rebuild.Count == 0 && !jointsPending) return;
        _ = JWorld;
        stillTreeDirty = true;

        // bodies whose rigid body went away hand their colliders on first
        for (var i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            c.queuedDirty = false;
            TakeIn(c);
        }
        dirty.Clear();

        foreach (var b in pendingRemoval) DestroyBody(b);
        pendingRemoval.Clear();

        // the tree's insertion order decides the order contacts are found and solved in, so it is fixed whatever
        // order things were asked for in: still meshes, then other still and kinematic bodies, then moving ones.
        // A town taken in at the end of loading (Prepare) and one taken in on the first step end up the same.
        RebuildStill(meshes: true);
        RebuildStill(meshes: false);
        for (var i = 0; i < rebuild.Count; i++)
        {
            var b = rebuild[i];
            if (b.Removed || b.Rigid == null) continue;
            b.Rebuild();
            BuildCount++;
            b.Rigid.OnTeleported();
        }
        rebuild.Clear();
        if (jointsPending) SyncJoints();
    }

    /// <summary>Puts a queued collider on the body it belongs to now (or none), asking for the bodies' shapes to be made again.</summary>
    void TakeIn(Collider c)
    {
        // an object moved to another scene leaves its old world behind
        if (c.body != null && c.body.World != this) c.body.World.DetachForeign(c);
        if (c.staticBody != null && c.staticBody.World != this) c.staticBody.World.DropForeign(c.staticBody);
        var desired = DesiredBody(c);
        if (desired != c.body)
        {
            if (c.body != null)
            {
                c.body.Colliders.Remove(c);
                if (!c.body.Removed) RequestRebuild(c.body);
                c.shapes.Clear();
            }
            c.body = desired;
            if (desired != null)
            {
                desired.Colliders.Add(c);
                RequestRebuild(desired);
            }
        }
        // a still collider enabled again as it was (the end of a scene's build enables everything taken in while it
        // loaded) keeps its shapes: making them again would throw away the tree made during loading
        else if (desired != null && !(desired == c.staticBody && desired.IsStatic && !c.shapesStale && c.shapes.Count > 0
                                      && desired.SyncedVersion == desired.Transform.Version))
            RequestRebuild(desired);

        if (c.staticBody != null && desired != c.staticBody) DestroyBody(c.staticBody);
        var wantTrigger = c.body != null && c.IsTrigger;
        if (wantTrigger != c.inTriggerList)
        {
            c.inTriggerList = wantTrigger;
            if (wantTrigger) triggers.Add(c); else triggers.Remove(c);
        }
    }

    /// <summary>
    /// Makes the shapes of the still (and kinematic) bodies waiting for it, of mesh colliders or of the others (they
    /// leave the list), then regroups the tree if they were many.
    /// </summary>
    void RebuildStill(bool meshes)
    {
        var added = 0;
        var kept = 0;
        for (var i = 0; i < rebuild.Count; i++)
        {
            var b = rebuild[i];
            if (b.Removed || b.Rigid != null || (b.IsStatic && b.StaticOwner is MeshCollider) != meshes)
            {
                rebuild[kept++] = b;
                continue;
            }
            b.Rebuild();
            BuildCount++;
            if (b.IsStatic) added += b.J.Shapes.Count;
        }
        rebuild.RemoveRange(kept, rebuild.Count - kept);
        // many still shapes inserted one by one (terrain) make a poor tree: regroup them once so rays stay cheap
        if (added >= 2000)
        {
            // from the world's own seed: the tree's shape decides the order resting contacts are met in, so two
            // worlds built alike get the same tree whatever else ran before them
            var w = JWorld;
            treeRandom ??= new Random(17);
            optimizeRandom ??= treeRandom.NextDouble;
            w.DynamicTree.Optimize(optimizeRandom, 1, 1f, false);
            w.DynamicTree.Optimize(optimizeRandom, 6, 0.5f, true);
        }
    }

    Random? treeRandom;
    Func<double>? optimizeRandom;

    bool jointsPending;
    internal void MarkJointsPending() => jointsPending = true;

    void SyncJoints()
    {
        jointsPending = false;
        foreach (var j in joints)
            if (!j.Built && j.IsActiveAndEnabled)
            {
                if (!j.TryBuild(JWorld)) jointsPending = true;
            }
    }

    PhysicsBody? DesiredBody(Collider c)
    {
        if (c.IsDestroyed || c.sceneObject == null || !c.IsActiveAndEnabled) return null;
        if (c is CharacterController cc)
        {
            c.staticBody ??= CreateKinematicBody(cc);
            return c.staticBody;
        }
        var rb = c.FindRigidBody();
        if (rb?.body != null && !pendingRemoval.Contains(rb.body)) return rb.body;
        if (c.AwaitsRigidBody()) return null;
        c.staticBody ??= CreateStaticBody(c);
        return c.staticBody;
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>Advances the simulation by one fixed step and delivers trigger and collision calls.</summary>
    internal void Step(float dt)
    {
        if (disposed) return;
        if (world == null && dirty.Count == 0 && bodies.Count == 0) return;
        // a fault in one step is logged; the frame and the next steps go on
        try { StepCore(dt); }
        catch (Exception e) { Log.Exception(e, $"physics step of scene '{Scene.Name}'"); }
        finally { stepping = false; }
    }

    void StepCore(float dt)
    {
        Sync();
        var w = JWorld;
        StepIndex++;

        // transforms moved by game code since the last step move their bodies
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Transform.Version == b.SyncedVersion) continue;
            b.PullFromTransform();
            b.TeleportedStep = StepIndex;
            b.Rigid?.OnTeleported();
            if (b.IsStatic && b.StaticOwner!.inTriggerList) stillTreeDirty = true;
        }

        // a child collider moved under its body by game code reshapes the body
        var reshaped = false;
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            if (b.Colliders.Count == 0 || (b.Colliders.Count == 1 && b.Colliders[0].Transform == b.Transform)) continue;
            if (!b.ChildCollidersMoved()) continue;
            b.GetPose(out var p, out var r);
            b.Rebuild();
            b.SetPose(p, r);
            reshaped = true;
        }
        if (reshaped) stillTreeDirty = true;

        for (var i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            b.PrevPos = b.CurPos;
            b.PrevRot = b.CurRot;
            b.Rigid!.PreStep(dt);
            b.PreVel = b.J.Velocity;
            b.PreAngVel = b.J.AngularVelocity;
            b.PreCom = b.J.Position;
        }

        stepping = true;
        w.Step(dt, false);
        stepping = false;

        for (var i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            var rb = b.Rigid!;
            rb.AfterStep();
            if (b.J.IsActive)
            {
                rb.PostStep();
                b.PushToTransform();
            }
            b.CurPos = b.Transform.Position;
            b.CurRot = b.Transform.Rotation;
            if (!b.HasPoses) { b.PrevPos = b.CurPos; b.PrevRot = b.CurRot; b.HasPoses = true; }
        }

        CheckJointBreaks(dt);
        TriggerPass();
        CollisionPass();
        Deliver();
    }

    // ---------------------------------------------------------------- drawing between steps

    bool interpolating;

    /// <summary>Sets drawn poses of bodies between their last two steps (0..1); <see cref="EndInterpolation"/> restores them.</summary>
    public void BeginInterpolation(float alpha)
    {
        if (interpolating) EndInterpolation();
        alpha = Math.Clamp(float.IsFinite(alpha) ? alpha : 1f, 0f, 1f);
        interpolating = true;
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            if (b.Rigid!.IsKinematic || !b.HasPoses || b.Transform.Version != b.SyncedVersion) continue;
            var p = Vector3.Lerp(b.PrevPos, b.CurPos, alpha);
            var r = Quaternion.Slerp(b.PrevRot, b.CurRot, alpha);
            b.Transform.SetPositionAndRotation(p, r);
            b.SyncedVersion = b.Transform.Version;
        }
    }

    public void EndInterpolation()
    {
        if (!interpolating) return;
        interpolating = false;
        for (var i = 0; i < movingBodies.Count; i++)
        {
            var b = movingBodies[i];
            if (b.Rigid!.IsKinematic || !b.HasPoses || b.Transform.Version != b.SyncedVersion) continue;
            b.Transform.SetPositionAndRotation(b.CurPos, b.CurRot);
            b.SyncedVersion = b.Transform.Version;
        }
    }

    // ---------------------------------------------------------------- contact filter

    readonly Dictionary<(ulong, ulong), int> ignoredPairs = new();

    /// <summary>Counts joints between two bodies that keep them from colliding.</summary>
    internal void IgnorePair(JBody a, JBody b, bool ignore)
    {
        var key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
        ignoredPairs.TryGetValue(key, out var n);
        n += ignore ? 1 : -1;
        if (n > 0) ignoredPairs[key] = n; else ignoredPairs.Remove(key);
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ignoredPairs.Count > 0 && proxyA is RigidBodyShape ra && proxyB is RigidBodyShape rb && ra.RigidBody != null && rb.RigidBody != null)
        {
            var ia = ra.RigidBody.RigidBodyId;
            var ib = rb.RigidBody.RigidBodyId;
            if (ignoredPairs.ContainsKey(ia < ib ? (ia, ib) : (ib, ia))) return false;
        }
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        // triggers and character controllers never make contacts; they are handled by our own passes
        if (a != null && (a.IsTrigger || a is CharacterController)) return false;
        if (b != null && (b.IsTrigger || b is CharacterController)) return false;
        return a == null || b == null || LayersCollide(LayerOf(a), LayerOf(b));
    }

    // ---------------------------------------------------------------- layer collision rules

    // bit b of layerRules[a]: layers a and b collide (every pair does until told otherwise)
    readonly int[] layerRules = NewLayerRules();

    static int[] NewLayerRules()
    {
        var rules = new int[LayerMask.LayerCount];
        Array.Fill(rules, -1);
        return rules;
    }

    static int LayerOf(Collider c) => c.sceneObject?.Layer ?? 0;

    bool LayersCollide(int a, int b) => (layerRules[a] & (1 << b)) != 0;

    /// <summary>
    /// Whether bodies on layers <paramref name="a"/> and <paramref name="b"/> collide, and character controllers on
    /// one are stopped by colliders on the other (all pairs do by default). Triggers still see both, and queries go
    /// by their own masks. Takes effect from the next step, also for things already touching.
    /// </summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount)
        {
            Log.Error($"Layer collision rule {a}–{b} in scene '{Scene.Name}' ignored: layers are 0..31.");
            return;
        }
        if (collide)
        {
            layerRules[a] |= 1 << b;
            layerRules[b] |= 1 << a;
        }
        else
        {
            layerRules[a] &= ~(1 << b);
            layerRules[b] &= ~(1 << a);
        }
        if (!collide) DropRuledOutContacts();
    }

    readonly List<Arbiter> ruledOut = new();

    /// <summary>Lets go of contacts the rules no longer allow, and wakes the bodies that rested on them.</summary>
    void DropRuledOutContacts()
    {
        if (world == null) return;
        foreach (var b in movingBodies)
        {
            foreach (var a in b.J.Contacts)
            {
                ref var cd = ref a.Handle.Data;
                if (shapeOwners.TryGetValue(cd.Key.Key1, out var ca) && shapeOwners.TryGetValue(cd.Key.Key2, out var cb)
                    && !LayersCollide(LayerOf(ca), LayerOf(cb)) && !ruledOut.Contains(a))
                    ruledOut.Add(a);
            }
        }
        foreach (var a in ruledOut)
        {
            if (a.Body1.MotionType != MotionType.Static) a.Body1.SetActivationState(true);
            if (a.Body2.MotionType != MotionType.Static) a.Body2.SetActivationState(true);
            world.Remove(a);
        }
        ruledOut.Clear();
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> collide (false for a layer outside 0..31).</summary>
    public bool GetLayerCollision(int a, int b) =>
        (uint)a < LayerMask.LayerCount && (uint)b < LayerMask.LayerCount && LayersCollide(a, b);

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with.</summary>
    internal int LayerCollisionMask(int layer) => layerRules[layer];

    internal void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world?.Dispose();
        world = null;
        bodies.Clear();
        movingBodies.Clear();
        triggers.Clear();
        stillTriggers.Clear();
        controllerBodies.Clear();
        triggerPairs.Clear();
        triggerPairList.Clear();
        collisionPairs.Clear();
        collisionPairList.Clear();
        shapeOwners.Clear();
        joints.Clear();
        ignoredPairs.Clear();
    }
}

public sealed partial class PhysicsWorld
{
    readonly List<Joint> broken = new();

    void CheckJointBreaks(float dt)
    {
        if (joints.Count == 0) return;
        for (var i = 0; i < joints.Count; i++)
            if (joints[i].CheckBreak(world!, dt)) broken.Add(joints[i]);
        if (broken.Count == 0) return;
        foreach (var j in broken) j.RaiseBroken();
        broken.Clear();
    }
}
