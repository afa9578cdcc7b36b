using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Bench;

/// <summary>
/// The real town loaded headless for a measuring run, as a player past the tutorial, with its save in a throwaway
/// data folder that goes when the run is disposed.
/// </summary>
sealed class BenchTown : IDisposable
{
    readonly string data;

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public GameManager Game { get; }

    /// <param name="folder">Name stem of the throwaway data folder.</param>
    /// <param name="frameTime">Seconds per frame of the headless host.</param>
    public BenchTown(string folder, float frameTime)
    {
        data = DataFolder.CreateThrowaway(folder);
        try
        {
            Host = new HeadlessHost(frameTime, dataPath: data, keepDataFolder: true);
            Host.Runtime.SetService(new NewGameStart { tutorialDone = true });
            Host.Runtime.RegisterScene(1, "town", s => TownScene.Build(s, TownData.Load));
            Scene = Host.Runtime.LoadScene(1);
            var gm = Scene.FindComponent<GameManager>(true)!;
            Game = gm;
            Host.Until("loaded", () => gm.progressManager!.loaded, 10f);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Host?.Dispose();
        GameManager.Instance = null;
        try { Directory.Delete(data, true); }
        catch (IOException) { }
    }
}
