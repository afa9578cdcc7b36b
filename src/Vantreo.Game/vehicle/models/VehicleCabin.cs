using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>
/// Draws a vehicle's cabin (seats, dashboard, steering wheel) only while a camera is inside the body: the glass is
/// opaque from outside, so from anywhere else the cabin costs draws and triangles that never reach a pixel. With no
/// camera to go by (a scene being built, a headless run) the cabin is drawn. Checked after the cameras have moved, so
/// the view that climbs in sees it the same frame; nothing is allocated.
/// </summary>
[FrameOrder(1000)]
public sealed class VehicleCabin : Component
{
    MeshRenderer[] parts = [];
    Bounds inside;
    bool? shown;

    /// <summary>How far outside the body's box a camera still counts as inside (a head leaning, the near plane).</summary>
    public const float Margin = 0.35f;

    /// <summary>How near its seat (at the default quality) a camera must be to see a seated driver through the glass.</summary>
    public const float DriverSeenWithin = 3f;

    public IReadOnlyList<MeshRenderer> Parts => parts;

    /// <summary>Whether the cabin is drawn now.</summary>
    public bool Shown => shown ?? true;

    /// <summary>The cabin's renderers and the body's box in the vehicle's own frame.</summary>
    public void Set(Bounds body, params MeshRenderer[] cabin)
    {
        parts = cabin;
        inside = new Bounds(body.Min - new Vector3(Margin), body.Max + new Vector3(Margin));
        shown = null;
        Refresh();
    }

    public void Refresh()
    {
        if (parts.Length == 0 || IsDestroyed) return;
        var show = AnyCameraInside(out var any) || !any;
        if (show == shown) return;
        shown = show;
        foreach (var p in parts) p.Enabled = show;
    }

    bool AnyCameraInside(out bool any)
    {
        any = false;
        var inScene = Inside(RenderList.For(Scene).Cameras, ref any);
        var persistent = Runtime.Persistent;
        return inScene || (persistent != Scene && Inside(RenderList.For(persistent).Cameras, ref any));
    }

    bool Inside(IReadOnlyList<Camera> cameras, ref bool any)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            // a map or another flat view never looks in through the roof
            if (c.Orthographic || !c.IsActiveAndEnabled) continue;
            any = true;
            var local = Transform.InverseTransformPoint(c.Transform.Position);
            if (local.X >= inside.Min.X && local.Y >= inside.Min.Y && local.Z >= inside.Min.Z
                && local.X <= inside.Max.X && local.Y <= inside.Max.Y && local.Z <= inside.Max.Z) return true;
        }
        return false;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnLateFrame() => Refresh();
}
