namespace Vantreo.VehiclePhysics;

/// <summary>One set of lamps with an on/off state; the renderer turns it into shader values.</summary>
public sealed class LightGroup
{
    public LightGroup(string name) => Name = name;

    public string Name { get; }
    public bool On { get; set; }

    public void Toggle() => On = !On;
}
