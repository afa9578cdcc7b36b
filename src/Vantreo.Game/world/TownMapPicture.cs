/*
 * Paints the town into a square texture by overwriting pixels, so the order of layers decides what
 * is seen: terrain first, then race tracks, pavements and roads, and buildings last. Lines are
 * stamped as a row of squares, and both lines and buildings end in Rect, which turns metres into
 * pixels. The layout must be fully expanded beforehand, since pieces, races and buildings are read
 * from it.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Draws the top-down map picture of the town, north up: the bottom-left pixel is world (0, 0), the top-right one is <c>mapSize</c>
/// (texture rows run from the top, so row 0 is the north edge).</summary>
public static class TownMapPicture
{
    static readonly Color Sea = Color.FromHex("#3d8fd1"), Sand = Color.FromHex("#eed9a0"), Grass = Color.FromHex("#8cc269"),
        Hill = Color.FromHex("#6a9a4e"), Road = Color.FromHex("#5a5d66"), Walk = Color.FromHex("#c9c6bd"), House = Color.FromHex("#d98c6a"),
        Track = Color.FromHex("#a07850");

    public static Texture Render(TownLayout layout, int size)
    {
        var tex = new Texture("Town map", size, size) { Filter = TextureFilter.Bilinear };
        var sx = layout.mapSize.X / size;
        var sz = layout.mapSize.Y / size;
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                var x = (px + 0.5f) * sx;
                var z = (py + 0.5f) * sz;
                var h = layout.terrain.Height(x, z);
                // Tested from low to high: under the sea level, then more than 0.3 m under the
                // town's level, then land, which shades from grass to hill. Ground 20 m above the
                // town is halfway.
                var c = h < layout.terrain.SeaLevel ? Sea : h < layout.terrain.BaseHeight - 0.3f ? Sand : Color.Lerp(Grass, Hill, (h - layout.terrain.BaseHeight) / 40f);
                tex.SetPixel(px, size - 1 - py, c);
            }
        foreach (var r in layout.races.Where(static r => r.race.ownSurface))
            for (var i = 0; i + 1 < r.track.Count; i++) Line(tex, layout, r.track[i], r.track[i + 1], r.race.width, Track);
        foreach (var p in layout.pieces)
        {
            var a = new Vector3(p.a.x, 0, p.a.z);
            var b = new Vector3(p.b.x, 0, p.b.z);
            var half = p.street.lanes * layout.data.roads.laneWidth;
            if (p.street.pavement) Line(tex, layout, a, b, 2f * (half + layout.data.roads.pavementWidth + MathF.Max(p.ParkLeft, p.ParkRight)), Walk);
            Line(tex, layout, a, b, 2f * half, Road);
        }
        foreach (var bl in layout.buildings) Rect(tex, layout, bl.centre, bl.size, House);
        tex.MarkChanged();
        return tex;
    }

    static void Line(Texture tex, TownLayout layout, Vector3 a, Vector3 b, float width, Color c)
    {
        var len = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        // One stamp per pixel or so: on a 1400 m map drawn at 512 pixels a pixel is 2.73 m, so a
        // 100 m line takes 36 steps.
        var steps = Math.Max(1, (int)(len / (layout.mapSize.X / tex.Width)));
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            Rect(tex, layout, p, new Vector3(width, 0, width), c);
        }
    }

    static void Rect(Texture tex, TownLayout layout, Vector3 centre, Vector3 size, Color c)
    {
        var sx = tex.Width / layout.mapSize.X;
        var sz = tex.Height / layout.mapSize.Y;
        // Rounded outwards, so even a shape thinner than a pixel leaves a mark; the loops then
        // clip to the texture, and shapes beyond the edge draw nothing.
        var x0 = (int)MathF.Floor((centre.X - size.X / 2) * sx);
        var x1 = (int)MathF.Ceiling((centre.X + size.X / 2) * sx);
        var z0 = (int)MathF.Floor((centre.Z - size.Z / 2) * sz);
        var z1 = (int)MathF.Ceiling((centre.Z + size.Z / 2) * sz);
        for (var y = Math.Max(0, z0); y < Math.Min(tex.Height, z1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(tex.Width, x1); x++) tex.SetPixel(x, tex.Height - 1 - y, c);
    }
}
