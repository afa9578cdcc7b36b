using System.Numerics;

namespace Vantreo.Engine;

/// <summary>Why a trigger overlap ended.</summary>
public enum TriggerExitCause
{
    /// <summary>The colliders moved apart.</summary>
    Separated,
    /// <summary>The other collider (or its object) was disabled or deactivated.</summary>
    OtherDisabled,
    /// <summary>This trigger (or its object) was disabled or deactivated.</summary>
    SelfDisabled,
    /// <summary>One side was moved by setting its pose directly (a teleport) and no longer overlaps.</summary>
    Teleported,
    /// <summary>One side was destroyed.</summary>
    Destroyed,
}

/// <summary>
/// One side's view of a trigger overlap: <see cref="Other"/> is the collider on the far side.
/// The same instance is handed out for enter, every stay and the exit of one overlap.
/// </summary>
public sealed class TriggerContact
{
    public required Collider Self { get; init; }
    public required Collider Other { get; init; }
    public TriggerExitCause ExitCause { get; internal set; }
    public SceneObject OtherObject => Other.SceneObject;
    public string OtherTag => Other.SceneObject.Tag;
    public bool CompareTag(string tag) => Other.SceneObject.Tag == tag;

    /// <summary>The rigid body the other collider belongs to, if any.</summary>
    public RigidBody? OtherRigidBody => Other.AttachedRigidBody;

    /// <summary>The object that owns the other collider: its rigid body's object, else the collider's own object.</summary>
    public SceneObject OtherOwner => Other.AttachedRigidBody?.SceneObject ?? Other.SceneObject;

    /// <summary>The nearest component of type <typeparamref name="T"/> on the other collider's object or its parents.</summary>
    public T? OtherComponent<T>() where T : class => Other.SceneObject.GetComponentInParent<T>(true);
}

public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Negative while the shapes overlap.</summary>
    public float Separation;
    /// <summary>Normal impulse of this point in the last step (N·s).</summary>
    public float Impulse;
}

/// <summary>
/// A collision seen from one collider: normal points from the other body towards this one.
/// The instance is reused for the enter, stay and exit calls of one touching pair, and after the exit for another
/// pair; copy what you keep.
/// </summary>
public sealed class Collision
{
    static readonly ContactPoint[] none = Array.Empty<ContactPoint>();
    readonly ContactPoint[][] bySize = [new ContactPoint[1], new ContactPoint[2], new ContactPoint[3], new ContactPoint[4]];

    internal Collision() { }

    public Collider Self { get; internal set; } = null!;
    public Collider Other { get; internal set; } = null!;

    /// <summary>Contact points of the last step (empty on exit).</summary>
    public ContactPoint[] Contacts { get; private set; } = none;
    public int ContactCount => Contacts.Length;

    /// <summary>Velocity of the other body relative to this one at the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the other body applied to this one in the last step (N·s).</summary>
    public Vector3 Impulse { get; internal set; }

    public SceneObject OtherObject => Other.SceneObject;
    public RigidBody? OtherRigidBody => Other.AttachedRigidBody;
    public string OtherTag => Other.SceneObject.Tag;

    internal ContactPoint[] Resize(int count)
    {
        Contacts = count <= 0 ? none : bySize[Math.Min(count, 4) - 1];
        return Contacts;
    }
}

/// <summary>Whether queries report trigger colliders.</summary>
public enum QueryTriggers { Ignore, Collide }

public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit; for a cast that starts inside a shape, the reverse of the direction.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.SceneObject.Transform;
}

/// <summary>How a force passed to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, integrated over the step (mass matters).</summary>
    Force,
    /// <summary>m/s², integrated over the step (mass ignored).</summary>
    Acceleration,
    /// <summary>N·s, applied at once (mass matters).</summary>
    Impulse,
    /// <summary>m/s, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>World axes a rigid body may not move along or turn about.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Which sides a character controller touched during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>A component that wants to hear when a joint on its object breaks.</summary>
public interface IJointBreakHandler
{
    void OnJointBreak(Joint joint, float breakForce);
}
