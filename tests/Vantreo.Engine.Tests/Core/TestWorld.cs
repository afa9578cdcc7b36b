/*
 * Gives the engine tests a small world to drive and a probe to read. A test creates the world with
 * a chosen frame time, adds components to its scene, runs frames through the host and then checks
 * the probe's journal, where list order is call order. The world owns its host and disposes it, so
 * tests hold the world in a using declaration.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

/// <summary>A headless host with an empty active scene.</summary>
sealed class TestWorld : IDisposable
{
    public TestWorld(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime);
        Scene = Host.Runtime.CreateScene("test");
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public Runtime Runtime => Host.Runtime;

    public T Add<T>(string name = "obj") where T : Component, new() => Scene.CreateObject(name).AddComponent<T>();

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
class Recorder : Component
{
    public List<string> journal = new();
    public string id = "r";

    /// <summary>
    /// The id is read when the entry is written, so changing it affects only later entries.
    /// </summary>
    void Note(string what) => journal.Add($"{id}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnPhysicsStep() => Note("step");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroyed() => Note("destroy");
    protected internal override void OnApplicationQuit() => Note("quit");
}
