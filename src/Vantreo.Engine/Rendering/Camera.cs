using System.Numerics;

namespace Vantreo.Engine;

public enum CameraClear
{
    /// <summary>Clear to the sky (drawn from the scene's sky material, or the background colour without one).</summary>
    Sky,
    SolidColor,
    /// <summary>Keep the colour of cameras drawn before, clear depth only (overlays, mirrors).</summary>
    DepthOnly,
    Nothing,
}

/// <summary>A part of the window in 0..1 units, measured from the top-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
}

/// <summary>
/// A view into the scene from its object's pose, looking along the object's forward (+Z), +X to the right on screen.
/// Screen points are in pixels from the window's top-left corner; the third value of a screen point is the distance
/// in front of the camera (negative behind it).
/// </summary>
public sealed class Camera : Component
{
    static readonly Action<Camera, int> setIndex = static (c, i) => c.listIndex = i;
    internal int listIndex = -1;
    RenderList? list;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearPlane { get; set; } = 0.1f;
    public float FarPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 10f;
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;
    public CameraClear ClearMode { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>World-space canvases on these layers draw in this camera; screen canvases draw once after every camera.</summary>
    public LayerMask CanvasMask { get; set; } = LayerMask.Everything;

    /// <summary>Size of what the camera draws into, in pixels; the host sets it to the window size every frame.</summary>
    public Vector2 TargetSize { get; set; } = new(1280f, 720f);

    /// <summary>The viewport in pixels.</summary>
    public (float X, float Y, float Width, float Height) PixelRect =>
        (Viewport.X * TargetSize.X, Viewport.Y * TargetSize.Y, MathF.Max(1f, Viewport.Width * TargetSize.X), MathF.Max(1f, Viewport.Height * TargetSize.Y));

    public float Aspect
    {
        get { var r = PixelRect; return r.Width / r.Height; }
    }

    /// <summary>World to view: camera at the origin looking along +Z, +Y up (row vectors).</summary>
    public Matrix4x4 ViewMatrix => CreateView(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix =>
        Orthographic ? CreateOrthographic(OrthographicSize, Aspect, NearPlane, FarPlane) : CreatePerspective(FieldOfView, Aspect, NearPlane, FarPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public static Matrix4x4 CreateView(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>
    /// Left-handed perspective for row vectors: view +Z goes into the screen, depth maps to −1 (near) … +1 (far) as GL expects.
    /// </summary>
    public static Matrix4x4 CreatePerspective(float fovDegrees, float aspect, float near, float far)
    {
        var ys = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var xs = ys / MathF.Max(aspect, 1e-6f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near + 1e-3f);
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public static Matrix4x4 CreateOrthographic(float halfHeight, float aspect, float near, float far)
    {
        var h = MathF.Max(halfHeight, 1e-4f);
        var w = h * aspect;
        far = MathF.Max(far, near + 1e-3f);
        return new Matrix4x4(
            1f / w, 0, 0, 0,
            0, 1f / h, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>Pixel position (x right, y down from the top-left) and the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        // behind the camera the projection mirrors; keep the mirrored point so callers can test z < 0
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        var r = PixelRect;
        return new Vector3(r.X + (ndcX * 0.5f + 0.5f) * r.Width, r.Y + (0.5f - ndcY * 0.5f) * r.Height, view.Z);
    }

    /// <summary>Whether the point is in front of the camera and inside its viewport.</summary>
    public bool IsOnScreen(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var r = PixelRect;
        return s.Z > 0f && s.X >= r.X && s.Y >= r.Y && s.X <= r.X + r.Width && s.Y <= r.Y + r.Height;
    }

    /// <summary>The ray from the near plane through a pixel (x right, y down from the top-left).</summary>
    public ViewRay ScreenPointToRay(Vector2 pixel)
    {
        var r = PixelRect;
        var ndcX = (pixel.X - r.X) / r.Width * 2f - 1f;
        var ndcY = 1f - (pixel.Y - r.Y) / r.Height * 2f;
        Matrix4x4.Invert(ViewProjectionMatrix, out var inv);
        var near = Unproject(new Vector4(ndcX, ndcY, -1f, 1f), inv);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inv);
        var dir = far - near;
        var len = dir.Length();
        return new ViewRay(near, len > 1e-9f ? dir / len : Transform.Forward);
    }

    static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inv)
    {
        var p = Vector4.Transform(ndc, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// <summary>The six planes of the view for culling.</summary>
    public Frustum GetFrustum() => Frustum.FromMatrix(ViewProjectionMatrix);

    protected internal override void OnEnable()
    {
        RenderList.Join(ref list, Scene, static l => l.cameras, this, ref listIndex, setIndex);
    }

    protected internal override void OnDisable()
    {
        RenderList.Leave(ref list, static l => l.cameras, ref listIndex, setIndex);
    }
}
