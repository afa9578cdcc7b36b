using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;

namespace Vantreo.Game;

/// <summary>
/// Fills the built town with the game: the scene root with its managers, the save system and the saving entities
/// (the game manager's, the settings', every house, property and player vehicle), the player avatar at the start
/// home, the player's vehicles from the catalogue (the start vehicle at the home's parking place, the others waiting
/// in the store out of sight), the on-screen controls, the dialog and notices, and the game camera behind the player.
/// The loading screen runs its covering sequence without a panel of its own until the town has one.
/// Entity ids are the town's place ids and "vehicle_" + the catalogue key, so they stay stable between versions.
/// </summary>
public static class TownGameSetup
{
    public const string GameManagerId = "GameManager";
    public const string SettingsId = "Settings";
    public const string VehicleIdPrefix = "vehicle_";
    /// <summary>A house point naming where its vehicle parks; without one the nearest parking place is used.</summary>
    public const string CarSpotPoint = "carSpot";
    /// <summary>Stored platform setting set once the player has signed in to the game services.</summary>
    public const string OnlineSetting = "Online";
    /// <summary>Folder of the desktop stand-in for cloud saved games, inside the data folder.</summary>
    public const string CloudFolder = "cloud";

    /// <summary>Call inside a scene build, after the town is filled. Returns the scene root.</summary>
    /// <summary>The covering screen with the town's tips and pictures, over everything else on the overlay.</summary>
    static LoadingScreen BuildLoadingScreen(SceneObject overlay, TownWorld world)
    {
        var lists = world.layout?.data.lists;
        var pictures = new List<Sprite>();
        foreach (var name in lists?.pictures ?? [])
            if (PictureFile.LoadSprite(name) is { } sprite) pictures.Add(sprite);
        return UiPanels.LoadingScreen(overlay, lists?.tips ?? [], pictures, UiPanels.Spinner());
    }

