/*
 * Runs the game under different quality and render scale settings and judges the screenshots by
 * their pixels. Both tests go through Shoot, which fails on a bad exit code or a picture that is
 * not 1280x720. One test samples fixed points of the orientation scene under each setting; the
 * other takes the menu at scale 1 as its reference and compares the other runs with it pixel by
 * pixel.
 */
namespace Vantreo.Window.Tests;

/// <summary>Every quality level and render scale draws a whole picture, and the UI stays at the window's size.</summary>
public sealed class QualityWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each test its own
    /// folder, which Dispose removes with the pictures.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-quality-" + Guid.NewGuid().ToString("N"));

    public QualityWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    PngImage Shoot(string scene, int frames, params string[] extra)
    {
        // The extra arguments are part of the name, so runs of one scene within a test do not
        // overwrite each other.
        var png = Path.Combine(dir, $"{scene}-{string.Join("-", extra)}.png");
        var r = GameProcess.Run(["--scene", scene, "--screenshot", png, "--frames", frames.ToString(), "--size", "1280x720", .. extra]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var img = PngImage.Load(png);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        return img;
    }

    static bool Red((byte R, byte G, byte B) p) => p.R > 200 && p.G < 60 && p.B < 60;
    static bool Blue((byte R, byte G, byte B) p) => p.B > 200 && p.R < 60 && p.G < 60;

    [WindowFact]
    public void Each_quality_level_and_a_small_render_scale_draw_the_whole_view_where_it_belongs()
    {
        string[][] runs = [["--quality", "0"], ["--quality", "1"], ["--quality", "2"], ["--quality", "3"], ["--render-scale", "0.25", "--msaa", "4"]];
        foreach (var run in runs)
        {
            var img = Shoot("orientation", 3, run);
            var what = string.Join(" ", run);
            // a view drawn smaller and stretched puts things where the full-size view does
            Assert.True(Red(img.Pixel(826, 360)), $"{what}: red (+X) not right of centre: {img.Pixel(826, 360)}");
            Assert.True(Blue(img.Pixel(454, 360)), $"{what}: blue (-X) not left of centre: {img.Pixel(454, 360)}");
            var corner = img.Pixel(10, 710);
            Assert.True(corner.R > 200 && corner.G > 200 && corner.B < 60, $"{what}: the map camera's corner is not its yellow: {corner}");
            Assert.Equal((byte)0, img.Pixel(20, 20).R);
        }
    }

    [WindowFact]
    public void The_interface_is_drawn_at_the_windows_size_whatever_the_render_scale()
    {
        var full = Shoot("menu", 20, "--render-scale", "1");
        // the hard edges of the full-size menu: text and panel borders, what a stretched interface would blur
        var edges = new List<(int X, int Y)>();
        // x starts at 1 because each pixel is compared with its left neighbour.
        for (var y = 1; y < 720; y++)
            for (var x = 1; x < 1280; x++)
            {
                var p = full.Pixel(x, y);
                var q = full.Pixel(x - 1, y);
                // The three channel differences are summed: a step from (20, 20, 20) to (90, 90,
                // 90) gives 210 and counts as an edge.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 200) edges.Add((x, y));
            }
        // With few edges the 95 % check below would rest on a handful of pixels.
        Assert.True(edges.Count > 500, $"the menu shows too few hard edges ({edges.Count}) to tell sharp from blurred");
        // the lowest preset draws the 3D view at half size; a quarter is the smallest scale offered
        string[][] runs = [["--render-scale", "0.5"], ["--render-scale", "0.25"], ["--quality", "0"]];
        foreach (var run in runs)
        {
            var small = Shoot("menu", 20, run);
            var what = string.Join(" ", run);
            int same = 0, all = 0;
            for (var y = 1; y < 720; y++)
                for (var x = 1; x < 1280; x++)
                {
                    all++;
                    if (full.Pixel(x, y) == small.Pixel(x, y)) same++;
                }
            // Both sides of an edge must match exactly, since blurring can change either one.
            var sharp = edges.Count(e => full.Pixel(e.X, e.Y) == small.Pixel(e.X, e.Y) && full.Pixel(e.X - 1, e.Y) == small.Pixel(e.X - 1, e.Y));
            // 719 * 1279 = 919601 pixels are compared, so at most 18392 may differ. Large flat
            // areas could reach that share by themselves, which is why the edges are counted
            // separately.
            Assert.True(same > all * 0.98, $"{what}: only {same * 100.0 / all:F1} % of the menu's pixels match: the interface was scaled with the 3D view");
            Assert.True(sharp > edges.Count * 0.95, $"{what}: only {sharp} of the menu's {edges.Count} hard edges stay sharp");
        }
    }
}
