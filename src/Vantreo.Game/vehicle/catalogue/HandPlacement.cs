using System.Numerics;

namespace Vantreo.Game.Catalogue;

/// <summary>Where a hand grips a steering wheel, in the wheel's own frame (rotation as Euler degrees).</summary>
public sealed class HandPlacement
{
    public Vector3 position;
    public Vector3 rotation;
}
