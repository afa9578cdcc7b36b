using System.Collections;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Sign-in on the start menu. At start it readies the app services (when the remote settings can be reached); the
/// start menu then asks it to check the sign-in: a player who chose to play offline is left alone, anyone else not
/// signed in gets the interactive sign-in. Success shows Play and the player's name and picture and marks the player
/// as one who has signed in ("Online"); failure explains itself in the "Login error" dialog. The choice to play
/// offline ("Offline") is kept in the stored settings. The game services' saved games are what the town's save
/// system uses, so a signed-in player's progress goes to the cloud and everyone else's to the local file.
/// </summary>
public class GameServicesManager : Component
{
    public const string OfflineSetting = "Offline";
    public const string OnlineSetting = TownGameSetup.OnlineSetting;
    public const string IPhonePlatform = "iPhone";
    public const string ErrorTitle = "Login error";
    public const string InternetHint = "\nPlease check your internet conection.";

    public string environment = "production";
    public UiText? log;
    public UiImage? avatar;
    public bool playOffline;
    public bool playOnline;
    public MainMenu? mainMenu;

    /// <summary>The game services; when null the runtime's, else the desktop's local profile (registered for the town).</summary>
    public IGameServices? services;
    /// <summary>The panel that asks a new player's name.</summary>
    public SignInPanel? signInPanel;

    public int loginChecks;
    /// <summary>Set when the start-up routine has readied the app services (tests read it).</summary>
    public bool appServicesReady;

    Sprite? avatarSprite;
    Texture? avatarTexture;
    bool avatarRunning;

    KestButton? LoginButton => mainMenu?.login;
    KestButton? PlayButton => mainMenu?.play;
    bool SignedIn => services?.IsAuthenticated ?? false;
    bool IPhone => Runtime.Platform.PlatformName == IPhonePlatform;

    protected override void OnCreate()
    {
        services ??= Runtime.GetService<IGameServices>();
        if (services == null)
        {
            var local = new LocalProfileGameServices(Path.Combine(Runtime.DataPath, TownGameSetup.CloudFolder), () => Runtime.Platform.InternetReachable);
            services = local;
            Runtime.SetService<IGameServices>(local);
        }
        // the town's save system reads the same saved games: signed in here means saving to the cloud there
        if (Runtime.GetService<ISavedGames>() == null) Runtime.SetService(services.SavedGames);
    }

    protected override void OnStart()
    {
        if (services is LocalProfileGameServices local && signInPanel != null) local.askName = signInPanel.Ask;
        StartRoutine(StartUp());
    }

    protected override void OnFrame() => services?.Update(Time.UnscaledDeltaTime);

    /// <summary>Readies the app services behind the remote settings; any failure ends it quietly (the settings keep their defaults).</summary>
    IEnumerator StartUp()
    {
        var remote = Runtime.GetService<IRemoteConfigService>();
        if (remote != null && !remote.CheckForInternetConnection()) yield break;
        var app = Runtime.GetService<IAppServices>();
        if (app == null)
        {
            app = new LocalAppServices();
            Runtime.SetService(app);
        }
        bool? started = null;
        app.Initialize(environment, ok => started = ok);
        while (started == null) yield return null;
        if (started != true) yield break;
        if (!app.IsSignedIn)
        {
            bool? signedIn = null;
            app.SignInAnonymously(ok => signedIn = ok);
            while (signedIn == null) yield return null;
            if (signedIn != true) yield break;
        }
        appServicesReady = true;
    }

    /// <summary>Checks whether the player is signed in and shows the start menu's sign-in or play button.</summary>
    public void CheckForLogin()
    {
        loginChecks++;
        var settings = Runtime.Settings;
        playOffline = settings.GetInt(OfflineSetting) == 1;
        if (SignedIn && !playOffline && !playOnline) Store(OnlineSetting);
        playOnline = settings.GetInt(OnlineSetting) == 1;
        if (services != null)
        {
            services.DebugLogging = true;
            services.Activate();
        }
        if (!playOffline && !SignedIn) Login();
        Show(LoginButton, !IPhone && !playOffline);
        CheckStatus();
    }

