using System.Diagnostics;

namespace Vantreo.Window.Tests;

/// <summary>The town's menu in the real window: Esc opens it over the town (the HUD goes), Esc closes it again, and
/// so does its own close button.</summary>
public sealed class MenuWindowTests
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-menu-" + Guid.NewGuid().ToString("N"));

    [PlaythroughFact]
    public void Esc_opens_the_menu_and_Esc_or_its_close_button_closes_it()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using var x = VirtualDisplay.Start();
        using var game = x.StartGame(data, "--scene", "town", "--tutorial-done");
        var window = x.FindWindow();
        // the pointer rests inside the window, as a player's would
        x.Xdo("mousemove", "640", "660");
        x.WaitFor(dir, window, IsTown, 120, "town", "the town with its HUD after the loading screen");
        Thread.Sleep(1000);

        x.Xdo("key", "Escape");
        x.WaitFor(dir, window, IsMenu, 10, "menu-open", "the menu after Esc");
        Assert.False(IsTown(x.Shot(window)), "the HUD stays up under the menu");

        x.Xdo("key", "Escape");
        x.WaitFor(dir, window, IsTown, 10, "menu-closed", "the town's HUD after the second Esc");
        Assert.False(IsMenu(x.Shot(window)));

        x.Xdo("key", "Escape");
        x.WaitFor(dir, window, IsMenu, 10, "menu-again", "the menu after a third Esc");
        Thread.Sleep(500);
        x.Xdo("mousemove", "810", "157");
        Thread.Sleep(300);
        x.Xdo("click", "1");
        x.WaitFor(dir, window, IsTown, 10, "menu-button-closed", "the town's HUD after the menu's close button");

        x.Close(window);
        if (!game.WaitForExit(60_000)) game.Kill(true);
        Directory.Delete(dir, true);
    }

    // the HUD: the map and menu buttons up top
    static bool IsTown(Picture p) => IsLightGrey(p.Pixel(63, 63)) && IsLightGrey(p.Pixel(1216, 63));

    // the menu: its dark body beside the buttons, its blue Settings button and the close button's grey
    static bool IsMenu(Picture p)
    {
        var body = p.Pixel(420, 620);
        var settings = p.Pixel(470, 213);
        return body.R < 45 && body.G < 50 && body.B < 60 && settings.B > 180 && settings.R < 90;
    }

    static bool IsLightGrey((byte R, byte G, byte B) c) =>
        c.R > 200 && c.G > 200 && c.B > 200 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 16;
}
