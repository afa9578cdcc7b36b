/*
 * Finds OpenGL entry points at run time and keeps them as static function pointers beside the GL
 * constants passed to them. Load runs its lookups once and must come before any pointer is called;
 * it sends each name through Proc, which reads raylib's own loader first and falls back to
 * PlatformProc, which asks the system's GL library. A name found in neither place leaves its
 * pointer null, so callers test CanBlit before drawing offscreen.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap (multisampled render buffers, a filtered blit), looked up once the window's
/// context exists. Each is null where the driver lacks it; callers then draw without what it gives.
/// </summary>
static unsafe class GlFunctions
{
    public const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    /// <summary>
    /// The first is a mask bit saying which buffer a blit copies; the other two are its filter
    /// argument.
    /// </summary>
    public const int ColorBufferBit = 0x4000, Nearest = 0x2600, Linear = 0x2601;
    public const int MaxSamples = 0x8D57;
    const int FramebufferComplete = 0x8CD5;

    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<int, uint, void> BindRenderbuffer;
    /// <summary>
    /// Arguments in order: target, samples, internal format, width, height.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<int, uint, void> BindFramebuffer;
    public static delegate* unmanaged<int, int> CheckFramebufferStatus;
    /// <summary>
    /// Takes the source corners x0, y0, x1, y1, then the same four for the destination, then the
    /// buffer mask and the filter.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
    public static delegate* unmanaged<int, int*, void> GetIntegerv;

    static bool loaded;

    /// <summary>Render buffers, framebuffers and the blit: enough for an offscreen 3D view.</summary>
    public static bool CanBlit => BlitFramebuffer != null && GenFramebuffers != null && BindFramebuffer != null && CheckFramebufferStatus != null
        && GenRenderbuffers != null && BindRenderbuffer != null && RenderbufferStorageMultisample != null && FramebufferRenderbuffer != null;

    /// <summary>The most samples a render buffer may have (0 where multisampling is missing).</summary>
    public static int SampleLimit { get; private set; }

    /// <summary>
    /// Calls through the pointer without a null test, so check CanBlit first. It judges the
    /// framebuffer currently bound to the target.
    /// </summary>
    public static bool Complete(int target) => CheckFramebufferStatus(target) == FramebufferComplete;

    /// <summary>Looks the functions up; call with the window's context current.</summary>
    public static void Load()
    {
        if (loaded) return;
        // Set before the lookups, so a driver that lacks functions is searched, and warned about,
        // only once.
        loaded = true;
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Proc("glRenderbufferStorageMultisample");
        FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Proc("glFramebufferRenderbuffer");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteFramebuffers");
        BindFramebuffer = (delegate* unmanaged<int, uint, void>)Proc("glBindFramebuffer");
        CheckFramebufferStatus = (delegate* unmanaged<int, int>)Proc("glCheckFramebufferStatus");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Proc("glBlitFramebuffer");
        GetIntegerv = (delegate* unmanaged<int, int*, void>)Proc("glGetIntegerv");
        if (GetIntegerv != null)
        {
            // Starts at 0, so the limit stays 0 if the query writes nothing.
            var n = 0;
            GetIntegerv(MaxSamples, &n);
            SampleLimit = Math.Max(0, n);
        }
        if (!CanBlit) Log.Warning("This OpenGL driver lacks framebuffer blits; the 3D view is drawn at the window's size without multisampling.");
    }

    /// <summary>
    /// Library handles with three states: zero means not tried yet, -1 means loading failed and is
    /// not tried again, anything else is a usable handle.
    /// </summary>
    static IntPtr library, platformGl;

    static IntPtr Proc(string name)
    {
        // raylib's own GL loader keeps every entry point it found in exported pointers
        if (library == IntPtr.Zero && !NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out library)) library = -1;
        if (library != -1 && NativeLibrary.TryGetExport(library, "glad_" + name, out var slot))
        {
            // The export is the address of a variable holding the function pointer, hence the
            // extra read: glBlitFramebuffer is read out of glad_glBlitFramebuffer. An empty
            // variable falls through to the platform lookup.
            var p = *(IntPtr*)slot;
            if (p != IntPtr.Zero) return p;
        }
        return PlatformProc(name);
    }

    static IntPtr PlatformProc(string name)
    {
        var file = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (platformGl == IntPtr.Zero && !NativeLibrary.TryLoad(file, out platformGl)) platformGl = -1;
        if (platformGl == -1) return IntPtr.Zero;
        // Plain exports come first because wglGetProcAddress does not return the old core
        // functions, such as glGetIntegerv, which opengl32.dll exports itself.
        if (NativeLibrary.TryGetExport(platformGl, name, out var direct)) return direct;
        var loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        // On macOS the framework's exports are the only source, so a miss there is final.
        if (OperatingSystem.IsMacOS() || !NativeLibrary.TryGetExport(platformGl, loader, out var get)) return IntPtr.Zero;
        // The loader wants a zero-terminated byte string; this unmanaged copy is freed in the
        // finally block even if the call throws.
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            var p = ((delegate* unmanaged<IntPtr, IntPtr>)get)(text);
            // the Windows loader answers 1, 2, 3 or -1 for names it does not have
            return (long)p is >= -1 and <= 3 ? IntPtr.Zero : p;
        }
        finally { Marshal.FreeCoTaskMem(text); }
    }
}
