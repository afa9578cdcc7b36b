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

/// <summary>One side's view of a trigger overlap: <see cref="Other"/> is the collider on the far side.</summary>
public sealed class TriggerContact
{
    public required Collider Self { get; init; }
    public required Collider Other { get; init; }
    public TriggerExitCause ExitCause { get; internal set; }
    public SceneObject OtherObject => Other.SceneObject;
    public string OtherTag => Other.SceneObject.Tag;
}

public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
}

/// <summary>A collision seen from one body: normal points from the other body towards this one.</summary>
public sealed class Collision
{
    public required Collider Self { get; init; }
    public required Collider Other { get; init; }
    public ContactPoint[] Contacts { get; init; } = Array.Empty<ContactPoint>();
    public Vector3 RelativeVelocity { get; init; }
    public Vector3 Impulse { get; init; }
    public SceneObject OtherObject => Other.SceneObject;
}
