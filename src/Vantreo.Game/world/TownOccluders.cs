using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Marks the town's building bodies as occluders, so at street level what stands behind a row of buildings is not
/// drawn. Each box sits a little inside its building's walls and below its roof; the houses people walk into are left
/// out (a room shows through their doorway).
/// </summary>
public static class TownOccluders
{
    /// <summary>How far inside the walls and roof line each box stays.</summary>
    public const float Inset = 0.3f;

    /// <summary>Bodies thinner than this are not worth a box.</summary>
    public const float MinSide = 3f;

    public static void Build(Scene scene, TownWorld world)
    {
        if (world.layout is not { } layout) return;
        var root = scene.CreateObject("Occluders");
        foreach (var b in layout.buildings)
        {
            if (b.style == "place" && b.wall == "wall_house") continue;
            var size = b.size - new Vector3(2f * Inset, Inset, 2f * Inset);
            if (size.X < MinSide || size.Y < MinSide || size.Z < MinSide) continue;
            var o = root.CreateChild(b.name);
            o.Transform.Position = b.centre;
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.yaw * MathF.PI / 180f);
            o.AddComponent<Occluder>(x => { x.Center = new Vector3(0f, -Inset * 0.5f, 0f); x.Size = size; });
        }
    }
}
