/*
 * Turns overlaps and contacts between colliders into enter, stay and exit calls on components.
 * TriggerPass tests trigger shapes against nearby shapes, while CollisionPass reads the contacts
 * the solver left behind. Each pass takes a fresh number from passStamp and marks the pairs it
 * meets with it, so a pair still carrying an older number has ended. Pairs live both in a
 * dictionary, for lookup by key, and in a list, for the sweep that finds ended ones, and the two
 * must hold the same pairs. The passes only queue events; Deliver must run after them and before
 * the next pass, because the contact objects are refilled in place.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vantreo.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Lives from the enter to the exit of one overlap. Two triggers that overlap share a single
    /// pair, and whichever came first into Consider as the trigger keeps that role.
    /// </summary>
    sealed class TriggerPair
    {
        public required Collider Trigger;
        public required Collider Other;
        public required TriggerContact TriggerSide;
        public required TriggerContact OtherSide;
        // rigid body objects at the start, so a child collider disabled later still reports to its body's object
        public SceneObject? TriggerOwner, OtherOwner;
        /// <summary>
        /// Kept so the sweep can remove the dictionary entry without working the key out again from
        /// the colliders.
        /// </summary>
        public long Key;
        public long Stamp;
    }

    /// <summary>
    /// Gathers the contacts of all shapes of two colliders, so a wheel touching three triangles of
    /// one mesh still makes one pair and one event per step.
    /// </summary>
    sealed class CollisionPair
    {
        public required Collider A;
        public required Collider B;
        public required Collision ASide;
        public required Collision BSide;
        public long Key;
        public long Stamp;
        /// <summary>
        /// Number of valid entries in Points, 0 to 4. Entries past it are left over from earlier
        /// steps.
        /// </summary>
        public int Count;
        public readonly ContactPoint[] Points = new ContactPoint[4];
        /// <summary>
        /// Summed over all active contact points, including those that no longer fit in Points.
        /// </summary>
        public Vector3 Impulse;       // on A
        /// <summary>
        /// A sum over the stored points; Fill divides it by Count when it copies it to the two
        /// sides.
        /// </summary>
        public Vector3 RelativeVelocity; // of B relative to A
    }

    /// <summary>
    /// Deliver names the three trigger kinds and treats the rest as collisions, so a further
    /// trigger kind needs its own case label there.
    /// </summary>
    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    struct PendingEvent
    {
        public EventKind Kind;
        /// <summary>
        /// A TriggerPair or a CollisionPair, as told by Kind; Deliver casts on that basis.
        /// </summary>
        public object Pair;
    }

    readonly Dictionary<long, TriggerPair> triggerPairs = new();
    readonly List<TriggerPair> triggerPairList = new();
    readonly Dictionary<long, CollisionPair> collisionPairs = new();
    readonly List<CollisionPair> collisionPairList = new();
    readonly List<PendingEvent> events = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// Shared by both passes and raised at the start of each, so no two passes have the same stamp.
    /// </summary>
    long passStamp;
    /// <summary>
    /// StepIndex at the last trigger pass; ExitCauses compares teleports against it.
    /// </summary>
    long lastTriggerPassStep;

    /// <summary>
    /// The lower id goes in the upper 32 bits, so the order of the arguments does not matter: ids 3
    /// and 7 give 3 * 2^32 + 7 either way. The uint cast keeps the low half from spreading its sign
    /// over the high half.
    /// </summary>
    static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    /// <summary>
    /// False for a collider without a body too, so callers that need a moving one must also check
    /// for null.
    /// </summary>
    static bool IsStill(Collider c) => c.body != null && c.body.IsStatic;

    /// <summary>A still trigger's shape in the small tree of still triggers, searched from the moving side.</summary>
    sealed class StillTrigger(Collider trigger, RigidBodyShape shape) : IDynamicTreeProxy
    {
        public readonly Collider Trigger = trigger;
        public readonly RigidBodyShape Shape = shape;
        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox => Shape.WorldBoundingBox;
    }

    DynamicTree? stillTree;
    readonly List<StillTrigger> stillTriggers = new();
    readonly List<IDynamicTreeProxy> stillCandidates = new();
    /// <summary>
    /// Starts true so the first pass builds the tree. Still triggers are not updated one by one; a
    /// change to them shows only after this is set and the tree is rebuilt.
    /// </summary>
    bool stillTreeDirty = true;

    void RebuildStillTree()
    {
        stillTreeDirty = false;
        // The filter refuses every pair because this tree is only searched with boxes and never
        // asked for pairs of its own.
        stillTree ??= new DynamicTree(static (_, _) => false);
        // Goes through the proxies added last time, not through triggers, whose members and shapes
        // may have changed since.
        foreach (var p in stillTriggers) stillTree.RemoveProxy(p);
        stillTriggers.Clear();
        foreach (var t in triggers)
        {
            if (!IsStill(t)) continue;
            foreach (var s in t.shapes)
            {
                var p = new StillTrigger(t, s);
                stillTriggers.Add(p);
                stillTree.AddProxy(p, false);
            }
        }
    }

    /// <summary>
    /// Searches start from moving triggers, movingBodies and controllerBodies only, so the cost
    /// follows what moves and not the number of zones. Pairs not stamped by the end of both
    /// searches get an exit.
    /// </summary>
    void TriggerPass()
    {
        var stamp = ++passStamp;
        if (stillTreeDirty) RebuildStillTree();

        // triggers that move look for everything around them
        for (var t = 0; t < triggers.Count; t++)
        {
            var trig = triggers[t];
            if (trig.body == null || IsStill(trig)) continue;
            foreach (var ts in trig.shapes)
            {
                candidates.Clear();
                var box = ts.WorldBoundingBox;
                world!.DynamicTree.Query(candidates, box);
                for (var k = 0; k < candidates.Count; k++)
                {
                    // Shapes of the trigger's own body are skipped, or a trigger on a vehicle
                    // would report the vehicle's other colliders.
                    if (candidates[k] is not RigidBodyShape os || os.RigidBody == null || os.RigidBody == ts.RigidBody) continue;
                    var other = OwnerOf(os);
                    if (other == null || other == trig || other.body == null) continue;
                    // two moving triggers: the one with the lower id owns the pair
                    if (other.IsTrigger && other.inTriggerList && !IsStill(other) && other.id < trig.id) continue;
                    Consider(trig, ts, other, os, stamp);
                }
            }
        }
        // Lets go of the shapes instead of holding them until the next pass.
        candidates.Clear();

        // still triggers (zones, checkpoints) are found from the few things that move, in their own small tree
        if (stillTriggers.Count > 0)
        {
            for (var i = 0; i < movingBodies.Count; i++) FindStillTriggers(movingBodies[i], stamp);
            for (var i = 0; i < controllerBodies.Count; i++) FindStillTriggers(controllerBodies[i], stamp);
        }

        // Runs backwards because removal moves the last pair into the freed slot. With five pairs
        // and i = 2, pair 4 lands in slot 2, and it has already been checked.
        for (var i = triggerPairList.Count - 1; i >= 0; i--)
        {
            var pair = triggerPairList[i];
            if (pair.Stamp == stamp) continue;
            // The cause is worked out now, from the colliders' present state, since handlers
            // called by Deliver may change that state.
            ExitCauses(pair.Trigger, pair.Other, out var forTrigger, out var forOther);
            pair.TriggerSide.ExitCause = forTrigger;
            pair.OtherSide.ExitCause = forOther;
            triggerPairs.Remove(pair.Key);
            triggerPairList[i] = triggerPairList[^1];
            triggerPairList.RemoveAt(triggerPairList.Count - 1);
            events.Add(new PendingEvent { Kind = EventKind.TriggerExit, Pair = pair });
        }
        // Must come after the sweep: ExitCauses needs the step of the previous pass to tell
        // whether a teleport happened since.
        lastTriggerPassStep = StepIndex;
    }

    void FindStillTriggers(PhysicsBody b, long stamp)
    {
        for (var c = 0; c < b.Colliders.Count; c++)
        {
            var col = b.Colliders[c];
            var shapes = col.shapes;
            if (shapes.Count == 0) continue;
            // Colliders with few shapes ask the tree once per shape. A mesh of many triangles
            // takes the path below, where it asks once for the whole.
            if (shapes.Count == 1 || col is not MeshCollider)
            {
                for (var s = 0; s < shapes.Count; s++)
                {
                    var box = shapes[s].WorldBoundingBox;
                    stillCandidates.Clear();
                    stillTree!.Query(stillCandidates, box);
                    for (var k = 0; k < stillCandidates.Count; k++)
                    {
                        var st = (StillTrigger)stillCandidates[k];
                        if (st.Trigger != col) Consider(st.Trigger, st.Shape, col, shapes[s], stamp);
                    }
                }
                continue;
            }
            // a mesh on a moving body: one look with its whole bounds, then its triangles only near a trigger
            var bounds = shapes[0].WorldBoundingBox;
            for (var s = 1; s < shapes.Count; s++)
            {
                var bb = shapes[s].WorldBoundingBox;
                JBoundingBox.CreateMerged(bounds, bb, out bounds);
            }
            stillCandidates.Clear();
            stillTree!.Query(stillCandidates, bounds);
            for (var k = 0; k < stillCandidates.Count; k++)
            {
                var st = (StillTrigger)stillCandidates[k];
                // One overlapping triangle is enough for the pair, so the rest are not tested. If
                // another shape of the same trigger already matched, the first call returns true
                // at once.
                for (var s = 0; s < shapes.Count; s++)
                    if (Consider(st.Trigger, st.Shape, col, shapes[s], stamp)) break;
            }
        }
        stillCandidates.Clear();
    }

    /// <summary>Tests one trigger shape against one other shape; true when the pair is (now) known to overlap this step.</summary>
    bool Consider(Collider trig, RigidBodyShape ts, Collider other, RigidBodyShape os, long stamp)
    {
        var key = PairKey(trig, other);
        triggerPairs.TryGetValue(key, out var pair);
        // Already found in this pass, through another shape or from the other trigger's side.
        // Returning here saves the exact test and keeps a pair to one event per pass.
        if (pair != null && pair.Stamp == stamp) return true;
        if (!Overlaps(ts, os)) return false;
        if (pair == null)
        {
            CountBuild();
            pair = new TriggerPair
            {
                Trigger = trig,
                Other = other,
                TriggerSide = new TriggerContact { Self = trig, Other = other },
                OtherSide = new TriggerContact { Self = other, Other = trig },
                Key = key,
                TriggerOwner = trig.body?.Rigid?.sceneObject,
                OtherOwner = other.body?.Rigid?.sceneObject,
            };
            triggerPairs.Add(key, pair);
            triggerPairList.Add(pair);
            events.Add(new PendingEvent { Kind = EventKind.TriggerEnter, Pair = pair });
        }
        else events.Add(new PendingEvent { Kind = EventKind.TriggerStay, Pair = pair });
        // Needed for new pairs as well, or the sweep at the end of this pass would remove them at
        // once.
        pair.Stamp = stamp;
        return true;
    }

    /// <summary>
    /// The order of the checks decides when several causes apply: destroyed, then self disabled,
    /// then other disabled, then teleported. The disabled causes are mirrored, so each side reads
    /// the result from its own point of view.
    /// </summary>
    void ExitCauses(Collider self, Collider other, out TriggerExitCause forSelf, out TriggerExitCause forOther)
    {
        if (self.IsDestroyed || other.IsDestroyed || self.SceneObject.IsDestroyed || other.SceneObject.IsDestroyed)
        {
            forSelf = forOther = TriggerExitCause.Destroyed;
            return;
        }
        // A collider that stopped being a trigger counts as disabled, even though it still has a
        // body.
        if (self.body == null || !self.IsTrigger)
        {
            forSelf = TriggerExitCause.SelfDisabled;
            forOther = TriggerExitCause.OtherDisabled;
            return;
        }
        if (other.body == null)
        {
            forSelf = TriggerExitCause.OtherDisabled;
            forOther = TriggerExitCause.SelfDisabled;
            return;
        }
        // If the last pass ran at step 10, a teleport marked for step 11 counts and one marked 10
        // does not.
        var teleported = self.body.TeleportedStep > lastTriggerPassStep || other.body.TeleportedStep > lastTriggerPassStep;
        forSelf = forOther = teleported ? TriggerExitCause.Teleported : TriggerExitCause.Separated;
    }

    /// <summary>
    /// Exact shape test at the bodies' current poses; the tree searches before it compare bounding
    /// boxes only. Both shapes must be attached to a body.
    /// </summary>
    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    void CollisionPass()
    {
        var stamp = ++passStamp;
        var contacts = world!.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // An entry can be in the buffer with no active point. Skipping it lets the pair end
            // when no other entry keeps it alive.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var ca) || !shapeOwners.TryGetValue(cd.Key.Key2, out var cb)) continue;
            if (ca == cb) continue;
            var key = PairKey(ca, cb);
            if (!collisionPairs.TryGetValue(key, out var pair))
            {
                CountBuild();
                pair = new CollisionPair
                {
                    A = ca,
                    B = cb,
                    ASide = new Collision { Self = ca, Other = cb },
                    BSide = new Collision { Self = cb, Other = ca },
                    Key = key,
                    Stamp = -1,
                };
                collisionPairs.Add(key, pair);
                collisionPairList.Add(pair);
                // Queued before its points are known. That works because the event holds the pair
                // itself, which is filled by the time Deliver reads it.
                events.Add(new PendingEvent { Kind = EventKind.CollisionEnter, Pair = pair });
            }
            else if (pair.Stamp != stamp) events.Add(new PendingEvent { Kind = EventKind.CollisionStay, Pair = pair });
            // The first contact of a pair in this pass clears last step's sums, and later ones add
            // to them. A new pair starts at stamp -1, which no pass uses, so it comes through here
            // too.
            if (pair.Stamp != stamp)
            {
                pair.Stamp = stamp;
                pair.Count = 0;
                pair.Impulse = Vector3.Zero;
                pair.RelativeVelocity = Vector3.Zero;
            }
            // contact data names its own body order; ours may be the other way round
            ref var b1 = ref cd.Body1.Data;
            var pa = pair.A.body;
            // Compares the addresses of the body data, not their contents: flip is false only when
            // A's body is the contact's body 1.
            var flip = pa == null || !Unsafe.AreSame(ref pa.J.Data, ref b1);
            AddPoint(pair, ref cd.Contact0, ContactData.MaskContact0, cd.UsageMask, in b1, flip);
            AddPoint(pair, ref cd.Contact1, ContactData.MaskContact1, cd.UsageMask, in b1, flip);
            AddPoint(pair, ref cd.Contact2, ContactData.MaskContact2, cd.UsageMask, in b1, flip);
            AddPoint(pair, ref cd.Contact3, ContactData.MaskContact3, cd.UsageMask, in b1, flip);
        }

        for (var i = collisionPairList.Count - 1; i >= 0; i--)
        {
            var pair = collisionPairList[i];
            if (pair.Stamp == stamp)
            {
                Fill(pair);
                continue;
            }
            // An exit carries no contact points.
            pair.ASide.Resize(0);
            pair.BSide.Resize(0);
            collisionPairs.Remove(pair.Key);
            // Same swap removal as in TriggerPass, and safe for the same reason: the loop runs
            // backwards.
            collisionPairList[i] = collisionPairList[^1];
            collisionPairList.RemoveAt(collisionPairList.Count - 1);
            events.Add(new PendingEvent { Kind = EventKind.CollisionExit, Pair = pair });
        }
    }

    static void AddPoint(CollisionPair pair, ref ContactData.Contact c, uint mask, uint usage, in RigidBodyData b1, bool flip)
    {
        if ((usage & mask) == 0) return;
        // The offset is relative to body 1, so it is added to body 1's position whichever side A
        // is.
        var point = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
        // the stored normal points from body 1 to body 2; side A wants it pointing from B to A
        var n = (Vector3)c.Normal;
        // For a ball A as body 1 on a floor B, the stored normal (0, -1, 0) becomes (0, 1, 0), and
        // the impulse on A points up.
        if (!flip) n = -n;
        pair.Impulse += n * c.Impulse;
        // Checked after the impulse is added, so the total stays complete while Points keeps the
        // first four.
        if (pair.Count >= 4) return;
        // closing speed from the velocities before the step: after it the solver has already stopped the hit
        var rel = PreStepVelocity(pair.B.body, point) - PreStepVelocity(pair.A.body, point);
        pair.Points[pair.Count] = new ContactPoint
        {
            Point = point,
            Normal = n,
            Separation = 0f,
            Impulse = c.Impulse,
        };
        pair.RelativeVelocity += rel;
        pair.Count++;
    }

    /// <summary>
    /// Linear velocity plus spin about the centre of mass, both from before the step. With PreVel
    /// zero and a spin of (0, 0, 2), a point 0.5 along X from PreCom moves at (0, 1, 0). Bodies
    /// without a rigid body count as standing still.
    /// </summary>
    static Vector3 PreStepVelocity(PhysicsBody? b, Vector3 point) =>
        b == null || b.Rigid == null ? Vector3.Zero : b.PreVel + Vector3.Cross(b.PreAngVel, point - b.PreCom);

    /// <summary>
    /// Copies the gathered data to both sides, with normal, velocity and impulse negated for B so
    /// that each side sees itself as the one being hit.
    /// </summary>
    static void Fill(CollisionPair pair)
    {
        var a = pair.ASide.Resize(pair.Count);
        var b = pair.BSide.Resize(pair.Count);
        for (var i = 0; i < pair.Count; i++)
        {
            a[i] = pair.Points[i];
            b[i] = pair.Points[i];
            b[i].Normal = -pair.Points[i].Normal;
        }
        // Mean over the stored points, so closing speeds of 2 and 4 give 3. The check avoids
        // dividing by zero.
        var rel = pair.Count > 0 ? pair.RelativeVelocity / pair.Count : Vector3.Zero;
        pair.ASide.RelativeVelocity = rel;
        pair.BSide.RelativeVelocity = -rel;
        pair.ASide.Impulse = pair.Impulse;
        pair.BSide.Impulse = -pair.Impulse;
    }

    // ---------------------------------------------------------------- delivery

    void Deliver()
    {
        if (events.Count == 0) return;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    var tp = (TriggerPair)e.Pair;
                    SendTrigger(tp.Trigger, tp.TriggerOwner, tp.TriggerSide, e.Kind);
                    SendTrigger(tp.Other, tp.OtherOwner, tp.OtherSide, e.Kind);
                    break;
                default:
                    var cp = (CollisionPair)e.Pair;
                    SendCollision(cp.A, cp.ASide, e.Kind);
                    SendCollision(cp.B, cp.BSide, e.Kind);
                    break;
            }
        }
        events.Clear();
    }

    static void SendTrigger(Collider self, SceneObject? owner, TriggerContact contact, EventKind kind)
    {
        if (self.sceneObject == null) return;
        var obj = self.SceneObject;
        SendTriggerTo(obj, contact, kind);
        // The body's present owner comes first; the one remembered at the enter is used when the
        // collider has lost its body.
        owner = self.body?.Rigid?.sceneObject ?? owner;
        // When the collider sits on the body's own object, that object has already been called and
        // must not be called twice.
        if (owner != null && owner != obj && !owner.IsDestroyed) SendTriggerTo(owner, contact, kind);
    }

    static void SendTriggerTo(SceneObject obj, TriggerContact contact, EventKind kind)
    {
        var list = obj.components;
        // Indexed, with Count read each round, because a handler may add or remove components on
        // this object during the loop.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Checked right before each call, since an earlier handler in the same delivery may
            // have disabled this component.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (kind == EventKind.TriggerEnter) c.OnTriggerEnter(contact);
                else if (kind == EventKind.TriggerStay) c.OnTriggerStay(contact);
                else c.OnTriggerExit(contact);
            }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{obj.Name}' trigger call"); }
        }
    }

    /// <summary>
    /// The body's object is looked up at delivery, so a collider without a body by then reports to
    /// its own object only.
    /// </summary>
    static void SendCollision(Collider self, Collision collision, EventKind kind)
    {
        if (self.sceneObject == null) return;
        var obj = self.SceneObject;
        SendCollisionTo(obj, collision, kind);
        var owner = self.body?.Rigid?.sceneObject;
        if (owner != null && owner != obj) SendCollisionTo(owner, collision, kind);
    }

    /// <summary>
    /// The same Collision object is passed for the whole life of the pair and refilled each step,
    /// so a handler that needs the values later must copy them. An exception is logged per
    /// component, so the remaining components and events are still served.
    /// </summary>
    static void SendCollisionTo(SceneObject obj, Collision collision, EventKind kind)
    {
        var list = obj.components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (kind == EventKind.CollisionEnter) c.OnCollisionEnter(collision);
                else if (kind == EventKind.CollisionStay) c.OnCollisionStay(collision);
                else c.OnCollisionExit(collision);
            }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{obj.Name}' collision call"); }
        }
    }
}
