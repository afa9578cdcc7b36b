/*
 * Starts the game as a child process without a virtual display and judges it by exit code and
 * printed text. Code 0 is success, 2 a refused argument and 3 a display that is absent or cannot
 * be reached. Changing a code or a quoted phrase in the game breaks these tests.
 */
namespace Vantreo.Window.Tests;

public class CommandLineTests
{
    [Fact]
    public void Without_a_display_it_says_so_and_fails_without_crashing()
    {
        var r = GameProcess.Run(["--scene", "orientation", "--frames", "1"], withDisplay: false,
            env: new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("needs a display", r.Errors);
    }

    [Fact]
    public void An_unreachable_display_is_reported_not_crashed_on()
    {
        var r = GameProcess.Run(["--scene", "orientation", "--frames", "1"], withDisplay: false,
            env: new() { ["DISPLAY"] = ":4711", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("cannot reach the display ':4711'", r.Errors);
    }

    /// <summary>
    /// DISPLAY and WAYLAND_DISPLAY are null here too, yet the code must be 2 and not 3: arguments,
    /// scene names included, have to be checked before a display is looked for.
    /// </summary>
    [Theory]
    [InlineData("--size", "12x", "--size")]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--vsync", "maybe", "--vsync")]
    [InlineData("--fps-cap", "-3", "--fps-cap")]
    [InlineData("--bogus", "1", "unknown option")]
    [InlineData("--scene", "nowhere", "no scene named 'nowhere'")]
    public void Bad_arguments_are_refused_with_a_reason(string flag, string value, string expected)
    {
        var r = GameProcess.Run([flag, value], withDisplay: false, env: new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(expected, r.Errors);
    }

    [Fact]
    public void Players_see_the_game_scenes_and_developers_every_scene()
    {
        var r = GameProcess.Run(["--list-scenes"], withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        // The player list must match exactly and in order, so a new public scene has to be added
        // here; the developer list is only searched for three names.
        Assert.Equal(new[] { "menu", "town" }, r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var dev = GameProcess.Run(["--list-scenes", "--dev"], withDisplay: false);
        Assert.Equal(0, dev.ExitCode);
        Assert.Contains("demo", dev.Output);
        Assert.Contains("orientation", dev.Output);
        Assert.Contains("town", dev.Output);
    }
}
