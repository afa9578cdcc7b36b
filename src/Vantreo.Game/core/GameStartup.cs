using System.Runtime.CompilerServices;

namespace Vantreo.Game;

/// <summary>
/// What the game hands the engine before any of its scenes is built: its icons for the shared atlas and its shader
/// properties and surface variants. Runs once, as soon as the game's code is loaded.
/// </summary>
static class GameStartup
{
#pragma warning disable CA2255 // the game's own start-up, whichever host (window, measuring run, tests) loads it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Run()
    {
        GameIconArt.Register();
        GameShading.Register();
    }
}
