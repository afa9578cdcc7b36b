/*
 * Starts the real game from the command line and checks what comes out: the picture, the exit
 * code, the printed text and the files left behind. The picture tests use Shoot, which requires a
 * clean exit and a written file before it decodes the PNG. The others call GameProcess.Run
 * directly, because they expect a failure, need their own environment or take no screenshot. Each
 * test works in a temporary folder of its own.
 */
namespace Vantreo.Window.Tests;

public sealed class ScreenshotTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Error output of the latest successful Shoot, kept because Shoot returns only the picture;
    /// read it after the call.
    /// </summary>
    string lastErrors = "";

    PngImage Shoot(string scene, int frames, string size = "1280x720")
    {
        // Named by scene alone, so a second shot of the same scene in one test replaces the first.
        var png = Path.Combine(dir, scene + ".png");
        var r = GameProcess.Run(["--scene", scene, "--screenshot", png, "--frames", frames.ToString(), "--size", size]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(png), "no screenshot written");
        lastErrors = r.Errors;
        return PngImage.Load(png);
    }

    [WindowFact]
    public void Demo_frame_is_a_full_picture_not_one_colour()
    {
        var img = Shoot("demo", 30);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);
        AssertLooksLikeAFrame(img);
    }

    [WindowFact]
    public void The_town_from_its_data_draws()
    {
        var img = Shoot("town-preview", 10);
        // With minBright at 0 the brightness check passes for any picture; the colour count and
        // the sky-to-street difference decide here.
        AssertLooksLikeAFrame(img, minColours: 200, minBright: 0);
    }

    /// <summary>
    /// Samples every eighth pixel both ways, 160 * 90 = 14400 points at 1280x720, so the thresholds
    /// count samples and not whole-picture pixels. The two fixed points at the end need a picture
    /// larger than 640x700.
    /// </summary>
    static void AssertLooksLikeAFrame(PngImage img, int minColours = 500, int minBright = 50)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        var bright = 0;
        for (var y = 0; y < img.Height; y += 8)
            for (var x = 0; x < img.Width; x += 8)
            {
                var p = img.Pixel(x, y);
                colours.Add(p);
                // The channels are summed, so (110, 100, 100) is bright at 310 while pure red at
                // 255 is not.
                if (p.R + p.G + p.B > 300) bright++;
            }
        Assert.True(colours.Count > minColours, $"only {colours.Count} distinct colours: the frame is nearly flat");
        Assert.True(bright >= minBright, "no lit windows, lamps or sky highlights in the frame");
        // the sky at the top differs from the street at the bottom
        var top = img.Pixel(640, 5);
        var bottom = img.Pixel(640, 700);
        Assert.NotEqual(top, bottom);
    }

    [WindowFact]
    public void Picture_is_not_mirrored_and_lit_faces_point_the_right_way()
    {
        var img = Shoot("orientation", 3, "1280x720");
        static bool Is((byte R, byte G, byte B) p, char c) => c switch
        {
            'r' => p.R > 200 && p.G < 60 && p.B < 60,
            'g' => p.G > 200 && p.R < 60 && p.B < 60,
            'b' => p.B > 200 && p.R < 60 && p.G < 60,
            _ => p.R > 200 && p.G > 200 && p.B > 200,
        };
        // Red and blue are sampled 186 pixels either side of the centre column 640, so a mirrored
        // picture would swap them and fail both checks.
        Assert.True(Is(img.Pixel(826, 360), 'r'), $"expected red (+X) right of centre, got {img.Pixel(826, 360)}");
        Assert.True(Is(img.Pixel(454, 360), 'b'), $"expected blue (-X) left of centre, got {img.Pixel(454, 360)}");
        Assert.True(Is(img.Pixel(640, 204), 'g'), $"expected green (+Y) above centre, got {img.Pixel(640, 204)}");
        Assert.True(Is(img.Pixel(640, 516), 'w'), $"the sunlit face towards the camera should be white, got {img.Pixel(640, 516)}");
        Assert.Equal((byte)0, img.Pixel(20, 20).R);
        // the map camera's corner: its own clear colour, the red cube right of its centre, nothing outside it
        var corner = img.Pixel(10, 710);
        Assert.True(corner.R > 200 && corner.G > 200 && corner.B < 60, $"map viewport not cleared yellow: {corner}");
        Assert.True(Is(img.Pixel(205, 630), 'r'), $"map view: red cube should be right of centre, got {img.Pixel(205, 630)}");
        Assert.Equal((byte)0, img.Pixel(10, 530).R);
        // the scene also holds a mesh broken at run time: reported once, the rest drawn
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(lastErrors, "point past its 4 vertices"));
    }

    [WindowFact]
    public void Size_flag_sets_the_window_size()
    {
        var img = Shoot("orientation", 2, "640x360");
        Assert.Equal((640, 360), (img.Width, img.Height));
        // Half of 1280x720 in both directions, so the red cube's point (826, 360) moves to (413,
        // 180).
        Assert.True(img.Pixel(413, 180).R > 200, "red cube not where a 640x360 view puts it");
    }

    [WindowFact]
    public void Screenshot_runs_leave_the_players_data_alone()
    {
        // Only the home folder is made here, not the data folder below it, so a Vantreo folder
        // found there afterwards came from the run.
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        var png = Path.Combine(dir, "x.png");
        var r = GameProcess.Run(["--scene", "orientation", "--screenshot", png, "--frames", "2"],
            env: new() { ["VANTREO_DATA_DIR"] = null, ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data") });
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.False(Directory.Exists(Path.Combine(home, "data", "Vantreo")), "a screenshot run wrote into the player's data folder");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // A plain file stands where the path needs a folder, so the screenshot cannot be created
        // beneath it.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var r = GameProcess.Run(["--scene", "orientation", "--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "2"]);
        Assert.Equal(5, r.ExitCode);
        Assert.Contains("Screenshot could not be written", r.Errors);
    }

    [WindowFact]
    public void Bench_prints_timings_and_the_raw_replay_ratio()
    {
        var r = GameProcess.Run(["--scene", "orientation", "--bench-frames", "5", "--raw-replay"]);
        Assert.True(r.ExitCode == 0, r.Errors);
        // Only the shape of the report is matched, as the timings differ from one machine and run
        // to another.
        Assert.Matches(@"median [\d.]+ ms, p95 [\d.]+ ms, draw calls \d+, triangles \d+", r.Output);
        Assert.Matches(@"engine/raw ratio [\d.]+", r.Output);
        Assert.Contains("not replayed", r.Output);
    }

    [WindowFact]
    public void Bench_views_outside_the_town_says_it_needs_the_town()
    {
        var r = GameProcess.Run(["--scene", "orientation", "--bench-views"]);
        // A refused option exits with 2, distinct from the 5 of a screenshot that could not be
        // written.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--bench-views needs the town", r.Errors);
    }
}
