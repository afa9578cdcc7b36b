using System.Collections;
using System.Reflection;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The start menu: the version, a random background picture, the play button (the town loads behind the loading
/// screen and is let in once its load reaches 0.9), the links to the privacy policy and the players' chat group,
/// and quitting. The menu's buttons are shown exactly while no dialog is up.
/// </summary>
public class MainMenu : Component
{
    public const float ActivationProgress = 0.9f;

    public NotificationDialog? notificationDialog;
    public KestButton? login, play;
    public LoadingScreen? ls;
    public MenuPanel? menu;
    public GameServicesManager? gsManager;
    public UiText? version;
    public List<Sprite> images = new();
    public UiImage? background;

    /// <summary>The app-services object, kept when the dependency check succeeds.</summary>
    public IAppServices? app;

    /// <summary>Web addresses (deployment values).</summary>
    public string privacyPolicyUrl = GameLinks.PrivacyPolicy, chatGroupUrl = GameLinks.ChatGroup;

    /// <summary>The scene load started by the play button, while it runs.</summary>
    public SceneLoadOperation? loading;

    /// <summary>The version the start menu shows.</summary>
    public static string VersionText
    {
        get
        {
            var asm = typeof(MainMenu).Assembly;
            var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? asm.GetName().Version?.ToString() ?? "";
            var plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    protected override void OnStart()
    {
        if (version != null) version.Text = VersionText;
        StartRoutine(SignInAndUpdateCheck());
        if (background != null && images.Count > 0) background.Sprite = images[Runtime.Random.Range(0, images.Count)];
        CheckDependencies();
    }

    IEnumerator SignInAndUpdateCheck()
    {
        yield return Wait.EndOfFrame;
        gsManager?.CheckForLogin();
        // application updates come through the phone store; the desktop build has none to check
        if (Runtime.Platform.PlatformName == "Android" && Runtime.Platform.InternetReachable) Log.Info("Check for updates");
    }

    void CheckDependencies()
    {
        var services = Runtime.GetService<IAppServices>() ?? new LocalAppServices();
        if (services.State == AppServicesState.Initialized) app = services;
        else Log.Error($"Could not resolve all app-services dependencies: {services.State}");
    }

    protected override void OnFrame()
    {
        if (menu == null) return;
        // the sign-in panel counts as a dialog: it asks something of the player
        var dialogUp = (notificationDialog?.IsOpen ?? false) || (gsManager?.signInPanel?.IsOpen ?? false);
        if (dialogUp && menu.IsOpen) menu.Close();
        else if (!dialogUp && !menu.IsOpen) menu.Open();
    }

    /// <summary>The play button: loads scene <paramref name="mapID"/> behind the loading screen.</summary>
    public void LoadMap(int mapID)
    {
        // a second press while the town loads would start the load over
        if (loading != null) return;
        UiUtilities.Instance?.PlaySound("Click");
        if (!Runtime.HasScene(mapID))
        {
            Log.Error($"Scene {mapID} is not part of this build; the start menu stays.");
            return;
        }
        ls?.ShowOnlyTheLoadingScreen(true);
        loading = Runtime.LoadSceneAsync(mapID);
        loading.AllowActivation = false;
        StartRoutine(Load(loading));
    }

    IEnumerator Load(SceneLoadOperation op)
    {
        while (true)
        {
            if (op.IsDone) yield break;
            if (op.Failed)
            {
                Log.Error("The town could not be loaded; the start menu stays.");
                loading = null;
                ls?.Close();
                yield break;
            }
            if (op.Progress >= ActivationProgress)
            {
                op.AllowActivation = true;
                yield return Wait.Seconds(1f);
            }
            else yield return null;
        }
    }

    public void JoinDiscord()
    {
        UiUtilities.Instance?.PlaySound("Click");
        GameLinks.Open(Runtime, notificationDialog, chatGroupUrl);
    }

    public void PrivacyPolicy()
    {
        UiUtilities.Instance?.PlaySound("Click");
        GameLinks.Open(Runtime, notificationDialog, privacyPolicyUrl);
    }

    public void QuitGame() => Runtime.Quit();
}
