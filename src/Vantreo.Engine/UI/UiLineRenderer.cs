using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A polyline in the object's rectangle space (canvas units, origin at the pivot), drawn as quads of
/// <see cref="Thickness"/> with filled joints; put it under a <see cref="UiMask"/> to clip it (the minimap route).
/// </summary>
public sealed class UiLineRenderer : UiGraphic
{
    public List<Vector2> Points { get; } = new();
    public float Thickness { get; set; } = 6f;
    public bool Closed { get; set; }

    public UiLineRenderer() => RaycastTarget = false;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        Points.Clear();
        foreach (var p in points) Points.Add(p);
    }

    protected override void Populate(UiDrawList list, Color color)
    {
        var n = Points.Count;
        if (n < 2 || Thickness <= 0f) return;
        var half = Thickness * 0.5f;
        var uv = new Vector2(0.5f, 0.5f);
        var segs = Closed ? n : n - 1;
        for (var i = 0; i < segs; i++)
        {
            var a = Points[i];
            var b = Points[(i + 1) % n];
            var d = b - a;
            var len = d.Length();
            if (len < 1e-5f) continue;
            var nrm = new Vector2(-d.Y, d.X) / len * half;
            list.AddQuad(a + nrm, b + nrm, b - nrm, a - nrm, uv, uv, uv, uv, color, null);
            // square joint so bends have no gaps
            if (i > 0 || Closed)
            {
                var ex = new Vector2(half, 0f);
                var ey = new Vector2(0f, half);
                list.AddQuad(a - ex + ey, a + ex + ey, a + ex - ey, a - ex - ey, uv, uv, uv, uv, color, null);
            }
        }
    }
}
