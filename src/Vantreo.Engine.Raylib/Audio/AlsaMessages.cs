using System.Runtime.InteropServices;

namespace Vantreo.Engine.Raylib;

/// <summary>
/// Keeps the Linux sound library from writing its own error lines to the console while the audio device is looked
/// for (a machine without a sound card prints dozens); the game logs the outcome itself, in one line.
/// </summary>
internal static unsafe class AlsaMessages
{
    // the library's handler takes a format and its arguments; the extra arguments are simply not read
    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        // loaded for good: the audio backend opens the same library later and keeps this handler
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<nint, int>)set)((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore);
    }
}
