/*
 * Sets up a headless host with one physics scene, so that a test can place colliders and bodies,
 * advance time and look at the outcome. The helper methods add objects to that scene, Steps runs
 * the host's frames, and World gives the same scene's physics for queries. Probe is a component a
 * test can put on an object to tally the trigger and collision calls it receives. Disposing the
 * scene disposes the host, so callers hold it in a using declaration.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Physics;

/// <summary>A small headless world: ground, boxes, balls and a probe that records trigger and collision calls.</summary>
sealed class PhysicsScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Scene Scene;

    /// <summary>
    /// With the default 0.02 s frame, 50 frames make one second; the tests' frame counts rest on
    /// that.
    /// </summary>
    public PhysicsScene(float frameTime = 0.02f)
    {
        Log.ConsoleLevel = LogType.Error;
        Host = new HeadlessHost(frameTime);
        Scene = Host.Runtime.CreateScene("physics");
    }

    public PhysicsWorld World => Scene.Physics;

    public SceneObject Ground(float size = 100f, float top = 0f)
    {
        var o = Scene.CreateObject("Ground");
        o.Tag = "Ground";
        // The box is 1 m thick, so its centre sits half a metre under the wanted surface: top 0
        // gives a box from -1 to 0.
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(size, 1f, size));
        return o;
    }

    public SceneObject StaticBox(string name, Vector3 center, Vector3 size, int layer = 0, Quaternion? rotation = null)
    {
        var o = Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        if (rotation is { } r) o.Transform.Rotation = r;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    public RigidBody DynamicBox(string name, Vector3 center, Vector3 size, float mass = 1f)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o.AddComponent<RigidBody>(r => r.Mass = mass);
    }

    public SceneObject TriggerBox(string name, Vector3 center, Vector3 size)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        return o;
    }

    public void Steps(int n) => Host.Frames(n);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records what an object hears.</summary>
sealed class Probe : Component
{
    public readonly List<string> Calls = new();
    public readonly List<TriggerExitCause> ExitCauses = new();
    public int Enters, Stays, Exits, CollisionEnters, CollisionStays, CollisionExits;
    /// <summary>
    /// Largest impulse over enter and stay calls alike; it only grows, so a light touch after a
    /// hard landing leaves it unchanged.
    /// </summary>
    public float MaxImpulse;
    public Vector3 LastNormal;

    protected internal override void OnTriggerEnter(TriggerContact c) { Enters++; Calls.Add("enter " + c.OtherObject.Name); }
    protected internal override void OnTriggerStay(TriggerContact c) => Stays++;
    protected internal override void OnTriggerExit(TriggerContact c) { Exits++; ExitCauses.Add(c.ExitCause); Calls.Add("exit " + c.OtherObject.Name); }
    protected internal override void OnCollisionEnter(Collision c) { CollisionEnters++; Note(c); }
    protected internal override void OnCollisionStay(Collision c) { CollisionStays++; Note(c); }
    protected internal override void OnCollisionExit(Collision c) => CollisionExits++;

    void Note(Collision c)
    {
        MaxImpulse = MathF.Max(MaxImpulse, c.Impulse.Length());
        // A call without contacts keeps the last known normal instead of reading an empty list.
        if (c.ContactCount > 0) LastNormal = c.Contacts[0].Normal;
    }
}
