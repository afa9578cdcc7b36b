namespace Vantreo.Window.Tests;

/// <summary>A running special event in the real build: its announcement comes up by itself after the load.</summary>
public sealed class ProgressionScreenshotTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-progression-shots-" + Guid.NewGuid().ToString("N"));

    public ProgressionScreenshotTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void The_event_announcement_opens_over_the_town_after_the_load()
    {
        var png = Path.Combine(dir, "events.png");
        var r = GameProcess.Run(["--dev", "--scene", "town-events", "--screenshot", png, "--frames", "900", "--size", "1280x720"], timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        var img = PngImage.Load(png);
        int heading = 0, panel = 0;
        // the red "Active events" heading at the top of the panel
        for (var y = 100; y < 160; y++)
            for (var x = 500; x < 780; x++)
            {
                var p = img.Pixel(x, y);
                if (p.R > 170 && p.G < 60 && p.B < 100) heading++;
            }
        // the panel's dark body covers the middle of the screen
        for (var y = 380; y < 470; y += 2)
            for (var x = 200; x < 1080; x += 2)
            {
                var p = img.Pixel(x, y);
                if (p.R < 50 && p.G < 55 && p.B < 70) panel++;
            }
        Assert.True(heading > 300, $"only {heading} heading pixels");
        Assert.True(panel > 15000, $"only {panel} panel pixels");
    }
}
