using System.Diagnostics;
using Vantreo.Game;

namespace Vantreo.Window.Tests;

/// <summary>An unreadable saved game: the player sees the recovery dialog over the loading screen and gets out of it into a
/// new game, once with the mouse and once with the keyboard.</summary>
public sealed class SaveRecoveryTests
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-recovery-" + Guid.NewGuid().ToString("N"));

    [PlaythroughFact]
    public void An_unreadable_save_shows_the_dialog_and_Start_a_new_game_works_by_mouse_and_by_keyboard()
    {
        using var x = VirtualDisplay.Start();
        foreach (var by in new[] { "mouse", "keyboard" })
        {
            var data = Path.Combine(dir, by);
            Directory.CreateDirectory(data);
            var save = Path.Combine(data, "save.pmd");
            File.WriteAllBytes(save, RandomBytes(8192));

            using var game = x.StartGame(data, "--scene", "town", "--tutorial-done");
            var window = x.FindWindow();
            x.WaitFor(dir, window, IsDialog, 90, $"{by}-dialog", "the recovery dialog with its two buttons").Keep(dir, $"{by}-dialog");
            if (by == "mouse")
            {
                x.Xdo("mousemove", "507", "490");
                Thread.Sleep(300);
                x.Xdo("mousedown", "1");
                Thread.Sleep(200);
                x.Xdo("mouseup", "1");
            }
            else
            {
                // the pointer is left where the mouse run put it, over the button; a keyboard player's rests elsewhere
                x.Xdo("mousemove", "20", "700");
                x.Xdo("key", "--window", window.ToString(), "Left");
                // a busy machine may take a few frames to draw it
                var lit = Stopwatch.StartNew();
                while (!IsLit(x.Shot(window).Pixel(420, 470)) && lit.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(200);
                Assert.True(IsLit(x.Shot(window).Pixel(420, 470)), "Left did not move to the \"Start a new game\" button");
                x.Xdo("key", "--window", window.ToString(), "Return");
            }
            x.WaitFor(dir, window, IsTown, 90, $"{by}-town", "the town after \"Start a new game\"").Keep(dir, $"{by}-town");

            x.Close(window);
            if (!game.WaitForExit(60_000)) Assert.Fail($"the game did not quit within 60 s of its close button ({by})");
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            // the new game was saved at quit; the damaged file is still there for a look
            Assert.True(File.Exists(save), $"no new save after the quit ({by}); log: {Log(data)}");
            Assert.NotEmpty(SaveFormat.Decode(File.ReadAllBytes(save)));
            Assert.Single(Directory.GetFiles(data, "save.pmd.corrupt-*"));
        }
        Directory.Delete(dir, true);
    }

    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(15).NextBytes(b);
        return b;
    }

    static string Log(string data)
    {
        var f = Path.Combine(data, "GameLog.txt");
        return File.Exists(f) ? File.ReadAllText(f) : "(no GameLog.txt)";
    }

    // the dark dialog panel in the middle, a grey "Start a new game" button on the left and the lit "Close the game" on the right
    static bool IsDialog(Picture p) => IsDark(p.Pixel(640, 420)) && IsDark(p.Pixel(330, 200)) && IsButtonGrey(p.Pixel(420, 470)) && IsLit(p.Pixel(860, 470));

    static bool IsButtonGrey((byte R, byte G, byte B) c) =>
        c.R is > 60 and < 140 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 24;

    // the town's on-screen controls: the map and menu buttons up top and the walking stick's knob
    static bool IsTown(Picture p) => IsLight(p.Pixel(63, 63)) && IsLight(p.Pixel(1216, 63)) && IsLight(p.Pixel(180, 540)) && !IsDark(p.Pixel(640, 420));

    static bool IsDark((byte R, byte G, byte B) c) => c.R < 60 && c.G < 60 && c.B < 70;

    static bool IsLight((byte R, byte G, byte B) c) =>
        c.R > 200 && c.G > 200 && c.B > 200 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 16;

    static bool IsLit((byte R, byte G, byte B) c) => c.R > 200 && c.G < 120 && c.B < 60;
}
