using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The scene root as <see cref="TownGameSetup.BuildRoot"/> made it: the root object and the pieces it holds (null when left out).</summary>
public sealed class GameRoot(SceneObject root, GameRootOptions options)
{
    public readonly SceneObject root = root;
    public readonly GameRootOptions options = options;
    public GameManager gm = null!;
    public UiUtilities? utilities;
    public TextManager? texts;
    public SceneObject? overlay;
    public NotificationDialog? dialog;
    public PopNotification? notices;
    public LoadingScreen? loadingScreen;
    public EventsAndBonusesUI? events;
    public UIManager? ui;
    public InputManager? input;
    public GameJobsCheck? jobs;
    public TutorialManager? tutorial;
    public Minimap? minimap;
    public GameTimeController? clock;
    public ObjectivesManager? objectives;
    public DailyRewards? daily;
    public VehicleSelector? selector;
    public HouseManager? houses;
    public PropertyManager? properties;
    public GasStationManager? gasStations;
    public BonusBoxesManager? boxes;
    public TrafficManager? traffic;
    public VehicleTuningManager? tuning;
    public TestDriveManager? testDrive;
    public Ads? ads;
    /// <summary>The desktop's rewarded video (when no other advertising service was registered).</summary>
    public AdClip? adClip;
    public BotVehicles? bots;
    public CharacterManagement? character;
    public Camera? camera;
    public CameraController? cameraController;
    public ProgressManager? progress;
    public SettingMenu? settings;
    /// <summary>The canvas of the full-screen panels.</summary>
    public Canvas? panels;

    public bool Has(GameParts part) => (options.parts & part) == part;
}
