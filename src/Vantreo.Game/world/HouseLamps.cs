using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The houses' ceiling lamps light only the room the camera is in. They cast no shadow, so from outside they would
/// shine through the walls onto the street and the yards, and each one near the view made every pixel of the big
/// ground and road batches around it pay for one more lamp. A lamp is on while the view camera stands inside its
/// house, or within <see cref="Margin"/> of its walls (looking in at the door).
/// </summary>
[FrameOrder(GameFrameOrder.Hud)]
public sealed class HouseLamps : Component
{
    /// <summary>How far outside the walls the lamp is already on, in metres.</summary>
    public const float Margin = 1.5f;

    readonly List<Lamp> lamps = new();
    Camera? view;

    readonly record struct Lamp(Light Light, Vector3 Centre, Vector3 Half, float Cos, float Sin);

    public int Count => lamps.Count;

    /// <summary>Hands over the ceiling lamp of a house with its box (centre, size and turn about the vertical, degrees).</summary>
    public void Add(Light light, Vector3 centre, Vector3 size, float yawDegrees)
    {
        var yaw = yawDegrees * MathF.PI / 180f;
        lamps.Add(new Lamp(light, centre, size * 0.5f, MathF.Cos(yaw), MathF.Sin(yaw)));
        light.Enabled = false;
    }

    /// <summary>Whether a point is inside a house's box grown by <see cref="Margin"/> (the box turned by its yaw).</summary>
    public static bool Near(Vector3 point, Vector3 centre, Vector3 size, float yawDegrees)
    {
        var yaw = yawDegrees * MathF.PI / 180f;
        return Near(point, centre, size * 0.5f, MathF.Cos(yaw), MathF.Sin(yaw));
    }

    static bool Near(Vector3 point, Vector3 centre, Vector3 half, float cos, float sin)
    {
        var d = point - centre;
        // into the house's own frame: undo its turn about the vertical
        var x = d.X * cos - d.Z * sin;
        var z = d.X * sin + d.Z * cos;
        return MathF.Abs(x) <= half.X + Margin && MathF.Abs(z) <= half.Z + Margin && MathF.Abs(d.Y) <= half.Y + Margin;
    }

    // the game camera (the one the camera controller drives), else whichever camera looks at the town
    Camera? View()
    {
        if (view is { IsDestroyed: false, IsActiveAndEnabled: true }) return view;
        view = Scene.FindComponent<CameraController>()?.GetComponent<Camera>() ?? Scene.FindComponent<Camera>();
        return view;
    }

    protected override void OnLateFrame()
    {
        var eye = View()?.Transform.Position;
        for (var i = 0; i < lamps.Count; i++)
        {
            var l = lamps[i];
            if (l.Light.IsDestroyed) continue;
            var on = eye is { } e && Near(e, l.Centre, l.Half, l.Cos, l.Sin);
            if (l.Light.Enabled != on) l.Light.Enabled = on;
        }
    }
}
