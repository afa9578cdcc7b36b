using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Vantreo.Engine.Raylib;

/// <summary>
/// Hears every key and mouse button event of the window as it happens, in order. The window library folds the events
/// of one frame into a held state, so a click whose press and release both land between two frames leaves no trace
/// there; this tap sits in front of the library's own handlers (which still run), keeps the events in a ring, and the
/// input poll plays them into <see cref="InputState"/>. The window library is built into the native raylib file
/// without exported names, so its setter functions are found through the file's symbol table. Where that fails
/// (another platform, a stripped build) <see cref="Installed"/> stays false and the poll reads the held state instead.
/// </summary>
internal static unsafe class GlfwEventTap
{
    const int Release = 0, Press = 1;
    const int RingSize = 512;

    struct Event
    {
        public bool Mouse, Down;
        public int Code;
    }

    static readonly Event[] ring = new Event[RingSize];
    static int head, count;
    static delegate* unmanaged<nint, int, int, int, void> previousMouse;
    static delegate* unmanaged<nint, int, int, int, int, void> previousKey;

    public static bool Installed { get; private set; }

    /// <summary>Installs the tap on the open window; logs one line and leaves <see cref="Installed"/> false when it cannot.</summary>
    public static void Install()
    {
        if (Installed) return;
        try
        {
            if (!OperatingSystem.IsLinux()) return;
            var path = LoadedLibraryPath("libraylib.so");
            if (path == null) { Log.Info("Input: the window library could not be located; quick clicks may be missed."); return; }
            var symbols = ElfSymbols(path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols.Count < 3) { Log.Info("Input: the window library carries no symbol table; quick clicks may be missed."); return; }
            var lib = NativeLibrary.Load(path);
            var bias = NativeLibrary.GetExport(lib, "GetWindowHandle") - (nint)symbols["GetWindowHandle"];
            var setMouse = (delegate* unmanaged<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var setKey = (delegate* unmanaged<nint, nint, nint>)(bias + (nint)symbols["glfwSetKeyCallback"]);
            var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            if (window == 0) return;
            previousMouse = (delegate* unmanaged<nint, int, int, int, void>)setMouse(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton);
            previousKey = (delegate* unmanaged<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey);
            Installed = true;
        }
        catch (Exception e)
        {
            // whatever goes wrong here, the game plays on with the held-state reading
            Log.Info($"Input: could not listen to the window's events ({e.Message}); quick clicks may be missed.");
        }
    }

    /// <summary>Plays the events heard since the last call into the input state, oldest first.</summary>
    public static void Drain(InputState input)
    {
        while (count > 0)
        {
            var e = ring[head];
            head = (head + 1) % RingSize;
            count--;
            if (e.Mouse) input.QueueMouseButton((MouseButton)e.Code, e.Down);
            else input.QueueKey((Key)e.Code, e.Down);
        }
    }

    static void Push(bool mouse, int code, bool down)
    {
        if (count == RingSize) { head = (head + 1) % RingSize; count--; }
        ring[(head + count) % RingSize] = new Event { Mouse = mouse, Code = code, Down = down };
        count++;
    }

    [UnmanagedCallersOnly]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // mouse buttons 0..2 are left, right, middle, as ours
        if (button is >= 0 and <= 2 && action is Press or Release) Push(true, button, action == Press);
        if (previousMouse != null) previousMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // the window library's key codes are the ones our keys use; repeats are not new presses
        if (key > 0 && key < InputState.KeyCount && action is Press or Release) Push(false, key, action == Press);
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
    }

    static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }

    /// <summary>Values of the named symbols from an ELF64 file's full symbol table (local symbols included).</summary>
    static Dictionary<string, ulong> ElfSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var shoff = (long)U64(data, 0x28);
        var shentsize = U16(data, 0x3A);
        var shnum = U16(data, 0x3C);
        for (var i = 0; i < shnum; i++)
        {
            var sh = shoff + (long)i * shentsize;
            if (sh + 64 > data.Length) break;
            if (U32(data, sh + 4) != 2) continue; // SHT_SYMTAB
            var offset = (long)U64(data, sh + 0x18);
            var size = (long)U64(data, sh + 0x20);
            var link = U32(data, sh + 0x28);
            var entsize = (long)U64(data, sh + 0x38);
            var strSh = shoff + (long)link * shentsize;
            var strOffset = (long)U64(data, strSh + 0x18);
            if (entsize < 24 || offset + size > data.Length) break;
            for (var s = offset; s + entsize <= offset + size; s += entsize)
            {
                var nameAt = strOffset + U32(data, s);
                if (nameAt >= data.Length) continue;
                var end = Array.IndexOf(data, (byte)0, (int)nameAt);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(data, (int)nameAt, end - (int)nameAt);
                if (Array.IndexOf(names, name) >= 0 && U64(data, s + 8) != 0) found[name] = U64(data, s + 8);
            }
        }
        return found;
    }

    static ushort U16(byte[] d, long at) => Unsafe.ReadUnaligned<ushort>(ref d[at]);
    static uint U32(byte[] d, long at) => Unsafe.ReadUnaligned<uint>(ref d[at]);
    static ulong U64(byte[] d, long at) => Unsafe.ReadUnaligned<ulong>(ref d[at]);
}
