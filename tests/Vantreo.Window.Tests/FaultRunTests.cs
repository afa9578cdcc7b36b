/*
 * Runs the game on a virtual display, puts it in trouble from outside, and checks how it ends.
 * Evidence comes from the exit code, GameLog.txt and save.pmd in the data folder, and a screenshot
 * whose pixels show the error dialog. Every test works in subfolders of one temporary folder,
 * which Dispose removes.
 */
using System.Diagnostics;
using Vantreo.Game;

namespace Vantreo.Window.Tests;

/// <summary>The real game as a child process under faults: a quit signal, a second copy on the same data folder, town
/// data it cannot be built from.</summary>
public sealed class FaultRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and no
    /// saves or logs carry over.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-faults-" + Guid.NewGuid().ToString("N"));

    public FaultRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException, such as from a file still in use, must not fail a test that has already
        // passed; other exceptions still surface.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_closes_the_game_the_way_its_close_button_does_and_saves(string signal)
    {
        // When either tool is missing the case ends here and counts as passed.
        if (GameProcess.XvfbRun == null || VirtualDisplay.Xdotool == null) return;
        var data = Path.Combine(dir, signal);
        Directory.CreateDirectory(data);
        using var x = VirtualDisplay.Start();
        using var game = x.StartGame(data, "--scene", "town", "--tutorial-done");
        // The signal must wait for this line: sent earlier, it could reach a game that has no play
        // to save yet.
        WaitForLog(data, "New game started.", 120);

        // The kill command can send TERM or INT, which a process can handle; Process.Kill would
        // end the game outright on Linux, with no chance to save.
        using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString()])) kill.WaitForExit();
        if (!game.WaitForExit(60_000)) Assert.Fail($"the game did not end within 60 s of SIG{signal}");
        // Unlike the timed overload, this one also waits for the handlers of redirected output to
        // finish.
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        var log = File.ReadAllText(Path.Combine(data, "GameLog.txt"));
        Assert.Contains($"Asked to quit by SIG{signal}", log);
        var save = Path.Combine(data, "save.pmd");
        Assert.True(File.Exists(save), $"SIG{signal} lost the play: no quit save; log: {log}");
        // Decoding the file shows that the save is readable and has content, not just that it
        // exists.
        Assert.NotEmpty(SaveFormat.Decode(File.ReadAllBytes(save)));
    }

    [WindowFact]
    public void A_second_game_on_the_same_data_folder_says_so_and_quits_leaving_the_first_ones_save_alone()
    {
        if (VirtualDisplay.Xdotool == null) return;
        var data = Path.Combine(dir, "shared");
        Directory.CreateDirectory(data);
        using var x = VirtualDisplay.Start();
        using var first = x.StartGame(data, "--scene", "demo");
        // The handle is not kept; finding the first game's window before the second starts makes
        // the second the one that meets a folder in use.
        x.FindWindow();
        var shot = Path.Combine(dir, "second.png");

        // on the same display, so the exit code is the game's own and not xvfb-run's
        using var second = x.StartGame(data, "--scene", "town", "--screenshot", shot, "--frames", "40");
        AssertEnds(second, FaultScreen.FolderInUseExitCode);
        // Both games share this data folder, so the second one's error is looked for in the common
        // log.
        Assert.Contains("Error: The game is already running", File.ReadAllText(Path.Combine(data, "GameLog.txt")));
        Assert.True(ShowsTheDialog(PngImage.Load(shot)), $"no dialog in {shot}");
        // Neither game may leave a save: the first runs the demo scene and the second must quit
        // before writing one.
        Assert.False(File.Exists(Path.Combine(data, "save.pmd")));
        Assert.False(first.HasExited);
    }

    [WindowFact]
    public void Town_data_the_game_cannot_be_built_from_gives_an_error_screen_a_log_line_and_a_failing_exit()
    {
        var content = Path.Combine(dir, "content-root");
        Directory.CreateDirectory(Path.Combine(content, "content", "town"));
        // only the broken file: everything else comes from the copies built into the game
        File.WriteAllText(Path.Combine(content, "content", "town", "roads.json"), "{ \"nodes\": [ {\"id\": ");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var shot = Path.Combine(dir, "broken.png");

        if (VirtualDisplay.Xdotool == null) return;
        using var x = VirtualDisplay.Start();
        // VANTREO_CONTENT_ROOT points the game at the folder holding the cut-off roads.json.
        using var game = x.StartGame(data, new Dictionary<string, string> { ["VANTREO_CONTENT_ROOT"] = content }, "--scene", "town", "--screenshot", shot, "--frames", "40");
        AssertEnds(game, FaultScreen.BrokenContentExitCode);
        var log = File.ReadAllText(Path.Combine(data, "GameLog.txt"));
        Assert.Contains("Error: The game could not start: Some of the game's files are damaged: content/town/roads.json", log);
        Assert.True(ShowsTheDialog(PngImage.Load(shot)), $"no error screen in {shot}");
    }

    [WindowFact]
    public void A_damaged_font_falls_back_to_the_built_in_copy_instead_of_crashing()
    {
        var content = Path.Combine(dir, "font-root");
        Directory.CreateDirectory(Path.Combine(content, "assets", "fonts"));
        var font = File.ReadAllBytes(ShippedFont());
        // The fixed seed repeats the same damage on each run.
        var rng = new Random(3);
        // Random.Next excludes its upper bound, so the writes land on bytes 12 to 1199 and the
        // first 12 stay intact. Offsets can repeat, so at most 400 bytes change.
        for (var i = 0; i < 400; i++) font[rng.Next(12, 1200)] = (byte)rng.Next(256);
        File.WriteAllBytes(Path.Combine(content, "assets", "fonts", "DejaVuSans.ttf"), font);
        var shot = Path.Combine(dir, "menu.png");

        if (VirtualDisplay.Xdotool == null) return;
        var data = Path.Combine(dir, "font-data");
        Directory.CreateDirectory(data);
        using var x = VirtualDisplay.Start();
        using var game = x.StartGame(data, new Dictionary<string, string> { ["VANTREO_CONTENT_ROOT"] = content }, "--scene", "menu", "--screenshot", shot, "--frames", "40");
        AssertEnds(game, 0);
        Assert.Contains("Warning: Font 'assets/fonts/DejaVuSans.ttf' is damaged", File.ReadAllText(Path.Combine(data, "GameLog.txt")));
        Assert.True(File.Exists(shot));
    }

    /// <summary>
    /// Climbs from the test's output folder towards the root and takes the first parent that holds
    /// the font, so it works at any build depth; Parent is null at the root, which ends the loop.
    /// </summary>
    static string ShippedFont()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "assets", "fonts", "DejaVuSans.ttf");
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("DejaVuSans.ttf");
    }

    static void AssertEnds(Process game, int exitCode)
    {
        if (!game.WaitForExit(120_000)) Assert.Fail("the game did not end within 120 s");
        game.WaitForExit();
        Assert.Equal(exitCode, game.ExitCode);
    }

    /// <summary>
    /// Looks every half second and fails once the limit has passed. The file is checked for first
    /// because the game may not have created its log yet.
    /// </summary>
    static void WaitForLog(string data, string line, int seconds)
    {
        var file = Path.Combine(data, "GameLog.txt");
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(file) && File.ReadAllText(file).Contains(line)))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) Assert.Fail($"\"{line}\" not in the log within {seconds} s");
            Thread.Sleep(500);
        }
    }

    // the dark dialog panel in the middle and its lit "Close the game" button
    static bool ShowsTheDialog(PngImage p)
    {
        // Both points are fixed screen positions, so a change to the window size, the dialog's
        // layout or its colours means new numbers here. The button must be strongly red: (230, 90,
        // 40) passes, a grey (210, 210, 210) does not.
        var panel = p.Pixel(640, 420);
        var button = p.Pixel(860, 470);
        return panel.R < 60 && panel.G < 60 && panel.B < 70 && button.R > 200 && button.G < 120 && button.B < 60;
    }
}
