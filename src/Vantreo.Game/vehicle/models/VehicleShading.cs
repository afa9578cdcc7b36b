using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>
/// How a vehicle mesh tells the vehicle shader what each vertex is.
/// Paint: the vertex colour's red, green and blue are the weights of the main, second and third paint slot
/// ("_Main_color", "_Second_color", "_Third_color"), so one renderer can carry several slots.
/// Lamps: the first texture coordinate's x is the lamp kind (<see cref="Lamp"/>), the vertex colour the lit colour;
/// the shader scales the glow by that kind's intensity ("_Lights_intensity", "_Brake_light_intensity", …).
/// Brake disks glow by "_Brake_disk_heat" and rims take "_Wheels".
/// </summary>
public static class VehicleShading
{
    /// <summary>Lamp kinds, written into uv.x of lamp vertices (0 = not a lamp).</summary>
    public enum Lamp
    {
        None = 0,
        Head = 1,
        Tail = 2,
        Brake = 3,
        Reverse = 4,
        LeftBlinker = 5,
        RightBlinker = 6,
        EmergencyA = 7,
        EmergencyB = 8,
    }

    public static readonly Color MainSlot = new(1f, 0f, 0f);
    public static readonly Color SecondSlot = new(0f, 1f, 0f);
    public static readonly Color ThirdSlot = new(0f, 0f, 1f);

    public static readonly Material Paint = new("vehicle paint", ShaderKind.Vehicle);
    public static readonly Material Trim = new("vehicle trim", ShaderKind.World);
    public static readonly Material Glass = new("vehicle glass", ShaderKind.Glass) { MainColor = new Color(0.55f, 0.65f, 0.75f, 0.55f) };
    public static readonly Material Lamps = new("vehicle lamps", ShaderKind.Vehicle);
    public static readonly Material Rim = new("vehicle rim", ShaderKind.Vehicle);
    public static readonly Material BrakeDisk = new("vehicle brake disk", ShaderKind.Vehicle);
    public static readonly Material Flame = new("exhaust flame", ShaderKind.Emissive) { MainColor = new Color(1f, 0.55f, 0.15f), Emission = new Color(1f, 0.5f, 0.1f) };

    // trim colours
    public static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Plastic = new(0.12f, 0.12f, 0.13f);
    public static readonly Color Chrome = new(0.78f, 0.8f, 0.83f);
    public static readonly Color Interior = new(0.16f, 0.15f, 0.15f);
    public static readonly Color Seat = new(0.22f, 0.2f, 0.19f);
    public static readonly Color Steel = new(0.45f, 0.46f, 0.48f);

    // lamp colours
    public static readonly Color HeadColor = new(1f, 0.97f, 0.85f);
    public static readonly Color TailColor = new(0.75f, 0.04f, 0.04f);
    public static readonly Color BrakeColor = new(1f, 0.08f, 0.05f);
    public static readonly Color ReverseColor = new(0.95f, 0.95f, 0.95f);
    public static readonly Color BlinkerColor = new(1f, 0.55f, 0.05f);

    /// <summary>Lamp colour of a kind, used for the lit face.</summary>
    public static Color LampColor(Lamp kind) => kind switch
    {
        Lamp.Head => HeadColor,
        Lamp.Tail => TailColor,
        Lamp.Brake => BrakeColor,
        Lamp.Reverse => ReverseColor,
        Lamp.LeftBlinker or Lamp.RightBlinker => BlinkerColor,
        _ => Color.White,
    };
}
