using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A flashing light bar made of its own renderers (a beacon on a prop). Vehicles, whose bars are painted into the
/// body, flash from their own lamp values instead.
/// </summary>
public class EmergencyLights : Component
{
    public readonly List<MeshRenderer> meshes = new();
    public Color color1 = new(1f, 0.55f, 0f, 1f);
    public Color color2 = new(1f, 0.55f, 0f, 1f);
    public bool toggleOnStart;

    readonly PropertyBlock block = new();
    bool? shown;

    /// <summary>Whether the bar is flashing.</summary>
    public bool IsOn => shown == true;

    protected override void OnCreate() => ToggleEmergencyLights(toggleOnStart);

    public void ToggleEmergencyLights(bool on)
    {
        shown = on;
        block.Clear();
        block.SetColor(GameShaderProperty.EmergencyColor1, color1);
        block.SetColor(GameShaderProperty.EmergencyColor2, color2);
        block.SetFloat(GameShaderProperty.EmergencyLightIntensity, on ? 1f : 0f);
        foreach (var m in meshes) if (!m.IsDestroyed) m.SetPropertyBlock(block);
    }
}
