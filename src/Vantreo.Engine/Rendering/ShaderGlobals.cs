using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Values every shader sees ("_Blink", "_Time_scale", "_Is_night", "_High_Quality", "_Danger", "_Player_pos", …).
/// A material's own value or a renderer's property block with the same name wins over a global.
/// </summary>
public static class ShaderGlobals
{
    public static PropertyBlock Values { get; } = new();

    public static void SetFloat(string name, float value) => Values.SetFloat(name, value);
    public static void SetFloat(int id, float value) => Values.SetFloat(id, value);
    public static void SetColor(string name, Color value) => Values.SetColor(name, value);
    public static void SetColor(int id, Color value) => Values.SetColor(id, value);
    public static void SetVector(string name, Vector4 value) => Values.SetVector(name, value);
    public static void SetVector(int id, Vector4 value) => Values.SetVector(id, value);
    public static float GetFloat(int id, float fallback = 0f) => Values.GetFloat(id, fallback);
    public static float GetFloat(string name, float fallback = 0f) => Values.GetFloat(name, fallback);
    public static Vector4 GetVector(int id) => Values.TryGetVector(id, out var v) ? v : default;
}
