using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Models;

namespace Vantreo.Game;

/// <summary>
/// Gives the town's ambient props their behaviour as the scenery builds them: doors and barriers that open, flocks,
/// drifting clouds, beach-goers, and the test helicopter.
/// </summary>
public static class TownAmbient
{
    static readonly Color DoorWood = Color.FromHex("#8b5a2b"), GaragePanel = Color.FromHex("#d9d9d9"), BarrierRed = Color.FromHex("#e63946"),
        Post = Color.FromHex("#6d727a"), BirdColour = Color.FromHex("#3a3a40");

    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    /// <summary>A door's moving part hangs on its hinge: a door on its side edge, a garage door on its top edge, a
    /// barrier's arm on its post. The opener turns each about the axis its kind opens on.</summary>
    public static DoorOpener Door(SceneObject o, Door d, Material material)
    {
        var part = o.CreateChild("door");
        var mb = new MeshBuilder();
        DoorOpener.Type type;
        Vector3 sensor, offset;
        switch (d.type)
        {
            case "barrier":
                type = DoorOpener.Type.Barrier;
                var post = new MeshBuilder().AddBox(new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 0.3f), Post);
                o.CreateChild("post").AddComponent<MeshRenderer>(r => { r.Mesh = post.Build(d.id + " post"); r.Material = material; });
                // the arm lies along the part's -z, which rests pointing across the way (+x of the barrier)
                part.Transform.LocalPosition = new Vector3(0, 1f, 0);
                part.Transform.LocalRotation = Yaw(-90f);
                mb.AddBox(new Vector3(0, 0, -2.5f), new Vector3(0.15f, 0.15f, 5f), BarrierRed);
                sensor = new Vector3(7f, 3f, 10f);
                offset = new Vector3(2.5f, 1.5f, 0f);
                break;
            case "garageDoor":
                type = DoorOpener.Type.GarageDoor;
                // the panel hangs from its top edge; the part's z runs along that edge
                part.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
                part.Transform.LocalRotation = Yaw(90f);
                mb.AddBox(new Vector3(0, -1.6f, 0), new Vector3(0.12f, 3.2f, 4f), GaragePanel);
                sensor = new Vector3(6f, 3.5f, 12f);
                offset = new Vector3(0f, 1.75f, 0f);
                break;
            default:
                type = DoorOpener.Type.Door;
                mb.AddBox(new Vector3(0.45f, 1.05f, 0), new Vector3(0.9f, 2.1f, 0.08f), DoorWood);
                sensor = new Vector3(2.5f, 2.5f, 5f);
                offset = new Vector3(0.45f, 1.25f, 0f);
                break;
        }
        part.AddComponent<MeshRenderer>(r => { r.Mesh = mb.Build(d.id); r.Material = material; });
        return o.AddComponent<DoorOpener>(x =>
        {
            x.door = part.Transform;
            x.type = type;
            x.isGarageDoor = type == DoorOpener.Type.GarageDoor;
            x.inverted = d.inverted;
            x.SensorSize = sensor;
            x.SensorOffset = offset;
        });
    }

    /// <summary>A handful of birds flapping together along the flock's flight points.</summary>
    public static BirdsController Flock(SceneObject o, SceneObject container, Material material)
    {
        var wings = o.CreateChild("wings");
        var mb = new MeshBuilder();
        var rnd = new Random(o.Name.Length * 7 + 1);
        for (var i = 0; i < 6; i++)
        {
            var at = new Vector3(rnd.NextSingle() * 6f - 3f, rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 6f - 3f);
            foreach (var side in new[] { -1f, 1f })
                mb.Push(at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.35f))
                    .AddBox(new Vector3(side * 0.35f, 0, 0), new Vector3(0.7f, 0.05f, 0.25f), BirdColour).Pop();
        }
        wings.AddComponent<MeshRenderer>(r => { r.Mesh = mb.Build(o.Name + " birds"); r.Material = material; r.ShadowMode = ShadowMode.Off; });
        return o.AddComponent<BirdsController>(b =>
        {
            b.container = container.Transform;
            b.wings = wings.Transform;
        });
    }

    /// <summary>The cloud generator over the middle of the map.</summary>
    public static CloudGenerator Clouds(SceneObject o, Clouds data, Vector2 mapSize, List<Transform> pool)
    {
        o.Transform.Position = new Vector3(mapSize.X * 0.5f, 0f, mapSize.Y * 0.5f);
        return o.AddComponent<CloudGenerator>(c =>
        {
            if (data.area is { Length: 3 } a) c.area = new Vector3(a[0], a[1], a[2]);
            if (data.dir is { Length: 3 } d) c.dir = new Vector3(d[0], d[1], d[2]);
            if (data.scaleMinMax is { Length: 2 } s) c.scaleMinMax = new Vector2(s[0], s[1]);
            c.cloudPool.AddRange(pool);
        });
    }

    /// <summary>How far (at the default quality) a beach-goer is drawn in full, skinned; past it, its stand-in.</summary>
    public const float BeachGoerFarDistance = 35f;

    /// <summary>Two townsfolk who may come to sit or lie at a beach spot.</summary>
    public static BeachGear BeachSpot(SceneObject o, int index)
    {
        var gear = o.AddComponent<BeachGear>();
        var folk = AvatarLook.Townsfolk;
        for (var i = 0; i < 2 && folk.Length > 0; i++)
        {
            var model = AvatarBuilder.Build(o.Scene, folk[(index * 2 + i) % folk.Length], AvatarRole.BeachGoer, o, "Beach-goer");
            model.CombineMesh();
            model.AddPosedFarFigure(BeachGoerFarDistance, "pos");
            model.Transform.LocalPosition = new Vector3(i * 1.2f + 0.3f, 0.05f, 1.2f);
            model.Transform.LocalRotation = Yaw(180f + i * 25f);
            // nobody is there until the spot's first look
            model.SceneObject.SetActive(false);
            gear.person.Add(model);
        }
        return gear;
    }

    /// <summary>The test helicopter: a body the player flies once seated in it.</summary>
    public static HelicopterController Helicopter(SceneObject o, Material material)
    {
        var rotor = o.CreateChild("rotor");
        rotor.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var mb = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(9f, 0.08f, 0.4f), Color.FromHex("#2b2b2b"));
        rotor.AddComponent<MeshRenderer>(r => { r.Mesh = mb.Build("Helicopter rotor"); r.Material = material; });
        o.Layer = GameLayers.Vehicle;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.6f, 2.6f, 3f); c.Center = new Vector3(0, 0.1f, 0); });
        var body = o.AddComponent<RigidBody>(r => r.Mass = 900f);
        return o.AddComponent<HelicopterController>(h =>
        {
            h.body = body;
            h.rotor = rotor.Transform;
        });
    }
}
