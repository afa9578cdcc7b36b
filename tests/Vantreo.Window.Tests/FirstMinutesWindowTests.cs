using System.Diagnostics;

namespace Vantreo.Window.Tests;

/// <summary>
/// The first minutes by keys in the real window: from the start home along to its parking place, the car out of the
/// home's garage, a drive, the reset, a stop with no handbrake, out and back in with F. Each key waits for what
/// a player waits for on screen (the button that offers the next thing), and every walk ends by looking again once
/// the picture has settled: a loaded machine draws late, so what shows lags what the keys did, and a walk stopped on
/// the first sight of a zone may stand past it; short steps back bring it in.
/// </summary>
public sealed class FirstMinutesWindowTests
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-first-minutes-" + Guid.NewGuid().ToString("N"));

    [PlaythroughFact]
    public void By_keys_from_the_home_to_the_car_a_drive_a_reset_a_stop_and_out_and_in_again()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using var x = VirtualDisplay.Start();
        using var game = x.StartGame(data, "--scene", "town", "--tutorial-done");
        var window = x.FindWindow();
        x.Xdo("mousemove", "640", "660");
        x.WaitFor(dir, window, p => OnFoot(p) && ActionOffered(p), 180, "spawn", "the town on foot at the start home with its house button");
        Settle(x, window).Keep(dir, "spawn");

        // along the houses to the home's parking place, where the home's garage offers the car
        Hold(x, "a", 4);
        Settle(x, window);
        WalkInto(x, window, "w", "s", ActionOffered, 20, "garage", "the garage button at the home's parking place");
        x.Xdo("key", "g");
        x.WaitFor(dir, window, Garage, 60, "store", "the garage's screen with the car's card");
        Thread.Sleep(1500);
        x.Shot(window).Keep(dir, "store");
        // the card's second button: Drive for an owned car
        x.Xdo("mousemove", "301", "500");
        Thread.Sleep(300);
        x.Xdo("click", "1");
        x.Xdo("mousemove", "640", "660");
        x.WaitFor(dir, window, Driving, 60, "seated", "the driving controls after Drive");
        var parked = Settle(x, window).Keep(dir, "seated");

        // a drive, then the reset: its button, its dialog (Enter says yes) and the car somewhere else afterwards
        // a slow start car on a straight street changes the picture little at first: hold on until it shows, at most 10 s
        var driven = parked;
        x.Xdo("keydown", "w");
        try
        {
            for (var t = 0; t < 10 && driven.ChangedFrom(parked) <= 0.1; t++)
            {
                Thread.Sleep(1000);
                driven = x.Shot(window);
            }
        }
        finally { x.Xdo("keyup", "w"); }
        driven.Keep(dir, "driven");
        Assert.True(driven.ChangedFrom(parked) > 0.1, $"holding W for 10 s barely changed the view ({driven.ChangedFrom(parked):P0}): the car did not drive; see {dir}");
        x.WaitFor(dir, window, ResetOffered, 20, "reset-button", "the reset button while driving");
        var beforeReset = Settle(x, window);
        x.Xdo("key", "r");
        x.WaitFor(dir, window, p => !Hud(p), 20, "reset-dialog", "the reset dialog over the HUD");
        Thread.Sleep(500);
        x.Xdo("key", "Return");
        x.WaitFor(dir, window, Driving, 60, "reset-done", "the driving controls back after the reset");
        var reset = Settle(x, window).Keep(dir, "reset");
        Assert.True(reset.ChangedFrom(beforeReset) > 0.2, $"the reset left the view as it was ({reset.ChangedFrom(beforeReset):P0}); see {dir}");

        // pull away and let go of everything: the car rolls to a stop and offers the exit, no handbrake needed
        Hold(x, "w", 2);
        x.WaitFor(dir, window, CarOffered, 60, "stopped", "the exit button once the car stopped by itself");
        x.Xdo("key", "f");
        x.WaitFor(dir, window, OnFoot, 20, "out-of-the-car", "the walking controls after F");
        x.WaitFor(dir, window, CarOffered, 20, "beside-the-car", "the enter button beside the car");
        x.Xdo("key", "f");
        x.WaitFor(dir, window, Driving, 20, "back-in", "the driving controls after F again");

        x.Close(window);
        if (!game.WaitForExit(60_000)) Assert.Fail("the game did not quit within 60 s of its close button");
        Assert.Equal(0, game.ExitCode);
        Directory.Delete(dir, true);
    }

    static void Hold(VirtualDisplay x, string key, double seconds)
    {
        x.Xdo("keydown", key);
        try { Thread.Sleep(TimeSpan.FromSeconds(seconds)); }
        finally { x.Xdo("keyup", key); }
    }

    /// <summary>Walks with <paramref name="key"/> until the zone's button shows, lets go, and once the picture has settled
    /// steps back with <paramref name="back"/> (0.6 s at a time: the walk needs a moment to get going) while the walk stands past the zone.</summary>
    void WalkInto(VirtualDisplay x, ulong window, string key, string back, Func<Picture, bool> offered, double seconds, string name, string what)
    {
        x.Xdo("keydown", key);
        try
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(seconds) && !offered(x.Shot(window))) Thread.Sleep(50);
        }
        finally { x.Xdo("keyup", key); }
        var shot = Settle(x, window);
        for (var step = 0; step < 16 && !offered(shot); step++)
        {
            Hold(x, back, 0.6);
            shot = Settle(x, window);
        }
        shot.Keep(dir, name);
        if (!offered(shot)) Assert.Fail($"walking did not bring {what}; see {dir}/{name}.png");
    }

    /// <summary>The picture once two frames 0.4 s apart agree (the avatar stands, the game has drawn what it was told).</summary>
    static Picture Settle(VirtualDisplay x, ulong window)
    {
        var clock = Stopwatch.StartNew();
        var last = x.Shot(window);
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            Thread.Sleep(400);
            var now = x.Shot(window);
            if (now.ChangedFrom(last) < 0.01) return now;
            last = now;
        }
        return last;
    }

    // the HUD at 1280×720: the map and menu buttons up top, the walking stick's knob bottom left on foot
    static bool Hud(Picture p) => LightGrey(p.Pixel(63, 63)) && LightGrey(p.Pixel(1216, 63));

    static bool OnFoot(Picture p) => Hud(p) && LightGrey(p.Pixel(180, 540));

    static bool Driving(Picture p) => Hud(p) && !LightGrey(p.Pixel(180, 540)) && ResetOrHeadlights(p);

    static bool ResetOrHeadlights(Picture p) => Ring(p, 1203, 277, 33, 3) > 0.7;

    // the buttons that come and go under the clock: enter/exit, the action button beside it, reset below them
    static bool CarOffered(Picture p) => Hud(p) && Ring(p, 1193, 180, 42, 3) > 0.7;

    static bool ActionOffered(Picture p) => Hud(p) && Ring(p, 1087, 180, 42, 3) > 0.7;

    static bool ResetOffered(Picture p) => Hud(p) && Ring(p, 1117, 277, 33, 3) > 0.7;

    // the garage's screen: the card's dark panel down the left side, where the minimap and the street were
    static bool Garage(Picture p) => Dark(p.Pixel(35, 110)) && Dark(p.Pixel(380, 560));

    static bool Dark((byte R, byte G, byte B) c) => c.R < 45 && c.G < 50 && c.B < 60;

    /// <summary>The share of directions in which a circle (radius ± spread) crosses a button's rim: light (grey or gold,
    /// not the sky's blue) with the button's darker face just inside.</summary>
    static double Ring(Picture p, int cx, int cy, int radius, int spread)
    {
        int all = 0, lit = 0;
        for (var a = 0; a < 360; a += 15)
        {
            var cos = Math.Cos(a * Math.PI / 180);
            var sin = Math.Sin(a * Math.PI / 180);
            var rim = false;
            for (var r = radius - spread; r <= radius + spread && !rim; r++)
            {
                var c = p.Pixel(cx + (int)Math.Round(r * cos), cy + (int)Math.Round(r * sin));
                var inner = p.Pixel(cx + (int)Math.Round((r - 7) * cos), cy + (int)Math.Round((r - 7) * sin));
                rim = c.R > 190 && c.G > 160 && c.B < c.R + 20 && Lum(inner) < Lum(c) - 50;
            }
            all++;
            if (rim) lit++;
        }
        return (double)lit / all;
    }

    static int Lum((byte R, byte G, byte B) c) => (c.R + c.G + c.B) / 3;

    static bool LightGrey((byte R, byte G, byte B) c) =>
        c.R > 200 && c.G > 200 && c.B > 200 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 16;
}
