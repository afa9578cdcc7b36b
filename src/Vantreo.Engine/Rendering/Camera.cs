namespace Vantreo.Engine;

/// <summary>A view into the scene. Filled in by the rendering layer.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearPlane { get; set; } = 0.1f;
    public float FarPlane { get; set; } = 1000f;
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;
}
