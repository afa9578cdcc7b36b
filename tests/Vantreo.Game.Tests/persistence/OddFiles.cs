using System.Runtime.InteropServices;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

/// <summary>Puts things that are not plain files where the game expects one, and catches the log lines about them.</summary>
static partial class OddFiles
{
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);

    /// <summary>A pipe, a folder or a link to an endless device at the path; false where this system cannot make it.</summary>
    public static bool Make(string path, string kind)
    {
        switch (kind)
        {
            case "pipe": return OperatingSystem.IsLinux() && MakeFifo(path, 0x1B6) == 0;
            case "folder": Directory.CreateDirectory(path); return true;
            case "endless device":
                if (!File.Exists("/dev/zero")) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="action"/> on another thread, failing the test if it does not end (a pipe opened the
    /// ordinary way blocks for good), and returns the warnings and errors it logged.</summary>
    public static async Task<List<string>> WithoutHanging(Action action)
    {
        var lines = new List<string>();
        Log.Handler h = (t, m, _) => { if (t >= LogType.Warning) lock (lines) lines.Add(m); };
        Log.MessageLogged += h;
        try { await Task.Run(action).WaitAsync(TimeSpan.FromSeconds(20)); }
        finally { Log.MessageLogged -= h; }
        return lines;
    }
}
