using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// The quads a canvas draws this frame, in order, with the clip rectangles (screen pixels) its masks set.
/// Graphics add to it in their own rectangle space; the list maps their points to the screen or the world.
/// Its buffers are kept between frames.
/// </summary>
public sealed class UiDrawList
{
    UiQuad[] quads = new UiQuad[256];
    readonly List<Rect> clips = new();
    Matrix3x2 toCanvas = Matrix3x2.Identity;
    Canvas? canvas;

    public int Count { get; private set; }
    public ReadOnlySpan<UiQuad> Quads => quads.AsSpan(0, Count);
    public IReadOnlyList<Rect> Clips => clips;

    /// <summary>Opacity of the canvas groups above the graphic being added.</summary>
    public float Alpha { get; internal set; } = 1f;
    internal int CurrentClip { get; set; } = -1;

    internal void Begin(Canvas c)
    {
        canvas = c;
        Count = 0;
        clips.Clear();
        CurrentClip = -1;
        Alpha = 1f;
    }

    internal void SetTransform(Matrix3x2 localToCanvas) => toCanvas = localToCanvas;

    internal int AddClip(Rect screenRect)
    {
        clips.Add(screenRect);
        return clips.Count - 1;
    }

    /// <summary>An axis-aligned rectangle of the graphic's own space (y up) with texture coordinates (min = top-left of the picture).</summary>
    public void AddRect(Rect local, Rect uv, Color color, Texture? texture)
    {
        AddQuad(
            new Vector2(local.X, local.YMax), new Vector2(local.XMax, local.YMax), new Vector2(local.XMax, local.Y), new Vector2(local.X, local.Y),
            new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.Y), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.X, uv.YMax),
            color, texture);
    }

    /// <summary>Any quad of the graphic's own space; corners top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, Texture? texture)
    {
        if (color.A * Alpha <= 0f) return;
        if (Count == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        ref var q = ref quads[Count++];
        q.Texture = texture;
        q.P0 = Map(p0); q.P1 = Map(p1); q.P2 = Map(p2); q.P3 = Map(p3);
        q.Uv0 = uv0; q.Uv1 = uv1; q.Uv2 = uv2; q.Uv3 = uv3;
        q.Color = color.WithAlpha(color.A * Alpha);
        q.Clip = CurrentClip;
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uva, Vector2 uvb, Vector2 uvc, Color color, Texture? texture) =>
        AddQuad(a, b, c, c, uva, uvb, uvc, uvc, color, texture);

    Vector3 Map(Vector2 local)
    {
        var p = Vector2.Transform(local, toCanvas);
        return canvas == null ? new Vector3(p, 0f) : canvas.CanvasToOutput(p);
    }
}
