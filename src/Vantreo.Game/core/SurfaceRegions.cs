namespace Vantreo.Game;

/// <summary>
/// Which part of a vehicle a vertex belongs to, for the vehicle shading (<see cref="GameShading"/>): written into the
/// vertex's first texture coordinate (set <see cref="Engine.MeshBuilder.Region"/> while building). Vertex colours still shade each part.
/// </summary>
public enum VehicleRegion
{
    /// <summary>Drawn in its vertex colour (tyres, trim, interior).</summary>
    Plain = 0,
    /// <summary>"_Main_color"</summary>
    MainPaint = 1,
    /// <summary>"_Second_color"</summary>
    SecondPaint = 2,
    /// <summary>"_Third_color"</summary>
    ThirdPaint = 3,
    /// <summary>"_Glass_color"</summary>
    Glass = 4,
    /// <summary>Glows with "_Lights_intensity".</summary>
    Headlight = 5,
    /// <summary>Dim with "_Lights_intensity", bright with "_Brake_light_intensity".</summary>
    TailLight = 6,
    /// <summary>"_Reverse_light_intensity"</summary>
    ReverseLight = 7,
    /// <summary>"_Left_blinker_intensity" × "_Blink"</summary>
    LeftBlinker = 8,
    /// <summary>"_Right_blinker_intensity" × "_Blink"</summary>
    RightBlinker = 9,
    /// <summary>Glows red to orange with "_Brake_disk_heat" (0–2).</summary>
    BrakeDisk = 10,
    /// <summary>"_Emergency_color_1", flashing with "_Emergency_light_intensity".</summary>
    Emergency1 = 11,
    /// <summary>"_Emergency_color_2", flashing opposite to the first.</summary>
    Emergency2 = 12,
    /// <summary>"_Wheels" (rims).</summary>
    Rims = 13,
}

/// <summary>Special parts of the town's meshes for the town shading (<see cref="GameShading"/>), written like <see cref="VehicleRegion"/>.</summary>
public enum WorldRegion
{
    Plain = 0,
    /// <summary>Lit windows and lamp heads: glow in their vertex colour while "_Is_night" is 1.</summary>
    NightGlow = 2,
    /// <summary>Traffic-light red lamp, lit by "_Semaphore_red".</summary>
    SignalRed = 3,
    /// <summary>Traffic-light green lamp, lit while "_Semaphore_red" is 0.</summary>
    SignalGreen = 4,
}
