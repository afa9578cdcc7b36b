namespace Vantreo.Window.Tests;

/// <summary>The race line drawn by its shader on a race road, with the minimap on the HUD, in the real build.</summary>
public sealed class MapScreenshotTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-map-shots-" + Guid.NewGuid().ToString("N"));

    public MapScreenshotTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void The_race_line_lies_on_the_road_and_the_minimap_shows_the_town()
    {
        var png = Path.Combine(dir, "race-line.png");
        var r = GameProcess.Run(["--scene", "race-line", "--screenshot", png, "--frames", "600", "--size", "1280x720"], timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.DoesNotContain("failed to compile", r.Output + r.Errors);
        var img = PngImage.Load(png);
        int line = 0, grass = 0;
        // the cyan line on the road below the horizon
        for (var y = 400; y < 720; y += 2)
            for (var x = 300; x < 1000; x += 2)
            {
                var p = img.Pixel(x, y);
                if (p.B > 200 && p.G > 170 && p.R < 120) line++;
            }
        // the small map in the top-left corner: the town's grass on its picture
        for (var y = 120; y < 335; y += 2)
            for (var x = 32; x < 248; x += 2)
            {
                var p = img.Pixel(x, y);
                if (p.G > p.R + 30 && p.G > p.B + 50) grass++;
            }
        Assert.True(line > 1500, $"only {line} race-line pixels under the car");
        Assert.True(grass > 1500, $"only {grass} grass pixels on the minimap");
    }
}
