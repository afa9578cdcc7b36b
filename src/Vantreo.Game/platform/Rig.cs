using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The two-hand arm rig; its weight blends the hands onto their targets.</summary>
public sealed class Rig : Component
{
    public float Weight { get; set; }
}
