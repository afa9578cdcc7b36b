namespace Vantreo.Engine;

/// <summary>Where the game keeps its persistent files (save, settings, log, bindings).</summary>
public static class DataFolder
{
    /// <summary>Set this to use another folder (tests, screenshot runs, throwaway sessions).</summary>
    public const string OverrideVariable = "VANTREO_DATA_DIR";

    /// <summary>$VANTREO_DATA_DIR, else $XDG_DATA_HOME/Vantreo (~/.local/share/Vantreo) on Linux,
    /// ~/Library/Application Support/Vantreo on macOS, %APPDATA%\Vantreo on Windows.</summary>
    public static string Resolve()
    {
        var custom = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(custom)) return Path.GetFullPath(custom);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Vantreo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Vantreo");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "Vantreo");
    }

    /// <summary>A fresh empty folder under the system temp folder, for runs that must not touch the player's data.</summary>
    public static string CreateThrowaway(string prefix = "vantreo")
    {
        var dir = Path.Combine(Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
