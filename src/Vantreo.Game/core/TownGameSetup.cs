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

    /// <summary>
    /// The composition root: makes the scene root "GameManager" with the parts <paramref name="options"/> asks for,
    /// wired to each other. The town, the showcase, the measuring runs and the test fixtures all build their root here.
    /// Call inside a scene build. Steps run in this order, which is also the order the parts are enabled in (frame
    /// order among equals, see <see cref="GameFrameOrder"/>):
    /// interface → input → jobs and managers → camera → panels → game manager → saving → settings (and its pages).
    /// A new subsystem adds one <c>Add…</c> step below, its part in <see cref="GameParts"/> and its field in <see cref="GameRoot"/>.
    /// </summary>
    public static GameRoot BuildRoot(Scene scene, GameRootOptions options)
    {
        var r = new GameRoot(scene.CreateObject("GameManager"), options);
        if (r.Has(GameParts.Interface)) AddInterface(scene, r);
        if (r.Has(GameParts.Input)) r.input = r.root.AddComponent<InputManager>();
        if (r.Has(GameParts.Jobs)) r.jobs = r.root.AddComponent<GameJobsCheck>();
        AddManagers(r);
        if (r.Has(GameParts.Camera)) AddCamera(scene, r);
        if (r.Has(GameParts.Panels) && r.ui != null) r.panels = TownInterface.AddPanels(scene, r.ui);
        if (r.panels != null && r.ui != null && r.houses != null && r.properties != null) TownPlaces.BuildPanels(r.panels.SceneObject, r.ui, r.houses, r.properties);
        if (r.panels != null && r.ui != null && r.tuning != null) TuningGarageScreen.Build(r.panels.SceneObject, r.ui, r.tuning);
        if (r.panels != null && r.ui != null && r.selector != null) VehicleStoreScreen.Build(r.panels.SceneObject, r.ui, r.selector, options.catalogue?.vehicles.Count ?? 0);
        if (r.panels != null && r.ui != null && r.character != null) WardrobeScreen.Build(r.panels.SceneObject, r.ui, r.character);
        if (r.Has(GameParts.Managers)) AddAds(scene, r);
        if (!options.gameManager) return r;
        AddGameManager(scene, r);
        if (r.Has(GameParts.Saving)) AddSaving(r);
        if (r.Has(GameParts.Settings)) AddSettings(scene, r);
        if (r.panels != null && r.settings != null) TownInterface.AddSettingsPages(r);
        AddProgression(r);
        TownBonusBoxes.Add(r);
        AddTutorial(r);
        return r;
    }

    /// <summary>The tutorial's header over the screens and its highlight frame over the dialog, both under the loading screen.</summary>
    static void AddTutorial(GameRoot r)
    {
        if (r.tutorial == null) return;
        r.tutorial.GM = r.gm;
        // the store's card and the tuning garage's list take the header's place on the left
        var clearOf = new List<UiRect>();
        if (r.ui?.vehicleStats?.mainPanel?.GetComponent<UiRect>() is { } card) clearOf.Add(card);
        if (r.tuning?.sidePanel is { } list) clearOf.Add(list);
        if (r.overlay != null) TutorialPanels.Build(r.overlay, r.panels?.SceneObject, r.tutorial, r.loadingScreen, clearOf);
    }

    /// <summary>Dialogs and notices over the controls, the loading screen over everything, the UI manager holding them.</summary>
    static void AddInterface(Scene scene, GameRoot r)
    {
        r.utilities = r.root.AddComponent<UiUtilities>();
        var overlay = UiPanels.Canvas(scene, "OverlayCanvas", UiPanels.OverlayCanvasOrder).SceneObject;
        overlay.Layer = GameLayers.UI;
        r.overlay = overlay;
        r.dialog = UiPanels.Dialog(overlay);
        r.notices = UiPanels.Notice(overlay);
        r.texts = r.root.AddComponent<TextManager>();
        if (r.options.loadingScreen)
        {
            r.loadingScreen = BuildLoadingScreen(overlay, r.options);
            r.loadingScreen.notificationDialog = r.dialog;
        }
        r.events = r.root.AddComponent<EventsAndBonusesUI>();
        r.ui = r.root.AddComponent<UIManager>(u =>
        {
            u.notificationDialog = r.dialog;
            u.popNotification = r.notices;
            u.textManager = r.texts;
            u.loadingScreen = r.loadingScreen;
            u.eventsAndBonusesUI = r.events;
        });
    }

    /// <summary>The covering screen with the town's tips and pictures, over everything else on the overlay.</summary>
    static LoadingScreen BuildLoadingScreen(SceneObject overlay, GameRootOptions options)
    {
        var lists = options.world?.layout?.data.lists;
        var pictures = new List<Sprite>();
        if (options.pictures != null) pictures.AddRange(options.pictures);
        else
            foreach (var name in lists?.pictures ?? [])
                if (PictureFile.LoadSprite(name) is { } sprite) pictures.Add(sprite);
        return UiPanels.LoadingScreen(overlay, options.tips ?? lists?.tips ?? [], pictures, UiPanels.Spinner());
    }

    static void AddManagers(GameRoot r)
    {
        var o = r.root;
        var all = r.Has(GameParts.Managers);
        if (all)
        {
            // the town's lighting already runs on its clock: the game counts its days on that one
            r.clock = o.Scene.FindComponent<TownLighting>(true)?.clock ?? o.AddComponent<GameTimeController>();
            r.objectives = o.AddComponent<ObjectivesManager>();
            r.daily = o.AddComponent<DailyRewards>();
            r.selector = o.AddComponent<VehicleSelector>();
            r.houses = o.AddComponent<HouseManager>();
            r.properties = o.AddComponent<PropertyManager>();
            r.gasStations = o.AddComponent<GasStationManager>();
        }
        if (r.Has(GameParts.Tutorial)) r.tutorial = o.AddComponent<TutorialManager>();
        if (all)
        {
            r.boxes = o.AddComponent<BonusBoxesManager>();
            r.traffic = o.AddComponent<TrafficManager>();
            r.tuning = o.AddComponent<VehicleTuningManager>();
            r.testDrive = o.AddComponent<TestDriveManager>();
            r.bots = o.AddComponent<BotVehicles>();
            r.character = o.AddComponent<CharacterManagement>();
        }
        if (r.Has(GameParts.Minimap))
        {
            var icons = r.options.icons;
            r.minimap = o.AddComponent<Minimap>(m => { if (icons != null) m.gameIcons = icons; });
            if (r.options.world != null) AddResetPoints(o, r.options.world);
        }
    }

    /// <summary>The rewarded ads with the desktop's clip on the overlay (a host may register its own advertising service),
    /// offered by the menu's free-money button.</summary>
    static void AddAds(Scene scene, GameRoot r)
    {
        var service = scene.Runtime.GetService<IRewardedAds>();
        if (service == null && r.overlay != null)
        {
            r.adClip = AdClip.Build(r.overlay, r.loadingScreen?.images ?? []);
            service = r.adClip;
        }
        r.ads = r.root.AddComponent<Ads>(a => a.service = service);
        if (r.ui != null)
        {
            r.ui.rewardedVideo = r.adClip;
            r.ui.freeMoneyAdReady = r.ads.NeedMoneyADReady;
        }
    }

    /// <summary>The game camera; the town puts it behind the player once the player stands.</summary>
    static void AddCamera(Scene scene, GameRoot r)
    {
        var camObject = scene.CreateObject("Main camera");
        r.camera = camObject.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearPlane = 0.2f; c.FarPlane = 900f; });
        camObject.AddComponent<AudioListener>();
        r.cameraController = camObject.AddComponent<CameraController>(c =>
        {
            c.cam = r.camera;
            c.FPS = false;
        });
    }

    static void AddGameManager(Scene scene, GameRoot r)
    {
        var options = r.options;
        var gm = r.root.AddComponent<GameManager>(g =>
        {
            g.uIManager = r.ui;
            g.inputManager = r.input;
            g.gameJobs = r.jobs;
            g.gametime = r.clock;
            g.objectivesManager = r.objectives;
            g.dailyRewards = r.daily;
            g.vehicleSelector = r.selector;
            g.houseManager = r.houses;
            g.propertyManager = r.properties;
            g.tutorialManager = r.tutorial;
            g.bonusBoxesManager = r.boxes;
            g.trafficManager = r.traffic;
            g.VehicleTuningManager = r.tuning;
            g.testDriveManager = r.testDrive;
            g.botVehicles = r.bots;
            g.characterManagement = r.character;
            g.minimap = r.minimap;
            g.cameraController = r.cameraController;
            g.progressManager = options.progress;
            g.resetPoint = options.world?.resetPoint ?? options.resetPoint;
            options.configure?.Invoke(g);
        });
        r.gm = gm;
        // palettes, the upgrade cost curve and the rim lists
        options.catalogue?.ApplyTo(gm, scene.CreateObject("Rims", r.root));
        if (r.ui != null) r.ui.GM = gm;
        if (r.loadingScreen != null) r.loadingScreen.GM = gm;
        if (r.input != null) r.input.GM = gm;
        if (r.jobs != null) r.jobs.GM = gm;
        if (r.cameraController != null) r.cameraController.GM = gm;
    }

    static void AddSaving(GameRoot r)
    {
        var gm = r.gm;
        var progress = r.root.AddComponent<ProgressManager>(p => p.GM = gm);
        r.progress = progress;
        gm.progressManager = progress;
        var gameEntity = r.root.AddComponent<SaveableEntity>(e => e.Id = GameManagerId);
        r.root.AddComponent<PlayerStatistics>(s => s.GM = gm);
        r.root.AddComponent<GameManagerInfo>(i => i.GM = gm);
        progress.saveable.Add(gameEntity);
    }

    /// <summary>The objective chains from the content, their screen, and the refresh after every load.</summary>
    static void AddProgression(GameRoot r)
    {
        if (r.objectives == null) return;
        r.objectives.GM = r.gm;
        if (r.objectives.objectives.Count == 0) r.objectives.objectives = ObjectiveList.Load();
        if (r.panels != null && r.ui != null) ObjectivesPanel.Build(r.panels.SceneObject, r.ui, r.objectives);
        if (r.progress != null) r.progress.updateObjectives ??= r.objectives.UpdateObjectives;
        if (r.daily != null)
        {
            var settings = DailySettings.Load();
            r.daily.GM = r.gm;
            r.daily.rewards = settings.rewards;
            r.daily.missionReward = settings.missionReward;
            r.daily.missionAmountRequired = settings.missionAmount;
            r.daily.time = new TimeService(settings.timeHost);
            r.daily.dailyRewardsButton = r.ui?.dailyRewardsButton;
            if (r.panels != null && r.ui != null) DailyRewardsPanel.Build(r.panels.SceneObject, r.ui, r.daily);
        }
        if (r.ui != null)
        {
            var objectives = r.objectives;
            var daily = r.daily;
            r.ui.MenuOpened += () =>
            {
                objectives.UpdateObjectives();
                daily?.UpdateItems();
            };
        }
    }

    static void AddSettings(Scene scene, GameRoot r)
    {
        var settingsObject = scene.CreateObject("Settings");
        r.settings = settingsObject.CreateChild("Setting menu").AddComponent<SettingMenu>(m =>
        {
            m.GM = r.gm;
            m.inputManager = r.input;
            m.cam = r.camera;
        });
        var entity = settingsObject.AddComponent<SaveableEntity>(e => e.Id = SettingsId);
        settingsObject.AddComponent<SettingsInfo>(s => s.settings = r.settings);
        r.progress?.saveable.Add(entity);
    }

    /// <summary>
    /// The game in the built town: the scene root (<see cref="BuildRoot"/>), the player at the start home with the camera
    /// behind, the on-screen controls and the player's vehicles. Call inside a scene build; the places are wired
    /// afterwards by <see cref="AddPlaces"/>. Returns the scene root.
    /// </summary>
    public static GameManager Build(Scene scene, TownWorld world, VehicleCatalogue? catalogue = null)
    {
        catalogue ??= VehicleCatalogue.Load();
        RegisterSavedGames(scene.Runtime);

        // the log file, when the start menu has not opened it already (the town started directly)
        if (PlayerLog.Instance == null || PlayerLog.Instance.IsDestroyed) scene.CreateObject("PlayerLog").AddComponent<PlayerLog>();

        var r = BuildRoot(scene, GameRootOptions.Town(world, catalogue));
        var gm = r.gm;

        // the player, at the start home
        var start = StartHome(world);
        var spawn = start != null ? world.Point(start.place.id, "spawnPoint") : null;
        var player = AddPlayer(scene, gm, spawn, catalogue);
        gm.player = player;

        // the game camera looks at the player from behind
        r.cameraController!.Transform.Position = player.Transform.Position + Vector3.Transform(new Vector3(0f, 2.2f, -4f), player.Transform.Rotation);
        TownInterface.AddHud(ControlsLayout.Build(scene, r.input!), r);
        if (r.minimap != null) MinimapLayout.ForTown(scene, world, gm, r.minimap, r.input?.mapButton);

        var cars = AddVehicles(scene, world, catalogue, gm, r.progress!, start);
        if (r.selector != null) StoreEntrances.FillStore(r.selector, cars, catalogue);
        if (r.traffic != null) AddTraffic(scene, world, catalogue, gm, r.traffic);
        AddJobs(scene, world, r, catalogue);
        if (DevTelemetry.IsWanted(scene.Runtime)) r.root.AddComponent<DevTelemetry>(t => t.GM = gm);
        r.root.AddComponent<TownGameStart>(s =>
        {
            s.GM = gm;
            s.vehicles.AddRange(cars);
            s.homeVehicle = cars.Find(c => c.SceneObject.ActiveSelf);
            s.carContainer = world.carContainer;
        });
        return gm;
    }

    /// <summary>The jobs, the activity registry's lists, the job trailer and the shared event panels.</summary>
    static void AddJobs(Scene scene, TownWorld world, GameRoot r, VehicleCatalogue catalogue)
    {
        if (r.ui != null) EventPanels.Build(r.panels?.SceneObject ?? r.overlay!, r.ui, r.gm);
        if (r.jobs != null) TownJobs.Add(scene, world, r.gm, r.jobs, catalogue);
        if (r.jobs != null) TownRaces.Add(scene, world, r.gm, r.jobs, catalogue);
    }

    /// <summary>The route finder's reset points, where the reset button puts a stuck vehicle back on the road.</summary>
    static void AddResetPoints(SceneObject root, TownWorld world)
    {
        var paths = root.GetComponent<PathFinding>() ?? root.AddComponent<PathFinding>();
        foreach (var p in world.resetPoints)
            if (!paths.resetPoints.Contains(p)) paths.resetPoints.Add(p);
    }

    /// <summary>Traffic cars, parked cars and pedestrians in their pools, and the town's spawn points and parking places.</summary>
    static void AddTraffic(Scene scene, TownWorld world, VehicleCatalogue catalogue, GameManager gm, TrafficManager traffic) =>
        TrafficSetup.Fill(scene, world, catalogue, gm, traffic);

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

    /// <summary>The house and property zones of the town wired to the game, with their saving entities. Call inside a scene build, after <see cref="Build"/>.</summary>
    public static void AddPlaces(TownWorld world, GameManager gm)
    {
        var progress = gm.progressManager;
        if (progress == null) return;
        var places = world.layout?.places;
        if (places == null) return;
        var propertyId = 0;
        foreach (var p in places)
        {
            var o = world.Place(p.place.id)?.SceneObject;
            if (o == null) continue;
            var zone = o.Transform.Find("zone")?.SceneObject ?? o;
            if (p.place.kind == "tuningGarage") zone.AddComponent<GarageTrigger>(g => { g.GM = gm; g.mainIcon = o.Transform.Find("marker")?.SceneObject.GetComponent<PlaceMarker>(); });
            if (p.place.kind == "gasStation") zone.AddComponent<GasStationTrigger>(g => { g.GM = gm; TownPlaces.WireGasStation(g, o.Transform); });
            if (p.place.kind == "house")
            {
                var trigger = zone.AddComponent<HouseTrigger>(h => TownPlaces.WireHouse(h, p, o.Transform));
                TownPlaces.WireSpots(o.Transform, gm);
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
                var trigger = zone.AddComponent<PropertyTrigger>(t => TownPlaces.WireProperty(t, p, o.Transform, propertyId++));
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
        StoreEntrances.Add(world, gm);
        if (gm.trafficManager is { } traffic) ParkedVehicleSpawner.KeepClearOfStoreEntrances(traffic.parkedVehicleSpawners, world.Scene);
        TownTutorial.Wire(world, gm);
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
    internal static Transform? CarSpot(TownWorld world, TownLayout.PlaceLayout home)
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
