/*
 * Keeps the playing scene's shared references on one component and carries out the changes that
 * touch several of them at once. The Enter methods prepare a switch and hand a Toggle method to
 * OpenLoading, which runs it under the loading screen, or at once when the scene has none. A
 * Toggle serves both directions: player.action tells it whether to open or close, and also keeps
 * two full-screen places from being open together. On creation the services are chosen and the
 * remote settings requested, while a routine waits for the loaded game before enabling bonus
 * boxes. Vehicle teleports run as routines of their own, one per body.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The root of the playing scene: one reference to every manager and to the player, and the scene-wide
/// decisions that involve several of them (getting in and out of vehicles, the full-screen places reached
/// from world triggers, safe vehicle teleports, the fall-out-of-world reset, remote settings, the review prompt).
/// </summary>
public class GameManager : Component
{
    /// <summary>
    /// Set on creation, so a manager created later takes over; GameComponent.Game falls back on it
    /// when no root was wired in.
    /// </summary>
    public static GameManager? Instance;

    public const string GameConfigKey = "Game_Config";
    /// <summary>
    /// OnFrame resets the player strictly outside these two heights, so exactly -100 or 200 still
    /// counts as inside. The reset point has to lie between them, or the player would be teleported
    /// again on the next frame.
    /// </summary>
    public const float LowestPlayerHeight = -100f;
    public const float HighestPlayerHeight = 200f;

    /// <summary>
    /// Remembers a volume set while the component is disabled; OnEnable applies it later.
    /// </summary>
    float _audioVolume = 1f;

    /// <summary>World scale between engine units and displayed speed.</summary>
    public float dimmensionsScale = 1.5f;

    /// <summary>The vehicle driven, or the one whose enter/exit zone the player stands in.</summary>
    public CarSystem? car;
    public RaceEvent? currentRaceEvent;
    public JobSystem? currentJobSystem;

    /// <summary>
    /// Null when no place is remembered, in which case EnterVehicleSelection falls back to the
    /// class mask 255. ClearTriggers drops it unless vehicle management is open.
    /// </summary>
    public VehicleSelectorTrigger? vehicleSelectorTrigger;
    public GarageTrigger? garageTrigger;
    public CharacterManagementTrigger? characterManagementTrigger;
    public HouseTrigger? houseTrigger;
    public PropertyTrigger? propertyTrigger;

    /// <summary>Where a player who fell out of the world is put back.</summary>
    public Transform? resetPoint;
    public PlayerControlls? player;

    public TrafficManager? trafficManager;
    public InputManager? inputManager;
    public VehicleTuningManager? VehicleTuningManager;
    public UIManager? uIManager;
    public CameraController? cameraController;
    public ProgressManager? progressManager;
    public GameJobsCheck? gameJobs;
    public GameTimeController? gametime;
    public Minimap? minimap;
    public ObjectivesManager? objectivesManager;
    public DailyRewards? dailyRewards;
    public VehicleSelector? vehicleSelector;
    public CharacterManagement? characterManagement;
    public HouseManager? houseManager;
    public PropertyManager? propertyManager;
    public TutorialManager? tutorialManager;
    public BonusBoxesManager? bonusBoxesManager;
    public TestDriveManager? testDriveManager;
    public BotVehicles? botVehicles;

    /// <summary>The special-event settings, overwritten by the remote settings.</summary>
    public GameEventsManager gameEventsManager = new();

    /// <summary>Layers the wheels' ground probes hit.</summary>
    public LayerMask wheelsLayerMask = GameLayers.WheelGroundMask;

    /// <summary>
    /// Also becomes true when the received settings were rejected, because OverwriteFromJson logs
    /// bad input and returns instead of throwing.
    /// </summary>
    public bool remoteConfigFinished;
    /// <summary>
    /// Copied from the analytics service in every OnFrame, like servicesEnable from the app
    /// services, so a value written from elsewhere lasts only until the next frame.
    /// </summary>
    public bool analyticsEnabled;
    public bool servicesEnable;
    public bool allowAIHeadlights;

    public AudioMixerGroup? audioMixerGroup;
    public List<Color> colors = new();
    public List<Color> trafficColors = new();
    public List<WheelMesh> wheels = new();
    public List<WheelMesh> trafficWheels = new();
    /// <summary>Upgrade cost multiplier by upgrade score / 100.</summary>
    public Curve upgradeCostCurve = Curve.Constant(1f);

    /// <summary>Held only while the review flow runs.</summary>
    public IInAppReviewService? reviewManager;
    /// <summary>
    /// Result of the review request, needed by the launch step and dropped once that step is done.
    /// </summary>
    public object? playReviewInfo;

    /// <summary>Platform services; the desktop stand-ins unless the host registered others.</summary>
    public IRemoteConfigService? remoteConfig;
    public IAnalyticsService? analytics;
    public IAppServices? appServices;

    // bodies whose safe teleport is running: a second request for the same body waits for none and is refused
    readonly HashSet<RigidBody> teleporting = new();

    public GasStationManager? GasStationManager => GasStationManager.Instance;

    /// <summary>
    /// Setting it reaches the audio system right away only while this component is active and
    /// enabled; otherwise the value waits in _audioVolume for OnEnable.
    /// </summary>
    public float audioVolume
    {
        get => _audioVolume;
        set
        {
            _audioVolume = value;
            if (IsActiveAndEnabled) AudioSystem.Get(Runtime).MasterVolume = value;
        }
    }

    protected override void OnCreate()
    {
        Instance = this;
        // A service assigned before creation wins, then one registered with the runtime, then the
        // local fallback. The same order holds for the two services below.
        remoteConfig ??= Runtime.GetService<IRemoteConfigService>() ?? FileRemoteConfigService.FromSettings(Runtime.Settings);
        analytics ??= Runtime.GetService<IAnalyticsService>() ?? new NoAnalytics();
        appServices ??= Runtime.GetService<IAppServices>() ?? new LocalAppServices();
        // Subscribed before the fetch starts, so a service that completes at once still gets its
        // settings applied.
        remoteConfig.FetchCompleted += ApplyRemoteSettings;
        remoteConfig.FetchConfigs();
        StartRoutine(CheckForRemoteConfig());
    }

    protected override void OnEnable() => AudioSystem.Get(Runtime).MasterVolume = _audioVolume;

    protected override void OnDestroyed()
    {
        // The service may outlive the scene; without this it would keep the destroyed manager
        // reachable and call into it.
        if (remoteConfig != null) remoteConfig.FetchCompleted -= ApplyRemoteSettings;
        // Cleared only by the manager that still holds it, so destroying an old root does not wipe
        // out a newer one.
        if (Instance == this) Instance = null;
    }

    /// <summary>Writes the "Game_Config" object over the special-event settings.</summary>
    public void ApplyRemoteSettings()
    {
        // The empty object stands in for a missing service or value: it holds no properties, so
        // the settings stay unchanged.
        var json = remoteConfig?.GetJson(GameConfigKey, "{}") ?? "{}";
        OverwriteFromJson(gameEventsManager, json);
        remoteConfigFinished = true;
    }

    /// <summary>
    /// Overwrites the settings present in <paramref name="json"/>; absent fields keep their values. A value of the
    /// wrong kind, a number that is not finite, or one outside its field's range, is ignored and logged.
    /// </summary>
    internal static void OverwriteFromJson(GameEventsManager target, string json)
    {
        JsonDocument doc;
        // The whole text is parsed before any field is written, so malformed JSON changes nothing,
        // whereas a single bad value further down costs only its own field.
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            Log.Warning($"Remote settings \"{GameConfigKey}\" are not valid JSON ({e.Message}); the event settings stay as they are.");
            return;
        }
        using (doc)
        {
            // Text such as [1,2] or 5 is valid JSON, but enumerating its properties would throw.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Remote settings \"{GameConfigKey}\" are not a JSON object; the event settings stay as they are.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Names must match exactly, including case. Unknown names pass without a log
                // entry, and when a name occurs twice the last acceptable value stays.
                switch (p.Name)
                {
                    case "finishDate": ReadString(p, ref target.finishDate); break;
                    case "vehicleDiscount": ReadString(p, ref target.vehicleDiscount); break;
                    case "vehicleDiscountValue": ReadFloat(p, ref target.vehicleDiscountValue); break;
                    case "upgradeDiscount": ReadBool(p, ref target.upgradeDiscount); break;
                    case "upgradeDiscountValue": ReadFloat(p, ref target.upgradeDiscountValue); break;
                    case "propertyDiscount": ReadString(p, ref target.propertyDiscount); break;
                    case "propertyDiscountValue": ReadFloat(p, ref target.propertyDiscountValue); break;
                    case "eventBonus": ReadString(p, ref target.eventBonus); break;
                    case "eventBonusValue": ReadFloat(p, ref target.eventBonusValue); break;
                    case "eventBonusBox": ReadString(p, ref target.eventBonusBox); break;
                    case "eventBonusBoxRadius": ReadFloat(p, ref target.eventBonusBoxRadius); break;
                    case "eventBonusBoxSpawnTime": ReadFloat(p, ref target.eventBonusBoxSpawnTime); break;
                    case "eventBonusBoxActiveTime": ReadFloat(p, ref target.eventBonusBoxActiveTime); break;
                }
            }
        }

        static void ReadString(JsonProperty p, ref string field)
        {
            // A JSON null is not of kind String, so it is logged and ignored rather than turned
            // into an empty text.
            if (p.Value.ValueKind == JsonValueKind.String) field = p.Value.GetString() ?? "";
            else Ignored(p, "a string");
        }

        static void ReadBool(JsonProperty p, ref bool field)
        {
            // Only the bare JSON words count: the text "true" and the number 1 are both refused.
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) field = p.Value.GetBoolean();
            else Ignored(p, "true or false");
        }

        // Writes the field only after the kind, finiteness and range checks have passed. Quoted
        // text is let through only when it spells a non-finite number, to get the more exact
        // warning: "NaN" ends in the not-finite message, while "1.5" is refused as not being a
        // number. In both cases the field keeps its value.
        static void ReadFloat(JsonProperty p, ref float field)
        {
            double d;
            if (p.Value.ValueKind == JsonValueKind.Number)
            {
                // numbers too large for a double read as not finite rather than failing
                if (!p.Value.TryGetDouble(out d)) d = double.PositiveInfinity;
            }
            else if (p.Value.ValueKind == JsonValueKind.String
                     && double.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                     && !double.IsFinite(s))
            {
                d = s;
            }
            else
            {
                Ignored(p, "a number");
                return;
            }
            var f = (float)d;
            // Tested after narrowing, because a finite double can overflow a float: 1e39 becomes
            // infinity here.
            if (!float.IsFinite(f))
            {
                Log.Warning($"Remote setting \"{p.Name}\" is not a finite number ({p.Value.GetRawText()}); it keeps {field.ToString(CultureInfo.InvariantCulture)}.");
                return;
            }
            // Limits are looked up by the JSON name, so a new float setting needs its range known
            // to GameEventsManager as well as a case in the switch.
            if (!GameEventsManager.InRange(p.Name, f))
            {
                Log.Warning($"Remote setting \"{p.Name}\" is out of range ({p.Value.GetRawText()}, {GameEventsManager.RangeText(p.Name)}); it keeps {field.ToString(CultureInfo.InvariantCulture)}.");
                return;
            }
            field = f;
        }

        static void Ignored(JsonProperty p, string expected) =>
            Log.Warning($"Remote setting \"{p.Name}\" should be {expected} but is {p.Value.GetRawText()}; it is ignored.");
    }

    /// <summary>
    /// Despite its name it does not wait for the remote settings. It waits 3 seconds, then until
    /// the progress is loaded and the UI is closed. A missing UI manager counts as closed, but a
    /// missing progress manager counts as not loaded and keeps the routine waiting.
    /// </summary>
    IEnumerator CheckForRemoteConfig()
    {
        yield return Wait.Seconds(3f);
        while (!(progressManager?.loaded ?? false) || !(uIManager?.uiIsClose ?? true)) yield return null;
        bonusBoxesManager?.EnableBoxes();
        uIManager?.eventsAndBonusesUI?.Check();
        Ads.Instance?.Init();
        var day = gametime?.day ?? 0;
        // Read after the progress has loaded. Day 0, which also stands for a missing clock, and
        // odd days are passed over; days 2, 4 and 6 start the prompt as long as appReview is
        // false.
        if (day > 0 && day % 2 == 0 && player != null && !player.appReview) StartRoutine(RateApp());
    }

    /// <summary>
    /// Waits 20 seconds, then for a moment when the player is in no full-screen place and the UI is
    /// closed, so the question does not cover something in use. Declining leaves appReview false,
    /// so a later start on an even day asks again.
    /// </summary>
    IEnumerator RateApp()
    {
        yield return Wait.Seconds(20f);
        while ((player != null && player.action != Player.Action.None) || !(uIManager?.uiIsClose ?? true)) yield return null;
        uIManager?.notificationDialog?.AddNotification(
            "App review",
            "Your feedback is incredibly important to us, and we'd love to hear your thoughts. Would you mind sparing a moment to share your experience with us in a review?",
            "Review", "Not now", () => StartRoutine(RequestReview()));
    }

    /// <summary>
    /// Runs the two steps of the review flow, request then launch, polling each once per frame. A
    /// failure in either is only logged and leaves appReview false.
    /// </summary>
    IEnumerator RequestReview()
    {
        yield return Wait.Seconds(1f);
        // Without a platform review service the fallback shows its text through the game's own
        // notification dialog.
        reviewManager = Runtime.GetService<IInAppReviewService>() ?? new MessageReviewService(ShowReviewMessage);
        var request = reviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != null)
        {
            Log.Info($"Review flow request failed: {request.Error}");
            reviewManager = null;
            yield break;
        }
        playReviewInfo = request.Result;
        var launch = reviewManager.LaunchReviewFlow(playReviewInfo);
        while (!launch.IsDone) yield return null;
        // Released before the error check, so that a failed launch lets go of both references too.
        playReviewInfo = null;
        reviewManager = null;
        if (launch.Error != null)
        {
            Log.Info($"Review flow failed: {launch.Error}");
            yield break;
        }
        // Reached only when both steps ended without an error; from then on CheckForRemoteConfig
        // no longer starts the prompt.
        if (player != null) player.appReview = true;
    }

    void ShowReviewMessage(string text) => uIManager?.notificationDialog?.AddNotification("App review", text, "Ok");

    protected override void OnFrame()
    {
        // Without a reset point there is nowhere to put the player, so the height is not checked
        // at all.
        if (player != null && resetPoint != null)
        {
            var h = player.Transform.Position.Y;
            if (h < LowestPlayerHeight || h > HighestPlayerHeight)
            {
                player.Teleport(resetPoint, true);
                ClearTriggers();
            }
        }
        analyticsEnabled = analytics?.Enabled ?? false;
        servicesEnable = appServices?.State == AppServicesState.Initialized;
    }

    /// <summary>Gets the player into <see cref="car"/> or out of the vehicle driven.</summary>
    public void EnterExitVehicle()
    {
        // Refused while any full-screen place is open.
        if (player == null || player.action != Player.Action.None) return;
        PlaySound("Click");
        if (player.condition == Player.Status.InVehicle)
        {
            // Getting out needs the enter flag and an active exit point. If either is missing the
            // player stays seated, yet the input and camera resets at the end still run.
            if (car != null && player.canEnterInVehicle && car.playerExitPoint != null && car.playerExitPoint.SceneObject.ActiveInHierarchy)
            {
                player.condition = Player.Status.OnFoot;
                car.carController?.engine.Stop();
                // Detached before the teleport, as a child of the seat would go on moving with the
                // vehicle. ClearTriggers is not called on this path: with the player now on foot
                // it would forget the car.
                player.Transform.SetParent(null);
                car.inUse = false;
                if (car.carController != null) car.carController.sound.interior = false;
                player.steer = null;
                player.Teleport(car.playerExitPoint, true);
                car.PlayerExit();
            }
        }
        else if (player.condition == Player.Status.OnFoot && player.canEnterInVehicle)
        {
            // the zone may have been forgotten (ClearTriggers) while the flag stayed up
            if (car == null || car.driverSeat == null)
            {
                player.canEnterInVehicle = false;
            }
            else
            {
                player.Teleport(car.driverSeat, false);
                player.Transform.SetParent(car.driverSeat);
                // Has to be set before ClearTriggers below, which nulls car for a player on foot
                // and would lose the vehicle just entered.
                player.condition = Player.Status.InVehicle;
                car.inUse = true;
                // Stays null when the vehicle has no controller, no steering wheel or no renderer
                // on it; getting out sets it back to null.
                player.steer = car.carController?.steering.steeringWheel?.SceneObject.GetComponent<MeshRenderer>();
                inputManager?.CheckForFuel();
                ClearTriggers();
            }
        }
        // Runs after a switch in either direction and also after a refused one, so input held for
        // the old state does not carry over.
        inputManager?.ResetIcons();
        inputManager?.ResetValues();
        cameraController?.ResetCameraRotation();
    }

    /// <summary>Action-button entry to vehicle management (and the way out).</summary>
    public void EnterVehicleSelection()
    {
        if (player == null) return;
        // Leaving skips the loading screen and toggles directly; only entry goes through
        // OpenLoading.
        if (player.action == Player.Action.VehicleManagement)
        {
            ToggleVehicleSelection();
            return;
        }
        if (player.action != Player.Action.None) return;
        if (car != null)
        {
            // The class limit comes from the place the player stands in. With no car there is
            // nothing to check, and entry is allowed.
            var allowed = vehicleSelectorTrigger?.classAllowed ?? (Vehicle.ClassAllowed)255;
            if (!car.vehicle.ClassIsAllowed(allowed))
            {
                uIManager?.notificationDialog?.AddNotification("Warning", "This vehicle isn't allowed here.", "Ok");
                return;
            }
            // Frozen before the loading screen opens, so the vehicle does not roll on during the
            // wait until the toggle runs.
            car.SetState(VehicleState.Frezee);
        }
        PlaySound("Click");
        OpenLoading(null, ToggleVehicleSelection, null, true, false, true);
    }

    /// <summary>The switch into or out of vehicle management, run while the loading screen covers.</summary>
    public void ToggleVehicleSelection()
    {
        // The direction is chosen from player.action when this runs, not when the button was
        // pressed. In any other place neither branch applies and only the input check is done.
        if (player == null) return;
        if (player.action == Player.Action.VehicleManagement)
        {
            vehicleSelector?.ToggleVehicleSelection();
            player.action = Player.Action.None;
            progressManager?.SaveGame();
            vehicleSelectorTrigger = null;
        }
        else if (player.action == Player.Action.None)
        {
            testDriveManager?.StopTestDrive();
            vehicleSelector?.ToggleVehicleSelection();
            // Set before ClearTriggers, which keeps the selector trigger only while this action is
            // active; in the reverse order the place would be forgotten on entry.
            player.action = Player.Action.VehicleManagement;
            if (vehicleSelectorTrigger?.playerPoint != null) player.Teleport(vehicleSelectorTrigger.playerPoint, true);
            // ChangeCamera takes no target view, so it is called only when the camera is in first
            // person.
            if (cameraController != null && cameraController.FPS) cameraController.ChangeCamera();
            player.garage++;
            ClearTriggers();
        }
        inputManager?.CheckPlayerInput();
    }

    /// <summary>Action-button entry to character management (and the way out).</summary>
    public void EnterCharacterManagement()
    {
        // The camera change is passed as the loading step and the toggle as the finishing step,
        // unlike vehicle selection and the garage, which toggle during loading. Leaving asks for
        // the fast loading variant.
        Action? onLoading = cameraController != null && cameraController.FPS ? cameraController.ChangeCamera : null;
        var leaving = player != null && player.action == Player.Action.CharacterManagement;
        OpenLoading(null, onLoading, ToggleCharacterManagement, true, leaving, true);
    }

    /// <summary>
    /// Works in both directions like ToggleVehicleSelection, but does not save the game on the way
    /// out.
    /// </summary>
    public void ToggleCharacterManagement()
    {
        if (player == null) return;
        if (player.action == Player.Action.CharacterManagement)
        {
            player.action = Player.Action.None;
            characterManagement?.Close();
            // Combined on the way out, after management has closed, so the mesh is built from the
            // final choice of parts.
            player.characterSetup?.CombineMesh();
        }
        else if (player.action == Player.Action.None)
        {
            player.action = Player.Action.CharacterManagement;
            if (characterManagementTrigger != null) player.Teleport(characterManagementTrigger.Transform, true);
            characterManagement?.Open();
            ClearTriggers();
        }
        inputManager?.CheckPlayerInput();
    }

    /// <summary>Action-button entry to and exit from the tuning garage.</summary>
    public void EnterExitGarage()
    {
        PlaySound("Click");
        var leaving = player != null && player.action == Player.Action.TuningGarage;
        // Only entry freezes the vehicle; ToggleGarage releases it on the way out.
        if (!leaving) car?.SetState(VehicleState.Frezee);
        OpenLoading(null, ToggleGarage, null, true, leaving, true);
    }

    /// <summary>
    /// Passed to OpenLoading as the loading step. Any action other than None is treated as leaving,
    /// so the other values do not fall through as they do in the other toggles.
    /// </summary>
    public void ToggleGarage()
    {
        if (player == null) return;
        if (player.action != Player.Action.None)
        {
            player.action = Player.Action.None;
            // Undoes the freeze EnterExitGarage applied on entry.
            car?.SetState(VehicleState.None);
            uIManager?.GaragePanel(false);
            progressManager?.SaveGame();
        }
        else
        {
            player.action = Player.Action.TuningGarage;
            if (garageTrigger != null) player.Teleport(garageTrigger.Transform, true);
            uIManager?.GaragePanel(true);
            player.tuning++;
            if (cameraController != null && cameraController.FPS) cameraController.ChangeCamera();
            // Entering is enough to have the damage repaired; nothing is charged here.
            car?.vehicleDamage?.Repair();
            // A driver keeps car here, because ClearTriggers drops it only for a player on foot.
            ClearTriggers();
        }
        inputManager?.CheckPlayerInput();
    }

    /// <summary>
    /// Switches at once, without a loading screen. Houses and properties share one action value, so
    /// a place has to be closed with the same method that opened it: the other toggle would also
    /// take its closing branch, but for its own manager.
    /// </summary>
    public void ToggleHouseManagement()
    {
        if (player == null) return;
        PlaySound("Click");
        PlaySound("Open");
        if (player.action == Player.Action.PropretyManagement)
        {
            houseManager?.Close();
            if (houseTrigger != null) houseTrigger.inUse = false;
            player.action = Player.Action.None;
        }
        else if (player.action == Player.Action.None)
        {
            houseManager?.Open();
            if (houseTrigger != null) houseTrigger.inUse = true;
            // Set before ClearTriggers so that houseTrigger survives until closing, where its
            // inUse flag is lowered.
            player.action = Player.Action.PropretyManagement;
            ClearTriggers();
        }
    }

    /// <summary>
    /// Mirrors ToggleHouseManagement for the property manager. ClearTriggers does not touch
    /// propertyTrigger, so closing still finds it and can lower its inUse flag.
    /// </summary>
    public void TogglePropertyManagement()
    {
        if (player == null) return;
        PlaySound("Click");
        PlaySound("Open");
        if (player.action == Player.Action.PropretyManagement)
        {
            propertyManager?.Close();
            if (propertyTrigger != null) propertyTrigger.inUse = false;
            player.action = Player.Action.None;
        }
        else if (player.action == Player.Action.None)
        {
            propertyManager?.Open();
            if (propertyTrigger != null) propertyTrigger.inUse = true;
            player.action = Player.Action.PropretyManagement;
            ClearTriggers();
        }
    }

    /// <summary>Forgets stale place references after the player has moved.</summary>
    public void ClearTriggers()
    {
        // Callers must set player.action and player.condition first, since both decide what is
        // kept. Opening vehicle management, for example, keeps the selector trigger but drops a
        // remembered house or character place.
        if (player == null) return;
        if (player.condition == Player.Status.OnFoot) car = null;
        if (vehicleSelectorTrigger != null && player.action != Player.Action.VehicleManagement)
        {
            // Lowered while the reference still exists; once it is null this class can no longer
            // reach the trigger.
            vehicleSelectorTrigger.inUse = false;
            vehicleSelectorTrigger = null;
        }
        if (characterManagementTrigger != null && player.action != Player.Action.CharacterManagement)
        {
            characterManagementTrigger.inUse = false;
            characterManagementTrigger = null;
        }
        if (houseTrigger != null && player.action != Player.Action.PropretyManagement)
        {
            houseTrigger.inUse = false;
            houseTrigger = null;
        }
        player.swim = false;
    }

    /// <summary>True while a safe teleport of <paramref name="body"/> is running.</summary>
    public bool IsTeleporting(RigidBody body) => teleporting.Contains(body);

    /// <summary>
    /// Moves a vehicle body safely over several physics steps, then calls <paramref name="onTeleport"/>.
    /// One teleport per body runs at a time; a request while one runs is refused (returns false).
    /// </summary>
    public bool TeleportVehicle(RigidBody body, Vector3 position, Quaternion rotation, Action? onTeleport)
    {
        // Add both tests and takes the lock, returning false when the body is already listed. A
        // refused request does not call onTeleport, so callers have to look at the result.
        if (!teleporting.Add(body))
        {
            Log.Info($"Teleport of '{body.Name}' ignored: one is already moving it.");
            return false;
        }
        var routine = StartRoutine(TeleportRoutine(body, position, rotation, onTeleport));
        // Remove tells the two cases apart: a routine that finished has already released the body,
        // so Remove returns false and the call counts as a success; one that did not run still
        // holds the lock, which is released here.
        if (!routine.IsRunning && teleporting.Remove(body))
        {
            // the routine could not start (or ended at once): leave nothing locked
            Log.Warning($"Teleport of '{body.Name}' could not run: the scene root is inactive.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Freezes the body, moves it one physics step later, and gives it back its constraints after
    /// another step. A connected trailer is released first and attached again 0.2 seconds after the
    /// body is free, so it is not dragged along by the jump.
    /// </summary>
    IEnumerator TeleportRoutine(RigidBody body, Vector3 position, Quaternion rotation, Action? onTeleport)
    {
        // Kept in locals so that the same trailer is reconnected even if the job or the car
        // changes during the waits.
        var trailer = gameJobs?.trailer;
        var trailerConnected = car != null && car.vehicle.trailerConnected;
        if (trailerConnected) trailer?.DisconnectTrailer();
        // Restored after the move, so constraints the body already had are not lost.
        var saved = body.Constraints;
        body.Constraints = RigidBodyConstraints.FreezeAll;
        yield return Wait.PhysicsStep;
        body.Transform.SetPositionAndRotation(position, rotation);
        yield return Wait.PhysicsStep;
        body.Constraints = saved;
        yield return Wait.Seconds(0.2f);
        if (trailerConnected) trailer?.ConnectTrailer();
        yield return Wait.PhysicsStep;
        // Released before the callback, so onTeleport may start another teleport of the same body
        // without being refused.
        teleporting.Remove(body);
        onTeleport?.Invoke();
    }

    /// <summary>Turns <paramref name="t"/> about the vertical axis to face the camera.</summary>
    public void FollowPlayer(Transform t)
    {
        var cam = cameraController != null ? cameraController.Transform : null;
        if (cam == null) return;
        var d = cam.Position - t.Position;
        // Height is dropped so that the object stays upright instead of tilting towards a higher
        // or lower camera.
        d.Y = 0f;
        // With the camera directly above or below, no horizontal direction is left to face, and
        // the old rotation stays. The limit is a squared length, so it means a distance of 1e-6.
        if (d.LengthSquared() < 1e-12f) return;
        t.Rotation = MathUtil.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>
    /// Both ends count: 5 lies within 5 to 10 here, but not in MinMaxExclusive. NaN gives false in
    /// both.
    /// </summary>
    public bool MinMaxInclusive(float number, float min, float max) => number >= min && number <= max;

    public bool MinMaxExclusive(float number, float min, float max) => number > min && number < max;

    void PlaySound(string name) => UiUtilities.Instance?.PlaySound(name);

    /// <summary>
    /// Without a loading screen the three steps run in the same order before this returns, and the
    /// fade, speed and camera flags have no effect.
    /// </summary>
    void OpenLoading(Action? onStart, Action? onLoading, Action? onFinish, bool shouldFade, bool fastLoading, bool resetCamera)
    {
        var screen = uIManager?.loadingScreen;
        if (screen == null)
        {
            // no loading screen in this scene: do the switch at once
            onStart?.Invoke();
            onLoading?.Invoke();
            onFinish?.Invoke();
            return;
        }
        screen.Open(onStart, onLoading, onFinish, shouldFade, fastLoading, resetCamera);
    }
}
