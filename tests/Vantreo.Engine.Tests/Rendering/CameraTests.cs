/*
 * Checks the camera's mapping between world and screen in both directions. MakeCamera fixes the
 * target at 1280 by 720, so expected pixels can be worked out by hand: the centre is (640, 360), y
 * grows downward, and the Z of a screen point is the depth along the view. The tests cover axes,
 * turning, field of view, a ray back through a projected point, and a viewport on part of the
 * target.
 */
using System.Numerics;

namespace Vantreo.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(TestWorld w, Vector3 pos, Vector3 euler, bool ortho = false)
    {
        var cam = w.Add<Camera>("cam");
        cam.Transform.Position = pos;
        cam.Transform.EulerAngles = euler;
        cam.TargetSize = new Vector2(1280, 720);
        cam.Orthographic = ortho;
        return cam;
    }

    [Fact]
    public void Right_is_right_and_up_is_up_on_screen()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640f, "+X must appear right of centre");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y < 360f, "+Y must appear above centre (smaller pixel y)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0f, "points behind report negative depth");
    }

    [Fact]
    public void Turning_right_looks_along_plus_x()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero, new Vector3(0, 90, 0));
        var s = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(10f, s.Z, 3);
        // what was straight ahead (+Z) is now to the left
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X < 640f);
    }

    [Fact]
    public void The_edge_of_the_field_of_view_lands_on_the_window_edge()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 90f;
        // The field of view is vertical: half of 90 degrees is 45, so at depth 10 the upper edge
        // lies 10 units up and lands on pixel row 0.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, 10, 10)).Y, 2);
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, -10, 10)).Y, 2);
    }

    [Theory]
    [InlineData(0f, 2f, -10f, 15f, 0f, false, 3f, 1f, 8f)]
    [InlineData(5f, 30f, 5f, 60f, 45f, false, -20f, 0f, 40f)]
    [InlineData(-3f, 1f, 0f, 0f, -120f, false, -30f, 4f, -12f)]
    [InlineData(0f, 100f, 0f, 90f, 0f, true, 12f, 0f, -7f)]
    public void Screen_point_and_ray_round_trip(float px, float py, float pz, float pitch, float yaw, bool ortho, float wx, float wy, float wz)
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, new Vector3(px, py, pz), new Vector3(pitch, yaw, 0), ortho);
        // Matters only to the orthographic row; the perspective rows ignore it.
        cam.OrthographicSize = 50f;
        var world = new Vector3(wx, wy, wz);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, "fixture point must be in front");
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projecting onto the ray gives the distance to its nearest point. This holds only for a
        // unit direction, which the last assertion checks.
        var t = Vector3.Dot(world - ray.Origin, ray.Direction);
        var closest = ray.GetPoint(t);
        Assert.True(Vector3.Distance(closest, world) < 1e-2f, $"ray misses the point by {Vector3.Distance(closest, world)}");
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void A_viewport_offsets_screen_points()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero, Vector3.Zero);
        // The right half spans x 640 to 1280, centre 960. The y range 0 to 0.5 spans rows 0 to
        // 360, centre 180, so viewport y is measured from the top; from the bottom it would be
        // 540.
        cam.Viewport = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(960f, s.X, 2);
        Assert.Equal(180f, s.Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(960f, 180f));
        Assert.Equal(1f, ray.Direction.Z, 3);
    }
}
