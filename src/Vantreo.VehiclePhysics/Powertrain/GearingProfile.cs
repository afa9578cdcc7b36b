namespace Vantreo.VehiclePhysics;

/// <summary>A model's gear ratios: forward gears from first up, reverse gears from first reverse (positive numbers).</summary>
public sealed class GearingProfile
{
    public List<float> forwardGears = new() { 3.6f, 2.2f, 1.5f, 1.15f, 0.92f, 0.76f };
    public List<float> reverseGears = new() { 3.3f };

    public GearingProfile() { }

    public GearingProfile(IEnumerable<float> forward, IEnumerable<float> reverse)
    {
        forwardGears = forward.ToList();
        reverseGears = reverse.ToList();
    }
}
