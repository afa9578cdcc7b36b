namespace Vantreo.Engine;

/// <summary>Base of every collider (box, sphere, capsule, mesh). Filled in by the physics layer.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
