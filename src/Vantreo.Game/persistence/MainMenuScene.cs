/*
 * Assembles the start menu's objects in code and hands them to the MainMenu and
 * GameServicesManager components, which run it afterwards. Build is a progress iterator: it reads
 * the town's lists, loads the pictures they name, then has Fill create everything between
 * BeginBuild and EndBuild. The same sprites serve as candidates for the menu's background and as
 * the loading screen's pictures. In Fill the order matters, because the button handlers and the
 * two components refer to each other and are joined only once both exist.
 */
using System.Numerics;
using System.Text.Json;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Builds the start menu (scene 0): a background picture, the title and version, the menu's buttons, the dialog,
/// the loading screen with the town's tips and pictures, the interface sounds and the log writer.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// The play button and the play preview both pass this index to MainMenu.LoadMap, which logs an
    /// error and stays in the menu when the runtime has no scene under it.
    /// </summary>
    public const int TownScene = 1;

    /// <summary>
    /// Yields the share of the work done, ending at 1. A caller can rescale it: the previews
    /// multiply by 0.9, so 0.7 arrives as 0.63 and their own last step remains. Nothing is yielded
    /// inside the picture loop, so progress rests at 0.2 until the last picture is loaded.
    /// </summary>
    [NamedScene("menu", BuildIndex = 0)]
    public static IEnumerable<float> Build(Scene scene)
    {
        var lists = ReadLists();
        yield return 0.2f;
        var pictures = new List<Sprite>();
        foreach (var name in lists.pictures)
        {
            var sprite = PictureFile.LoadSprite(name);
            // A picture that gives no sprite is skipped. With none left, MainMenu.OnStart keeps
            // the background without a picture.
            if (sprite != null) pictures.Add(sprite);
        }
        yield return 0.7f;

        scene.BeginBuild();
        // The finally closes the build even when Fill throws, and the exception still reaches the
        // caller.
        try { Fill(scene, lists.tips, pictures); }
        finally { scene.EndBuild(); }
        yield return 1f;
    }

    /// <summary>The loading screen's tips and pictures (the town's lists); empty lists when they cannot be read.</summary>
    public static ListsFile ReadLists()
    {
        // Deserialize returns null for a file holding just the JSON word null, hence the fallback.
        // Exceptions other than the two kinds caught below go on to the caller.
        try { return JsonSerializer.Deserialize<ListsFile>(ContentStore.ReadText("content/town/lists.json"), TownData.Json) ?? new ListsFile(); }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Warning($"The loading screen's tips and pictures could not be read: {e.Message}");
            return new ListsFile();
        }
    }

    public static MainMenu Fill(Scene scene, IEnumerable<string> tips, IReadOnlyList<Sprite> pictures)
    {
        scene.CreateObject("PlayerLog").AddComponent<PlayerLog>();
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.AddComponent<Camera>(c => { c.ClearMode = CameraClear.SolidColor; c.BackgroundColor = new Color(0.05f, 0.06f, 0.08f); });
        cameraObject.AddComponent<AudioListener>();

        var canvas = UiPanels.Canvas(scene, "MenuCanvas", 0).SceneObject;
        canvas.AddComponent<UiUtilities>();
        var background = UiPanels.Image(UiPanels.Stretched(canvas, "Background"), Color.White);
        var titleBand = UiPanels.Rect(canvas, "TitleBand", new Vector2(0f, 1f), new Vector2(900f, 200f), new Vector2(60f, -60f), new Vector2(0f, 1f));
        UiPanels.Image(titleBand, UiPanels.Shade);
        UiPanels.Text(titleBand.SceneObject, "Title", "<b>VANTREO</b>\n<size=36>Coastal town driving</size>", 96f);
        var versionRect = UiPanels.Rect(canvas, "Version", new Vector2(1f, 0f), new Vector2(400f, 50f), new Vector2(-30f, 20f), new Vector2(1f, 0f));
        var version = versionRect.SceneObject.AddComponent<UiText>(t => { t.FontSize = 28f; t.Align = TextAlign.Right; t.Color = Color.White; });

        var services = scene.CreateObject("GameServices").AddComponent<GameServicesManager>();
        // Declared before the buttons because their handlers capture this variable, not its value:
        // a press reads the component assigned further down, and does nothing while it is still
        // null.
        MainMenu? menu = null;
        var panel = UiPanels.Panel(canvas, "Menu", new Vector2(0f, 0.5f), new Vector2(560f, 520f), new Vector2(340f, -60f));
        var buttons = panel.mainPanel!;
        UiPanels.Image(buttons.GetComponent<UiRect>()!, UiPanels.Shade);
        var play = UiPanels.Button(buttons, "Play", "Play", new Vector2(0.5f, 1f), new Vector2(480f, 110f), new Vector2(0f, -40f), () => menu?.LoadMap(TownScene));
        var playLook = Navigable(play, false);
        Navigable(UiPanels.Button(buttons, "PrivacyPolicy", "Privacy policy", new Vector2(0.5f, 1f), new Vector2(480f, 90f), new Vector2(0f, -175f),
            () => menu?.PrivacyPolicy(), UiPanels.SecondButtonColor), true);
        Navigable(UiPanels.Button(buttons, "ChatGroup", "Players' chat group", new Vector2(0.5f, 1f), new Vector2(480f, 90f), new Vector2(0f, -280f),
            () => menu?.JoinDiscord(), UiPanels.SecondButtonColor), true);
        // The three secondary buttons are 90 high and 105 apart (-175, -280, -385), which leaves
        // 15 between them.
        Navigable(UiPanels.Button(buttons, "Quit", "Quit", new Vector2(0.5f, 1f), new Vector2(480f, 90f), new Vector2(0f, -385f), () => menu?.QuitGame(),
            UiPanels.SecondButtonColor), true);

        // the profile at the top right: the player's picture, the sign-in status line and the login button
        var profile = UiPanels.Rect(canvas, "Profile", new Vector2(1f, 1f), new Vector2(560f, 140f), new Vector2(-60f, -60f));
        UiPanels.Image(profile, UiPanels.Shade);
        var avatar = UiPanels.Image(UiPanels.Rect(profile.SceneObject, "Avatar", new Vector2(0f, 1f), new Vector2(100f, 100f), new Vector2(20f, -20f)),
            new Color(1f, 1f, 1f, 0.25f));
        var statusRect = UiPanels.Rect(profile.SceneObject, "Status", new Vector2(0f, 1f), new Vector2(410f, 100f), new Vector2(135f, -20f));
        var status = statusRect.SceneObject.AddComponent<UiText>(t => { t.FontSize = 32f; t.Align = TextAlign.Left; t.VerticalAlign = TextVerticalAlign.Middle; t.Color = Color.White; });
        // hangs under the profile box while there is no one signed in
        var login = Navigable(UiPanels.Button(profile.SceneObject, "Login", "Sign in", new Vector2(0.5f, 0f), new Vector2(560f, 90f), new Vector2(0f, -100f),
            () => services.Login()), false);

        // The notice preview finds this canvas by its name, so a rename must be made there too.
        var overlay = UiPanels.Canvas(scene, "OverlayCanvas", 10).SceneObject;
        var signIn = SignInPanel.Build(overlay);
        var dialog = UiPanels.Dialog(overlay);
        var screen = UiPanels.LoadingScreen(overlay, tips, pictures, UiPanels.Spinner());

        // The fields are filled in as the component is added, since MainMenu.OnStart reads the
        // version text, images and background.
        menu = scene.CreateObject("MainMenu").AddComponent<MainMenu>(m =>
        {
            m.notificationDialog = dialog;
            m.play = playLook;
            m.ls = screen;
            m.menu = panel;
            m.gsManager = services;
            m.login = login;
            m.version = version;
            m.images.AddRange(pictures);
            m.background = background;
        });
        services.mainMenu = menu;
        services.log = status;
        services.avatar = avatar;
        // MainMenu.OnFrame looks at this panel through gsManager; without the link the menu would
        // stay open behind the sign-in panel.
        services.signInPanel = signIn;
        return menu;
    }

    /// <summary>The game's button look on a menu button, reachable from the keyboard and the pad.</summary>
    static KestButton Navigable(UiButton b, bool second) =>
        b.SceneObject.AddComponent<KestButton>(k =>
        {
            // Play and login pass false, the other menu buttons true.
            k.profile = UiPanels.LabelLook(second);
            k.Transition = KestButtonTransition.Color;
            k.navigable = true;
        });
}
