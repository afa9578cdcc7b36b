using System.Runtime.CompilerServices;
using Vantreo.Engine;

namespace Vantreo.Engine.Raylib;

/// <summary>
/// Plugs the UI, input and sound into the desktop frame as soon as the desktop backend is loaded: devices are read
/// before each frame, canvases are rebuilt and sound is mixed after it, world canvases are drawn in each camera's
/// 3D pass and screen canvases last. The shipped fonts are loaded on the first frame.
/// </summary>
public static class UiBackend
{
    static bool installed;
    static readonly HashSet<Runtime> fontsLoaded = new();
    static FontSet? fonts;
    static bool fontsTried;

#pragma warning disable CA2255 // the desktop backend wires its own modules into its frame hooks
    [ModuleInitializer]
    internal static void AutoInstall() => Install();
#pragma warning restore CA2255

    /// <summary>Adds the hooks (once).</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        FrameHooks.PollInput.Add(Poll);
        FrameHooks.AfterTick.Add(AfterTick);
        FrameHooks.World3D.Add(UiRenderer.DrawWorld);
        FrameHooks.Screen2D.Add(UiRenderer.DrawScreen);
        FrameHooks.Shutdown.Add(Shutdown);
    }

    static void Poll(Runtime runtime)
    {
        if (!fontsLoaded.Contains(runtime))
        {
            fontsLoaded.Add(runtime);
            if (!fontsTried)
            {
                fontsTried = true;
                try { fonts = UiFontLoader.LoadDefault(); }
                catch (Exception e) { Log.Exception(e, "loading the UI fonts"); }
            }
            if (fonts != null) UiSystem.Get(runtime).Fonts = fonts;
        }
        RaylibInput.Poll(runtime);
    }

    static void AfterTick(Runtime runtime)
    {
        UiRenderer.Rebuild(runtime);
        RaylibAudio.AfterTick(runtime);
    }

    static void Shutdown(Runtime runtime)
    {
        RaylibAudio.Shutdown(runtime);
        UiTextureCache.Clear();
    }
}
