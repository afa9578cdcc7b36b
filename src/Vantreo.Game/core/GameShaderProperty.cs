/*
 * Registers each shader property when the static fields are initialised and keeps the returned
 * integer ids. Apart from the hair colour, the names are those of uniforms declared in the two
 * surface variants of GameShading, so the strings on both sides have to match exactly. Reading any
 * one field runs all the initialisers, which GameShading.Register uses to register the whole set
 * before it creates the variants.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The game's own shader properties: vehicle paint and lamps, the traffic-light channel and the avatars' hair.</summary>
public static class GameShaderProperty
{
    // vehicle paint and lamps
    public static readonly int MainColor = ShaderProperty.Register("_Main_color", ShaderValueType.Vector, fromMaterialColor: true);
    /// <summary>
    /// One is the neutral factor, because the vehicle shader multiplies the base colour by this
    /// slot: 0.4 times 1 stays 0.4.
    /// </summary>
    public static readonly int SecondColor = ShaderProperty.Register("_Second_color", ShaderValueType.Vector, Vector4.One);
    public static readonly int ThirdColor = ShaderProperty.Register("_Third_color", ShaderValueType.Vector, Vector4.One);
    public static readonly int WheelsColor = ShaderProperty.Register("_Wheels", ShaderValueType.Vector, Vector4.One);
    /// <summary>
    /// The lamp intensities scale an added glow, so 0 adds nothing, except that headlights keep a
    /// faint 0.05.
    /// </summary>
    public static readonly int LightsIntensity = ShaderProperty.Register("_Lights_intensity", ShaderValueType.Float);
    public static readonly int BrakeLightIntensity = ShaderProperty.Register("_Brake_light_intensity", ShaderValueType.Float);
    public static readonly int ReverseLightIntensity = ShaderProperty.Register("_Reverse_light_intensity", ShaderValueType.Float);
    public static readonly int LeftBlinkerIntensity = ShaderProperty.Register("_Left_blinker_intensity", ShaderValueType.Float);
    public static readonly int RightBlinkerIntensity = ShaderProperty.Register("_Right_blinker_intensity", ShaderValueType.Float);
    public static readonly int BrakeDiskHeat = ShaderProperty.Register("_Brake_disk_heat", ShaderValueType.Float);
    public static readonly int EmergencyColor1 = ShaderProperty.Register("_Emergency_color_1", ShaderValueType.Vector);
    public static readonly int EmergencyColor2 = ShaderProperty.Register("_Emergency_color_2", ShaderValueType.Vector);
    public static readonly int EmergencyLightIntensity = ShaderProperty.Register("_Emergency_light_intensity", ShaderValueType.Float);
    /// <summary>The traffic lights' channel: 1 while the north–south arms show red.</summary>
    public static readonly int SemaphoreRed = ShaderProperty.Register("_Semaphore_red", ShaderValueType.Float);
    public static readonly int HairColor = ShaderProperty.Register("_HairColor", ShaderValueType.Vector);
}
