using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantreo.Engine;

/// <summary>
/// Base of every collider. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its object or a parent;
/// without one it is static. Its layer is its object's layer. Enabling, disabling and shape changes take effect at
/// the next physics step (or the next query).
/// </summary>
public abstract class Collider : Component
{
    static int nextId;
    bool isTrigger;
    Vector3 center;

    internal readonly int id = Interlocked.Increment(ref nextId);
    internal PhysicsBody? body;            // body it is attached to now (null: not in the world)
    internal PhysicsBody? staticBody;      // own static body, made when it has no rigid body
    internal readonly List<RigidBodyShape> shapes = new();
    internal bool queuedDirty;
    // the shapes no longer match the collider's settings (new, or a size, mesh or trigger changed since they were built)
    internal bool shapesStale = true;
    internal bool inTriggerList;
    // pose in the body's frame when the shapes were built, to notice a child moved under its body
    internal Vector3 builtRelPos, builtScale;
    internal Quaternion builtRelRot = Quaternion.Identity;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; MarkChanged(); }
    }

    /// <summary>Offset of the shape in the object's local frame.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; MarkChanged(); }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => body?.Rigid;

    /// <summary>World-space bounds of the collider's shapes (empty box at its position while it is not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (shapes.Count == 0) { var p = Transform.Position; return (p, p); }
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in shapes)
            {
                var b = s.WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return (min, max);
        }
    }

    /// <summary>Closest point on this collider to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Scene.Physics.ClosestPoint(this, point);

    internal bool InWorld => body != null;

    /// <summary>Adds the shapes of this collider placed at <paramref name="position"/>/<paramref name="rotation"/> in the body frame.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    protected void MarkChanged()
    {
        shapesStale = true;
        if (sceneObject != null) Scene.Physics.MarkDirty(this);
    }

    protected internal override void OnEnable() => Scene.Physics.MarkDirty(this);

    protected internal override void OnDisable() => Scene.Physics.MarkDirty(this);

    protected internal override void OnDestroyed() => Scene.Physics.MarkDirty(this);

    /// <summary>
    /// Whether the rigid body this collider will move with is switched on but not yet in the world (its scene is still
    /// being built): the collider waits for it instead of standing still until then.
    /// </summary>
    internal bool AwaitsRigidBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.components)
                if (c is RigidBody rb && rb.IsActiveAndEnabled)
                {
                    if (rb.body != null) return false;
                    if (!rb.enabledState) return true;
                }
        }
        return false;
    }

    internal RigidBody? FindRigidBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.components)
                if (c is RigidBody rb && rb.IsActiveAndEnabled && rb.body != null) return rb;
        }
        return null;
    }
}
