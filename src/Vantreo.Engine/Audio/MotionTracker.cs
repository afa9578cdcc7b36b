using System.Numerics;

namespace Vantreo.Engine;

/// <summary>Velocity of a moving sound end (source or listener) from its position once per frame, for doppler.</summary>
struct MotionTracker
{
    Vector3 lastPosition;
    bool hasLast;

    public Vector3 Velocity { get; private set; }

    /// <summary>Forgets the last position, so a jump (enable, teleport) reads as standing still.</summary>
    public void Reset() => hasLast = false;

    public void Update(Vector3 position, float deltaTime)
    {
        Velocity = hasLast && deltaTime > 0f ? (position - lastPosition) / deltaTime : Vector3.Zero;
        lastPosition = position;
        hasLast = true;
    }
}
