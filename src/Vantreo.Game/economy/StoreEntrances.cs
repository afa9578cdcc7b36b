using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game;

/// <summary>
/// The town's store entrances: the vehicle store's own zone (every class but utility), a garage beside each house at
/// its parking place (usable while the house is, like the house's other rooms), and the utility garage's entrance in
/// its forecourt, a zone of its own apart from the property screen's, there while the garage is owned. Also hands the
/// store the player's vehicles in catalogue order with their icons.
/// </summary>
public static class StoreEntrances
{
    public const string IconFolder = "content/vehicles/";
    /// <summary>Size of an entrance made here: a car and a little room around it.</summary>
    public static readonly Vector3 HouseGarageSize = new(6f, 3f, 8f);
    public static readonly Vector3 UtilityEntranceSize = new(10f, 5f, 12f);
    /// <summary>Every class but utility: the cars a house garage keeps.</summary>
    public const Vehicle.ClassAllowed HouseGarageClasses = (Vehicle.ClassAllowed)127;

    public static void FillStore(VehicleSelector store, IReadOnlyList<CarSystem> cars, VehicleCatalogue catalogue)
    {
        store.carList.Clear();
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            store.carList.Add(car);
            if (i < catalogue.vehicles.Count && car.icon == null && catalogue.vehicles[i].icon.Length > 0)
                car.icon = Texture.Load(IconFolder + catalogue.vehicles[i].icon);
        }
    }

    public static void Add(TownWorld world, GameManager gm)
    {
        var places = world.layout?.places;
        if (places == null) return;
        foreach (var p in places)
        {
            var o = world.Place(p.place.id);
            if (o == null) continue;
            switch (p.place.kind)
            {
                case "vehicleStore":
                {
                    var zone = o.Find("zone")?.SceneObject ?? o.SceneObject;
                    zone.AddComponent<VehicleSelectorTrigger>(t => Wire(t, gm, p.place.classAllowed, o.Find("playerPoint"), o.Find("carPoint"), Marker(o)));
                    break;
                }
                case "utilityGarage":
                    AddUtilityEntrance(world, gm, p, o);
                    break;
                case "house":
                    AddHouseGarage(world, gm, p, o);
                    break;
            }
        }
    }

    static void Wire(VehicleSelectorTrigger t, GameManager gm, int classAllowed, Transform? playerPoint, Transform? carPoint, PlaceMarker? marker)
    {
        t.GM = gm;
        t.classAllowed = classAllowed > 0 ? (Vehicle.ClassAllowed)classAllowed : (Vehicle.ClassAllowed)255;
        t.playerPoint = playerPoint;
        t.carPoint = carPoint;
        t.mainIcon = marker;
        t.longRangeCamera = (t.classAllowed & Vehicle.ClassAllowed.Utility) != 0;
    }

    static PlaceMarker? Marker(Transform place) => place.Find("marker")?.SceneObject.GetComponent<PlaceMarker>();

    /// <summary>The utility garage's store entrance stands on its car point, clear of the property zone.</summary>
    static void AddUtilityEntrance(TownWorld world, GameManager gm, TownLayout.PlaceLayout p, Transform place)
    {
        var at = place.Find("carPoint");
        if (at == null)
        {
            Log.Warning($"Town data: '{p.place.id}' has no carPoint; its store entrance is left out.");
            return;
        }
        var o = Zone(world, place.SceneObject, "store entrance", at, UtilityEntranceSize);
        var marker = NewMarker(world, o, "car");
        o.AddComponent<VehicleSelectorTrigger>(t => Wire(t, gm, p.place.classAllowed, place.Find("playerPoint"), null, marker));
        // an entrance of the property: there only while it is owned
        var property = place.SceneObject.GetComponentInChildren<PropertyTrigger>(true);
        if (property != null)
        {
            property.triggers.Add(o);
            o.SetActive(property.owned);
        }
    }

    /// <summary>A house's garage is its parking place: the store's own cars come and go there.</summary>
    static void AddHouseGarage(TownWorld world, GameManager gm, TownLayout.PlaceLayout p, Transform place)
    {
        var spot = TownGameSetup.CarSpot(world, p);
        if (spot == null) return;
        var o = Zone(world, place.SceneObject, "garage", spot, HouseGarageSize);
        var marker = NewMarker(world, o, "car");
        o.AddComponent<VehicleSelectorTrigger>(t => Wire(t, gm, (int)HouseGarageClasses, place.Find("spawnPoint"), null, marker));
        var house = place.SceneObject.GetComponentInChildren<HouseTrigger>(true);
        if (house != null)
        {
            house.triggers.Add(o);
            o.SetActive(house.owned && !house.rented);
        }
    }

    static SceneObject Zone(TownWorld world, SceneObject place, string name, Transform at, Vector3 size)
    {
        var o = place.CreateChild(name);
        o.Transform.SetPositionAndRotation(at.Position, MathUtil.FromEulerDegrees(0f, at.EulerAngles.Y, 0f));
        o.Layer = GameLayers.Trigger;
        o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; c.Center = new Vector3(0f, size.Y * 0.5f, 0f); });
        world.triggerZones.Add(o.Transform);
        return o;
    }

    // a child of the zone, so it goes with it, on the place's own layer: the cameras leave the trigger layer out
    static PlaceMarker NewMarker(TownWorld world, SceneObject zone, string icon)
    {
        var m = zone.CreateChild("marker");
        m.Layer = zone.Transform.Parent?.SceneObject.Layer ?? 0;
        m.Transform.Position = zone.Transform.Position + new Vector3(0f, PlaceMarker.TriggerHeight, 0f);
        return PlaceMarker.Add(m, icon, UiSystem.Get(world.Runtime).Sprites);
    }
}
