using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The town's windows painted on the walls instead of built: one tiled picture of window cells (a bay wide, a storey
/// high: glass in a frame, wall round it) laid over the wall's colour, and a matching glow map where about two windows
/// in three are lit at night. A wall is drawn as one mapped quad per storey band, whatever its number of windows; each
/// wall starts at its own cell of the picture, picked by where it stands, so the lit pattern stays put and differs
/// from wall to wall.
/// </summary>
public static class FacadeWindows
{
    /// <summary>Cells across and down the picture; a wall wraps round after this many bays or storeys.</summary>
    public const int Cells = 16;
    /// <summary>Pixels per cell side.</summary>
    public const int CellPixels = 48;

    /// <summary>A storey's height, the first storey's floor above the wall's foot, a bay's width to aim for.</summary>
    public const float Storey = 3.4f, Plinth = 0.3f, Bay = 4f;
    /// <summary>Window size within its cell: 60 % of the bay across, 1.4 m of the storey, centred.</summary>
    public const float PaneWidth = 0.6f, PaneHeight = 1.4f;

    static readonly Color Glass = Color.FromHex("#8fc7e8"), LitGlass = Color.FromHex("#dcb87c"), Frame = Color.FromHex("#dedad2");

    /// <summary>Whether the window of the picture's cell (column, row) is lit at night: about two in three, fixed.</summary>
    public static bool IsLit(int column, int row)
    {
        var h = (uint)(column & (Cells - 1)) * 73856093u ^ (uint)(row & (Cells - 1)) * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return h % 3 != 0;
    }

