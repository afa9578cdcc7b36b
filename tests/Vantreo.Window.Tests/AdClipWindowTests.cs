using System.Diagnostics;

namespace Vantreo.Window.Tests;

/// <summary>The rewarded video in the real window: the free-money clip covers the whole town with its badge, countdown
/// and close button, and a click on the close button takes it away and gives the town back.</summary>
public sealed class AdClipWindowTests
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-adclip-" + Guid.NewGuid().ToString("N"));

    // the yellow "AD" badge in the top left corner, and the yellow progress line along the bottom edge
    static bool IsYellow((byte R, byte G, byte B) c) => c.R > 200 && c.G > 170 && c.B < 80;

    static bool ClipShows(Picture p) => IsYellow(p.Pixel(40, 40)) && IsYellow(p.Pixel(110, 55)) && IsYellow(p.Pixel(5, 716));

    // the town's on-screen controls: the map and menu buttons up top
    static bool IsLightGrey((byte R, byte G, byte B) c) => c.R > 150 && c.G > 150 && c.B > 150 && Math.Abs(c.R - c.B) < 40;

    static bool TownShows(Picture p) => IsLightGrey(p.Pixel(63, 63)) && IsLightGrey(p.Pixel(1216, 63));

    [PlaythroughFact]
    public void The_clip_covers_the_town_and_its_close_button_gives_the_town_back()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using var x = VirtualDisplay.Start();
        using var game = x.StartGame(data, "--dev", "--scene", "town-ad");
        var window = x.FindWindow();

        var clip = x.WaitFor(dir, window, ClipShows, 180, "clip", "the rewarded clip with its badge and progress line");
        var seen = Stopwatch.StartNew();

        // the close button in the top right corner; the clip runs five seconds of game time, which never pass quicker
        // than the wall clock, so a clip gone well within four seconds was closed by the click
        x.Xdo("mousemove", "1180", "100");
        x.Xdo("click", "1");
        x.WaitFor(dir, window, p => !ClipShows(p), 15, "after-click", "the town after the close button");
        Assert.True(seen.Elapsed < TimeSpan.FromSeconds(4), $"the clip went only after {seen.Elapsed.TotalSeconds:0.0} s: the close button did not close it");
        var town = x.WaitFor(dir, window, TownShows, 15, "town", "the town's controls after the clip");
        Assert.True(town.ChangedFrom(clip) > 0.3, $"the picture barely changed when the clip closed; see {dir}");

        x.Close(window);
        if (!game.WaitForExit(60_000)) game.Kill(true);
        Directory.Delete(dir, true);
    }
}
