using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// One textured quad ready to draw: corners in draw order (top-left, top-right, bottom-right, bottom-left as the
/// picture is seen), in screen pixels (z = 0) for screen canvases or world metres for world canvases. A triangle
/// repeats its last corner. <see cref="Clip"/> indexes <see cref="UiDrawList.Clips"/> (-1 = not clipped).
/// </summary>
public struct UiQuad
{
    public Texture? Texture;
    public Vector3 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public int Clip;
}