    /// <summary>The picture laid over the walls (glass and frames, clear between) and its night glow.</summary>
    public static (Texture Overlay, Texture Glow) MakeTextures()
    {
        const int size = Cells * CellPixels;
        var overlay = new Texture("Facade windows", size, size) { Filter = TextureFilter.Trilinear, Repeat = true };
        var glow = new Texture("Facade windows glow", size, size) { Filter = TextureFilter.Trilinear, Repeat = true };
        // pane edges within a cell, in cell units; the frame is a rim round the glass and a mullion down the middle
        const float u0 = (1f - PaneWidth) * 0.5f, u1 = 1f - u0;
        const float v0 = (1f - PaneHeight / Storey) * 0.5f, v1 = 1f - v0;
        const float rim = 1.5f / CellPixels, mullion = 0.6f / CellPixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                int col = x / CellPixels, row = y / CellPixels;
                float cu = (x % CellPixels) / (float)CellPixels, cv = (y % CellPixels) / (float)CellPixels;
                const float px = 1f / CellPixels;
                // share of the pixel covered by the window and by its glass, so edges sit where the numbers say
                var pane = Cover(cu, cu + px, u0, u1) * Cover(cv, cv + px, v0, v1);
                var glassCover = Cover(cu, cu + px, u0 + rim, u1 - rim) * Cover(cv, cv + px, v0 + rim, v1 - rim);
                glassCover *= 1f - Cover(cu, cu + px, 0.5f - mullion, 0.5f + mullion);
                var lit = IsLit(col, row);
                // glass a little lighter at the top, where it catches the sky
                var t = (cv - v0) / (v1 - v0);
                var glass = lit ? LitGlass : Color.Lerp(Glass * 1.06f, Glass * 0.9f, t);
                var colour = pane > 0f ? Color.Lerp(Frame, glass, glassCover / pane) : Frame;
                overlay.SetPixel(x, y, colour.WithAlpha(pane));
                glow.SetPixel(x, y, lit ? (LitGlass * glassCover).WithAlpha(1f) : Color.Black);
            }
        return (overlay, glow);
    }

    static float Cover(float a, float b, float lo, float hi) => Math.Clamp((MathF.Min(b, hi) - MathF.Max(a, lo)) / (b - a), 0f, 1f);

    /// <summary>Storeys with windows on a wall this high: none under 3.2 m, then one per 3.4 m above a 1.5 m base.</summary>
    public static int Storeys(float height)
    {
        if (height < 3f) return 0;
        var n = Math.Max(1, (int)((height - 1.5f) / Storey));
        // a storey's window top must stay 0.5 m under the roof
        while (n > 0 && Plinth + (n - 1) * Storey + 1.7f + 1.2f > height) n--;
        return n;
    }

    /// <summary>Bays along a wall this wide: one per 4 m or so, at least one.</summary>
    public static int Bays(float width) => Math.Max(1, (int)(width / Bay));

    /// <summary>The picture's cell a wall starts at, picked by where the wall stands.</summary>
    public static (int Column, int Row) StartCell(Vector3 wallCentre)
    {
        var h = (uint)(int)MathF.Floor(wallCentre.X * 0.37f) * 73856093u ^ (uint)(int)MathF.Floor(wallCentre.Y) * 19349663u
            ^ (uint)(int)MathF.Floor(wallCentre.Z * 0.37f) * 83492791u;
        h ^= h >> 16;
        h *= 0x7feb352du;
        h ^= h >> 15;
        return ((int)(h % Cells), (int)(h / Cells % Cells));
    }

    /// <summary>Whether the window at (bay, storey) of a wall starting at <paramref name="start"/> is lit at night; bays
    /// count from the wall's left seen from outside, storeys from the ground.</summary>
    public static bool IsLit((int Column, int Row) start, int bay, int storey) => IsLit(start.Column + bay, start.Row - storey - 1);

    /// <summary>The picture's texture coordinates of a point on a wall: <paramref name="bays"/> from its left,
    /// <paramref name="height"/> metres above its foot (the picture runs down as the wall goes up, so a cell's top is a
    /// storey's top).</summary>
    public static Vector2 MapAt((int Column, int Row) start, float bays, float height) =>
        new Vector2(start.Column + bays, start.Row - (height - Plinth) / Storey) / Cells;

    /// <summary>
    /// One wall of a box, in the builder's current placement: the face whose foot's middle is <paramref name="foot"/>,
    /// facing <paramref name="outward"/>, <paramref name="width"/> across and <paramref name="height"/> high, its storeys
    /// painted from the window picture and the strip above them plain: two quads at most, whatever its windows.
    /// </summary>
    public static void Wall(MeshBuilder m, Vector3 foot, Vector3 outward, float width, float height, Color colour, (int Column, int Row) start)
    {
        var right = Vector3.Cross(outward, Vector3.UnitY) * (width * 0.5f);
        var storeys = Storeys(height);
        var band = storeys == 0 ? 0f : MathF.Min(height, Plinth + storeys * Storey);
        if (band > 0f) Panel(m, foot, right, Bays(width), 0f, Bays(width), 0f, band, colour, start);
        if (band < height)
        {
            var lo = foot + new Vector3(0f, band, 0f);
            var hi = foot + new Vector3(0f, height, 0f);
            m.AddQuad(hi - right, hi + right, lo + right, lo - right, colour);
        }
    }

    /// <summary>A painted piece of a wall: from bay <paramref name="from"/> to bay <paramref name="to"/> of its
    /// <paramref name="bays"/>, from <paramref name="bottom"/> to <paramref name="top"/> metres above its foot.
    /// <paramref name="halfRight"/> runs from the wall's middle to its right edge seen from outside.</summary>
    public static void Panel(MeshBuilder m, Vector3 foot, Vector3 halfRight, int bays, float from, float to, float bottom, float top, Color colour, (int Column, int Row) start)
    {
        var step = halfRight * (2f / bays);
        var left = foot - halfRight;
        Vector3 a = left + step * from + Vector3.UnitY * top, b = left + step * to + Vector3.UnitY * top;
        Vector3 c = left + step * to + Vector3.UnitY * bottom, d = left + step * from + Vector3.UnitY * bottom;
        m.AddMappedQuad(a, b, c, d, MapAt(start, from, top), MapAt(start, to, top), MapAt(start, to, bottom), MapAt(start, from, bottom), colour);
    }
}
