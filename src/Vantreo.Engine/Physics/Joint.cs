using System.Numerics;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantreo.Engine;

/// <summary>
/// Base of the joints: ties the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when null);
/// on an object without a rigid body it holds the connected body to the world at the anchor.
/// Anchors are in each object's own frame. A joint whose load passes <see cref="BreakForce"/> or
/// <see cref="BreakTorque"/> breaks: it raises <see cref="Broken"/>, tells every <see cref="IJointBreakHandler"/>
/// on its object and removes itself.
/// </summary>
public abstract class Joint : Component
{
    RigidBody? connectedBody;
    Vector3 anchor, connectedAnchor;
    bool autoConfigure = true;
    float breakForce = float.PositiveInfinity, breakTorque = float.PositiveInfinity;
    internal bool Built;
    bool warnedNoBody;
    PhysicsBody? builtOwn, builtOther;

    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set { if (connectedBody == value) return; connectedBody = value; Changed(); }
    }

    /// <summary>Anchor in this object's frame.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Changed(); }
    }

    /// <summary>Anchor in the connected object's frame (a world point without a connected body). Worked out from <see cref="Anchor"/> while <see cref="AutoConfigureConnectedAnchor"/> is on.</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; autoConfigure = false; Changed(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set { autoConfigure = value; Changed(); }
    }

    /// <summary>Whether the two joined bodies still collide with each other (off by default: a hitched trailer may overlap its car).</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set { if (enableCollision == value) return; enableCollision = value; Changed(); }
    }
    bool enableCollision;
    PhysicsBody? ignoredA, ignoredB;

    /// <summary>Newtons; infinite by default.</summary>
    public float BreakForce
    {
        get => breakForce;
        set => breakForce = float.IsNaN(value) || value < 0f ? float.PositiveInfinity : value;
    }

    /// <summary>Newton-metres; infinite by default.</summary>
    public float BreakTorque
    {
        get => breakTorque;
        set => breakTorque = float.IsNaN(value) || value < 0f ? float.PositiveInfinity : value;
    }

    /// <summary>Force and torque the joint carried in the last step.</summary>
    public float CurrentForce { get; private set; }
    public float CurrentTorque { get; private set; }

    public bool IsBroken { get; private set; }

    /// <summary>Raised once when the joint breaks, with the force that broke it.</summary>
    public event Action<Joint, float>? Broken;

    protected internal override void OnEnable()
    {
        Scene.Physics.AddJoint(this);
        Scene.Physics.MarkJointsPending();
    }

    protected internal override void OnDisable()
    {
        Scene.Physics.RemoveJoint(this);
        Built = false;
    }

    void Changed()
    {
        if (sceneObject == null || !IsActiveAndEnabled) return;
        var w = Scene.Physics;
        w.RemoveJoint(this);
        Built = false;
        w.AddJoint(this);
        w.MarkJointsPending();
    }

    /// <summary>Makes the constraints when both bodies are in the world; false only when it should be tried again at once.</summary>
    internal bool TryBuild(World world)
    {
        var own = GetComponent<RigidBody>();
        var other = connectedBody;
        if (own == null && other == null)
        {
            if (!warnedNoBody) Log.Warning($"{GetType().Name} on '{Name}' has neither a rigid body on its object nor a connected body; it does nothing.");
            warnedNoBody = true;
            return true;
        }
        // a body that is not in the world yet asks for joints again when it arrives
        if (own != null && (own.body == null || own.body.Removed)) return true;
        if (other != null && (other.body == null || other.body.Removed)) return true;
        var worldAnchor = Transform.TransformPoint(anchor);
        Vector3 worldConnected;
        if (autoConfigure)
        {
            worldConnected = worldAnchor;
            connectedAnchor = other != null ? other.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        }
        else worldConnected = other != null ? other.Transform.TransformPoint(connectedAnchor) : connectedAnchor;
        try
        {
            if (own != null) CreateConstraints(world, own.body!.J, other?.body?.J ?? world.NullBody, worldAnchor, worldConnected);
            // on an object without a rigid body the joint holds the connected body to that spot in the world
            else CreateConstraints(world, other!.body!.J, world.NullBody, worldConnected, worldAnchor);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"{GetType().Name} on '{Name}' could not be made: {e.Message}");
            DestroyConstraints(world);
            return true;
        }
        builtOwn = own?.body;
        builtOther = other?.body;
        Built = true;
        if (!enableCollision && builtOwn != null && builtOther != null)
        {
            ignoredA = builtOwn;
            ignoredB = builtOther;
            Scene.Physics.IgnorePair(ignoredA.J, ignoredB.J, true);
        }
        return true;
    }

    internal abstract void CreateConstraints(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor);

    internal abstract void DestroyConstraints(World world);

    /// <summary>Removes the constraints and lets the two bodies collide again.</summary>
    internal void Release(World world)
    {
        DestroyConstraints(world);
        if (ignoredA != null && ignoredB != null) ignoredA.World.IgnorePair(ignoredA.J, ignoredB.J, false);
        ignoredA = ignoredB = null;
    }

    internal abstract bool ConstraintsValid { get; }

    /// <summary>Linear and angular impulse of the last step.</summary>
    internal abstract void ReadImpulses(out Vector3 linear, out Vector3 angular);

    /// <summary>Checks the load after a step; true when the joint broke.</summary>
    internal bool CheckBreak(World world, float dt)
    {
        if (!Built) return false;
        if (!ConstraintsValid || builtOwn?.Removed == true || builtOther?.Removed == true)
        {
            // a body went away under us: build again once both are back
            Release(world);
            Built = false;
            Scene.Physics.MarkJointsPending();
            return false;
        }
        ReadImpulses(out var lin, out var ang);
        CurrentForce = lin.Length() / dt;
        CurrentTorque = ang.Length() / dt;
        if (CurrentForce <= breakForce && CurrentTorque <= breakTorque) return false;
        IsBroken = true;
        Release(world);
        Built = false;
        return true;
    }

    internal void RaiseBroken()
    {
        var force = CurrentForce;
        try { Broken?.Invoke(this, force); }
        catch (Exception e) { Log.Exception(e, $"joint break handler on '{Name}'"); }
        var list = SceneObject.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not IJointBreakHandler h || !list[i].IsActiveAndEnabled) continue;
            try { h.OnJointBreak(this, force); }
            catch (Exception e) { Log.Exception(e, $"{list[i].GetType().Name} on '{Name}' joint break call"); }
        }
        Scene.Destroy(this);
    }
}