    /// <summary>The login button and the dialog's "Try again".</summary>
    public void Login()
    {
        UiUtilities.Instance?.PlaySound("Click");
        Show(PlayButton, false);
        if (!SignedIn && services != null)
        {
            Show(LoginButton, true);
            services.Authenticate(OnSignInResult);
        }
        Show(PlayButton, true);
    }

    /// <summary>The "Play offline" choice: remembered, and the town loads.</summary>
    public void PlayOffline()
    {
        Store(OfflineSetting);
        mainMenu?.LoadMap(MainMenuScene.TownScene);
    }

    /// <summary>
    /// "Play offline" for a player who has signed in before and has no network: this start plays from the device's
    /// own saved game. Nothing is stored, so the next start signs in as before (a stored offline choice would hide
    /// both the play and the login button from such a player for good).
    /// </summary>
    public void PlayOfflineThisTime() => mainMenu?.LoadMap(MainMenuScene.TownScene);

    public void OnSignInResult(SignInStatus status)
    {
        if (status != SignInStatus.Success)
        {
            Show(avatar, false);
            Show(PlayButton, false);
            Show(LoginButton, true);
            SetLog("Offline");
            var noNetwork = !Runtime.Platform.InternetReachable;
            var hint = noNetwork ? InternetHint : "";
            var dialog = mainMenu?.notificationDialog;
            if (playOffline || playOnline)
            {
                var text = string.Format("Login error, reason: <color=red>{0}</color>.{1}", status, hint);
                // a returning player without a network could otherwise never get past the start menu
                if (noNetwork && !playOffline) dialog?.AddNotification(ErrorTitle, text + "\n\nYou can choose to play offline.", "Try again", "Play offline", Login, PlayOfflineThisTime);
                else dialog?.AddNotification(ErrorTitle, text, "Try again", "Close", Login, null);
            }
            else
            {
                dialog?.AddNotification(ErrorTitle, string.Format("Login error, reason: <color=red>{0}</color>.{1}\n\nYou can choose to play offline.", status, hint),
                    "Try again", "Play offline", Login, PlayOffline);
            }
        }
        else
        {
            Show(PlayButton, true);
            Show(LoginButton, false);
            StartAvatar();
            SetLog("Hello " + (services?.UserName ?? "") + "!");
            Store(OnlineSetting);
            // the field mirrors the stored key, so the status below shows the signed-in player at once
            playOnline = true;
            Log.Info("Authenticate");
        }
        CheckStatus();
        Log.Info("Login = " + status);
    }

    /// <summary>Shows the controls for the situation: signed in, offline by choice, or neither.</summary>
    public void CheckStatus()
    {
        SetLog("");
        var signedIn = SignedIn;
        Show(avatar, signedIn);
        Show(PlayButton, signedIn || (playOffline && !playOnline));
        Show(LoginButton, !signedIn && !playOffline);
        if (playOffline) SetLog("<color=red>Offline");
        else if (signedIn && playOnline) StartAvatar();
        Show(avatar, !IPhone && !playOffline);
    }

    void StartAvatar()
    {
        if (avatarRunning) return;
        avatarRunning = true;
        StartRoutine(Avatar());
    }

    IEnumerator Avatar()
    {
        try
        {
            while (services?.UserImage == null)
            {
                if (!SignedIn) yield break;
                Show(avatar, false);
                yield return null;
            }
            var picture = services.UserImage;
            if (avatar != null)
            {
                if (!ReferenceEquals(avatarTexture, picture))
                {
                    avatarTexture = picture;
                    avatarSprite = Sprite.FromTexture(picture);
                }
                avatar.Sprite = avatarSprite;
                avatar.Color = Color.White;
            }
            SetLog(services.UserName);
            Show(avatar, true);
        }
        finally { avatarRunning = false; }
    }

    void Store(string key)
    {
        Runtime.Settings.SetInt(key, 1);
        Runtime.Settings.Save();
    }

    void SetLog(string text)
    {
        if (log != null) log.Text = text;
    }

    static void Show(Component? c, bool shown)
    {
        if (c != null && c.SceneObject.ActiveSelf != shown) c.SceneObject.SetActive(shown);
    }
}
