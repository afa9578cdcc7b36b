using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;

namespace Vantreo.Game;

/// <summary>
/// A measuring load: traffic models and walking townspeople stood on the ground in front of the scene's camera, put
/// there again whenever the camera moves to another view. They are the pools' own builds (the parked car and the
/// pedestrian), switched to standing still, and drawn at any distance: what they cost to draw and animate is what a
/// full street in view costs.
/// </summary>
public sealed class ViewCrowd : Component
{
    public const int DefaultCars = 40, DefaultWalkers = 50;

    readonly List<Transform> cars = new(), walkers = new();
    Vector3 placedFrom = new(float.NaN);
    Quaternion placedFacing;

    /// <summary>Figures stood on the ground at the last placement (the rest found no ground within their reach).</summary>
    public int Placed { get; private set; }

    /// <summary>Builds the crowd into the scene once; later calls return the one there.</summary>
    public static ViewCrowd Add(Scene scene, int carCount = DefaultCars, int walkerCount = DefaultWalkers)
    {
        if (scene.FindComponent<ViewCrowd>(true) is { } existing) return existing;
        var root = scene.CreateObject("View crowd");
        var crowd = root.AddComponent<ViewCrowd>();
        var catalogue = VehicleCatalogue.Load();
        for (var i = 0; i < carCount && catalogue.traffic.Count > 0; i++)
        {
            var car = TrafficSetup.BuildParkedCar(scene, catalogue.traffic[i % catalogue.traffic.Count], catalogue, root, false);
            crowd.cars.Add(car.Transform);
        }
        var looks = AvatarLook.Townsfolk;
        for (var i = 0; i < walkerCount && looks.Length > 0; i++)
        {
            var walker = TrafficSetup.BuildPedestrian(scene, looks[i % looks.Length], root);
            // walking on the spot: no route to follow, only the animation
            walker.Enabled = false;
            walker.animator?.SetBool(WalkId, true);
            crowd.walkers.Add(walker.Transform);
        }
        // the load is every figure drawn: none is left out for its distance
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) r.DrawDistance = 0f;
        return crowd;
    }

    /// <summary>How far along its ray a figure may stand.</summary>
    public const float Reach = 400f;

    static readonly int WalkId = AnimatorParameter.Id("walk");

    Camera? cam;

    protected override void OnLateFrame()
    {
        if (cam == null || cam.IsDestroyed) cam = Scene.FindComponent<Camera>();
        if (cam == null) return;
        var t = cam.Transform;
        if (t.Position == placedFrom && t.Rotation == placedFacing) return;
        placedFrom = t.Position;
        placedFacing = t.Rotation;
        Place(cam);
    }

    // a grid of screen points over the lower two thirds of the view, each figure where its point's ray meets the ground:
    // cars on the outer rows, people nearer the middle
    void Place(Camera cam)
    {
        var physics = Scene.Physics;
        var r = cam.PixelRect;
        Placed = 0;
        void Put(List<Transform> list, int columns, float top, float bottom, float reach)
        {
            var rows = (list.Count + columns - 1) / columns;
            for (var i = 0; i < list.Count; i++)
            {
                var col = i % columns;
                var row = i / columns;
                var u = (col + 0.5f) / columns;
                var v = top + (bottom - top) * (rows > 1 ? row / (rows - 1f) : 0.5f);
                var ray = cam.ScreenPointToRay(new Vector2(r.X + u * r.Width, r.Y + v * r.Height));
                var o = list[i];
                var found = physics.Raycast(ray.Origin, ray.Direction, reach, GameLayers.WheelGroundMask, QueryTriggers.Ignore, out var hit);
                // a wall in the way: stand at its foot, on the ground in front of it
                if (found && hit.Normal.Y < 0.6f)
                    found = physics.Raycast(hit.Point - ray.Direction * 2f + Vector3.UnitY, -Vector3.UnitY, reach, GameLayers.WheelGroundMask, QueryTriggers.Ignore, out hit)
                        && hit.Normal.Y >= 0.6f;
                if (!found)
                {
                    o.SceneObject.SetActive(false);
                    continue;
                }
                o.SceneObject.SetActive(true);
                o.Position = hit.Point;
                // facing every way, as a street does
                o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 2.39996f);
                Placed++;
            }
        }
        Put(cars, 8, 0.45f, 0.95f, Reach);
        Put(walkers, 10, 0.6f, 0.95f, Reach);
    }
}