    public static GameManager Build(Scene scene, TownWorld world, VehicleCatalogue? catalogue = null)
    {
        catalogue ??= VehicleCatalogue.Load();
        RegisterSavedGames(scene.Runtime);

        // the log file, when the start menu has not opened it already (the town started directly)
        if (PlayerLog.Instance == null || PlayerLog.Instance.IsDestroyed) scene.CreateObject("PlayerLog").AddComponent<PlayerLog>();

        var root = scene.CreateObject("GameManager");
        root.AddComponent<UiUtilities>();
        // dialogs and notices over the controls
        var overlay = UiPanels.Canvas(scene, "OverlayCanvas", 20).SceneObject;
        overlay.Layer = GameLayers.UI;
        var dialog = UiPanels.Dialog(overlay);
        var notices = UiPanels.Notice(overlay);
        var texts = root.AddComponent<TextManager>();
        var loading = BuildLoadingScreen(overlay, world);
        loading.notificationDialog = dialog;
        var events = root.AddComponent<EventsAndBonusesUI>();
        var ui = root.AddComponent<UIManager>(u =>
        {
            u.notificationDialog = dialog;
            u.popNotification = notices;
            u.textManager = texts;
            u.loadingScreen = loading;
            u.eventsAndBonusesUI = events;
        });
        var input = root.AddComponent<InputManager>();
        var jobs = root.AddComponent<GameJobsCheck>();
        var clock = root.AddComponent<GameTimeController>();
        var objectives = root.AddComponent<ObjectivesManager>();
        var daily = root.AddComponent<DailyRewards>();
        var selector = root.AddComponent<VehicleSelector>();
        var houses = root.AddComponent<HouseManager>();
        var properties = root.AddComponent<PropertyManager>();
        var tutorial = root.AddComponent<TutorialManager>();
        var boxes = root.AddComponent<BonusBoxesManager>();
        var traffic = root.AddComponent<TrafficManager>();
        var tuning = root.AddComponent<VehicleTuningManager>();
        var testDrive = root.AddComponent<TestDriveManager>();
        var bots = root.AddComponent<BotVehicles>();
        var character = root.AddComponent<CharacterManagement>();
        var minimap = root.AddComponent<Minimap>();

        var camObject = scene.CreateObject("Main camera");
        var camera = camObject.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearPlane = 0.2f; c.FarPlane = 900f; });
        camObject.AddComponent<AudioListener>();

        var gm = root.AddComponent<GameManager>(g =>
        {
            g.uIManager = ui;
            g.inputManager = input;
            g.gameJobs = jobs;
            g.gametime = clock;
            g.objectivesManager = objectives;
            g.dailyRewards = daily;
            g.vehicleSelector = selector;
            g.houseManager = houses;
            g.propertyManager = properties;
            g.tutorialManager = tutorial;
            g.bonusBoxesManager = boxes;
            g.trafficManager = traffic;
            g.VehicleTuningManager = tuning;
            g.testDriveManager = testDrive;
            g.botVehicles = bots;
            g.characterManagement = character;
            g.minimap = minimap;
            g.resetPoint = world.resetPoint;
            g.colors.AddRange(catalogue.colors);
            g.trafficColors.AddRange(catalogue.trafficColors);
            g.upgradeCostCurve = catalogue.upgradeCostCurve;
        });
        ui.GM = gm;
        loading.GM = gm;
        input.GM = gm;
        jobs.GM = gm;

        var progress = root.AddComponent<ProgressManager>(p => p.GM = gm);
        gm.progressManager = progress;
        var gameEntity = root.AddComponent<SaveableEntity>(e => e.Id = GameManagerId);
        root.AddComponent<PlayerStatistics>(s => s.GM = gm);
        root.AddComponent<GameManagerInfo>(i => i.GM = gm);
        progress.saveable.Add(gameEntity);

        // the player, at the start home
        var start = StartHome(world);
        var spawn = start != null ? world.Point(start.place.id, "spawnPoint") : null;
        var player = AddPlayer(scene, gm, spawn, catalogue);
        gm.player = player;

        // the game camera looks at the player from behind
        camObject.Transform.Position = player.Transform.Position + Vector3.Transform(new Vector3(0f, 2.2f, -4f), player.Transform.Rotation);
        var cameraController = camObject.AddComponent<CameraController>(c =>
        {
            c.GM = gm;
            c.cam = camera;
            c.FPS = false;
        });
        gm.cameraController = cameraController;
        ControlsLayout.Build(scene, input);

        // the settings
        var settingsObject = scene.CreateObject("Settings");
        var menu = settingsObject.CreateChild("Setting menu").AddComponent<SettingMenu>(m =>
        {
            m.GM = gm;
            m.inputManager = input;
            m.cam = camera;
        });
        var settingsEntity = settingsObject.AddComponent<SaveableEntity>(e => e.Id = SettingsId);
        settingsObject.AddComponent<SettingsInfo>(s => s.settings = menu);
        progress.saveable.Add(settingsEntity);

        AddPlaces(world, gm, progress);
        AddJobs(scene, world, gm, catalogue);
        var cars = AddVehicles(scene, world, catalogue, gm, progress, start);
        root.AddComponent<TownGameStart>(s =>
        {
            s.GM = gm;
            s.vehicles.AddRange(cars);
        });
        return gm;
    }

    /// <summary>The jobs, the activity registry's lists, the job trailer and the shared event panels.</summary>
    static void AddJobs(Scene scene, TownWorld world, GameManager gm, VehicleCatalogue catalogue)
    {
        if (gm.uIManager != null) EventPanels.Build(UiPanels.Canvas(scene, "EventCanvas", 15).SceneObject, gm.uIManager, gm);
        if (gm.gameJobs != null) TownJobs.Add(scene, world, gm, gm.gameJobs, catalogue);
    }

    /// <summary>The cloud stand-in becomes the game services' saved games only for a player who has signed in;
    /// everyone else saves to the local file. A host that registered its own service keeps it.</summary>
    public static void RegisterSavedGames(Runtime runtime)
    {
        if (runtime.GetService<ISavedGames>() != null) return;
        if (runtime.Settings.GetInt(OnlineSetting) != 1) return;
        try
        {
            runtime.SetService<ISavedGames>(new SavedGamesFolder(Path.Combine(runtime.DataPath, CloudFolder)) { signedIn = true });
        }
        catch (IOException e) { Log.Warning($"Cloud saved games are not available, saving to the device: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"Cloud saved games are not available, saving to the device: {e.Message}"); }
    }

    /// <summary>The house a new game starts in: the first house marked owned (houses are listed start home first).</summary>
    static TownLayout.PlaceLayout? StartHome(TownWorld world)
    {
        var places = world.layout?.places;
        if (places == null) return null;
        foreach (var p in places) if (p.place.kind == "house" && p.place.owned) return p;
        foreach (var p in places) if (p.place.kind == "house") return p;
        Log.Warning("Town data: no house to start in; the player starts at the reset point.");
        return null;
    }

    static PlayerControlls AddPlayer(Scene scene, GameManager gm, Transform? spawn, VehicleCatalogue catalogue)
    {
        var model = AvatarBuilder.Build(scene, new AvatarLook(), AvatarRole.Player, null, "Player");
        var o = model.SceneObject;
        o.Tag = Tags.Player;
        o.Layer = GameLayers.Vehicle;
        var at = spawn ?? gm.resetPoint;
        if (at != null)
        {
            o.Transform.Position = at.Position + new Vector3(0f, 0.05f, 0f);
            o.Transform.Rotation = MathUtil.FromEulerDegrees(0f, at.EulerAngles.Y, 0f);
        }
        var walker = o.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
            c.AlsoCollidesWith = GameLayers.AvatarAlsoCollidesWith;
        });
        var setup = o.AddComponent<CharacterSetup>();
        return o.AddComponent<PlayerControlls>(p =>
        {
            p.GM = gm;
            p.characterController = walker;
            p.characterSetup = setup;
            // animator, rig, eye point and the hand placements for every steering wheel
            model.ApplyTo(p, catalogue);
        });
    }

    static void AddPlaces(TownWorld world, GameManager gm, ProgressManager progress)
    {
        var places = world.layout?.places;
        if (places == null) return;
        foreach (var p in places)
        {
            var o = world.Place(p.place.id)?.SceneObject;
            if (o == null) continue;
            var zone = o.Transform.Find("zone")?.SceneObject ?? o;
            if (p.place.kind == "house")
            {
                var trigger = zone.AddComponent<HouseTrigger>();
                var entity = o.AddComponent<SaveableEntity>(e => e.Id = p.place.id);
                o.AddComponent<HouseInfo>(h =>
                {
                    h.house = trigger;
                    h.GM = gm;
                    h.owned = p.place.owned;
                    h.spawnPoint = world.Point(p.place.id, "spawnPoint");
                });
                progress.saveable.Add(entity);
            }
            else if (p.place.kind == "property" || p.place.propertyType > 0)
            {
                var trigger = zone.AddComponent<PropertyTrigger>();
                var entity = o.AddComponent<SaveableEntity>(e => e.Id = p.place.id);
                o.AddComponent<PropertyInfo>(i =>
                {
                    i.property = trigger;
                    i.GM = gm;
                    i.alwaysOwned = p.place.owned;
                });
                progress.saveable.Add(entity);
            }
        }
    }

    static List<CarSystem> AddVehicles(Scene scene, TownWorld world, VehicleCatalogue catalogue, GameManager gm, ProgressManager progress, TownLayout.PlaceLayout? home)
    {
        var holder = scene.CreateObject("Player vehicles");
        var startDef = catalogue.StartVehicle ?? (catalogue.vehicles.Count > 0 ? catalogue.vehicles[0] : null);
        // without a home to park at, the start vehicle waits at the reset point rather than in the store
        var spot = (home != null ? CarSpot(world, home) : null) ?? world.resetPoint;
        var cars = new List<CarSystem>();
        foreach (var def in catalogue.vehicles)
        {
            var car = PlayerVehicleAssembly.Build(scene, def, catalogue, gm, holder);
            var o = car.SceneObject;
            o.Name = def.name;
            var entity = o.AddComponent<SaveableEntity>(e => e.Id = VehicleIdPrefix + def.key);
            o.AddComponent<VehicleInfo>(v =>
            {
                v.carSystem = car;
                v.owned = def.ownedInNewGame;
            });
            progress.saveable.Add(entity);
            cars.Add(car);
            if (def == startDef && spot != null)
            {
                o.Transform.Position = spot.Position + new Vector3(0f, 0.15f, 0f);
                o.Transform.Rotation = MathUtil.FromEulerDegrees(0f, spot.EulerAngles.Y, 0f);
                continue;
            }
            // the others wait in the vehicle store, out of sight
            if (world.carContainer != null) o.Transform.Position = world.carContainer.Position;
            o.SetActive(false);
        }
        return cars;
    }

    /// <summary>Where the home's vehicle parks: the home's "carSpot" point, else the parking place nearest its spawn point.</summary>
    static Transform? CarSpot(TownWorld world, TownLayout.PlaceLayout home)
    {
        var authored = world.Point(home.place.id, CarSpotPoint);
        if (authored != null) return authored;
        var from = world.Point(home.place.id, "spawnPoint")?.Position ?? world.Place(home.place.id)?.Position;
        if (from == null) return null;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var p in world.parkingSpots)
        {
            var d = Vector3.DistanceSquared(p.Position, from.Value);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        if (best == null) Log.Warning($"Town data: no parking place for the vehicle of '{home.place.id}'.");
        return best;
    }
}
