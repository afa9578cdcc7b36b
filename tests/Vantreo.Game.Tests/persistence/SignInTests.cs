/*
 * Runs whole starts of the game in a headless host and checks what sign-in leaves on screen, in
 * the settings and in the log. Start replaces the current host with a new one on the same data
 * folder, so a second Start in a test sees what the first one stored. The shorthand properties
 * look everything up through the current host and therefore follow the latest start. Flags, the
 * profile file and services must be in place before the menu scene loads, because the menu acts on
 * them at start. The second class does the same for the app services with a stubbed connection
 * check.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

/// <summary>
/// Sign-in on the start menu with the desktop's local profile: a new player names the profile in the sign-in panel,
/// a returning one is signed in again at start, failures get the "Login error" dialog for a new or a returning
/// player, "Play offline" is remembered, and a returning player without a network can still play from the device.
/// </summary>
public sealed class SignInTests : IDisposable
{
    /// <summary>
    /// Shared by the starts within one test; xUnit builds a new instance per test, so tests do not
    /// see each other's profiles or flags.
    /// </summary>
    readonly string folder = DataFolder.CreateThrowaway("vantreo-signin");
    readonly List<string> infos = new();
    /// <summary>
    /// Kept in a field because unsubscribing in Dispose needs the same delegate that was added.
    /// </summary>
    readonly Log.Handler onLog;
    HeadlessHost? host;

    public SignInTests()
    {
        Log.ConsoleLevel = LogType.Exception;
        onLog = (type, message, _) => { if (type == LogType.Info) infos.Add(message); };
        Log.MessageLogged += onLog;
    }

    public void Dispose()
    {
        // The log event is static and outlives the test, so the handler has to come off. The host
        // is disposed before the folder it works on is deleted.
        Log.MessageLogged -= onLog;
        host?.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>One start of the game on the data folder, up to the start menu's sign-in check.</summary>
    HeadlessHost Start(bool network = true, bool online = false, bool offline = false, string? profile = null)
    {
        // Ends the previous start before the next one opens the folder. keepDataFolder must stay
        // true, since later starts and Stored still read the folder.
        host?.Dispose();
        host = new HeadlessHost(1f / 60f, dataPath: folder, keepDataFolder: true);
        ((HeadlessPlatform)host.Runtime.Platform).InternetReachable = network;
        // Marks a player who has signed in before; the offline flag below marks one who chose to
        // play offline. Both go in ahead of LoadScene so the menu's first check sees them.
        if (online) host.Runtime.Settings.SetInt(GameServicesManager.OnlineSetting, 1);
        if (offline) host.Runtime.Settings.SetInt(GameServicesManager.OfflineSetting, 1);
        // A stored profile lets sign-in succeed without asking for a name. With a null profile
        // nothing is written, so whatever an earlier start left in the folder remains.
        if (profile != null)
        {
            Directory.CreateDirectory(Path.Combine(folder, TownGameSetup.CloudFolder));
            File.WriteAllText(Path.Combine(folder, TownGameSetup.CloudFolder, LocalProfileGameServices.ProfileFile), profile);
        }
        host.Runtime.RegisterScene(0, "menu", MainMenuScene.Build);
        // A minimal town: finding TownRoot is how the tests tell that play has begun.
        host.Runtime.RegisterScene(1, "town", s => { s.CreateObject("TownRoot"); return [1f]; });
        host.Runtime.LoadScene(0);
        // Gives the menu half a second of frames to run its check, so callers can assert on the
        // outcome at once.
        host.Seconds(0.5f);
        return host;
    }

    MainMenu Menu => host!.Scene.FindComponent<MainMenu>()!;
    GameServicesManager Services => Menu.gsManager!;
    SignInPanel Panel => Services.signInPanel!;
    NotificationDialog Dialog => Menu.notificationDialog!;
    bool PlayShown => Menu.play!.SceneObject.ActiveSelf;
    bool LoginShown => Menu.login!.SceneObject.ActiveSelf;
    bool SignedIn => host!.Runtime.GetService<ISavedGames>()!.IsAuthenticated;
    /// <summary>
    /// Opens the settings from the folder instead of asking the running host, so it shows what was
    /// really written out.
    /// </summary>
    int Stored(string key) => new StoredSettings(folder).GetInt(key);

    void TypeName(string name)
    {
        Assert.True(Panel.IsOpen, "the sign-in panel asks the name");
        // Feeds whole code points, so a character made of two UTF-16 units would arrive as one
        // input.
        foreach (var r in name.EnumerateRunes()) host!.Input.AddText(r.Value);
        // One frame lets the panel take in the text before Enter confirms it.
        host!.Frames(1);
        host.Step("enter", () => host.Input.TapKey(Key.Enter));
        host.Seconds(0.5f);
    }

    void CancelName()
    {
        Assert.True(Panel.IsOpen, "the sign-in panel asks the name");
        host!.Step("cancel", () => Panel.cancel!.Tap());
        host.Seconds(0.5f);
    }

    [Fact]
    public void A_new_player_names_the_profile_and_is_signed_in_and_marked_online()
    {
        Start();
        Assert.False(PlayShown);
        Assert.False(Menu.menu!.IsOpen, "the menu's buttons wait while the panel asks");
        Assert.Equal(KestButtonState.Disabled, Panel.signIn!.State); // no name yet
        TypeName("Marta <b>");
        Assert.False(Panel.IsOpen);
        Assert.True(Menu.menu.IsOpen);
        Assert.True(SignedIn);
        Assert.True(PlayShown);
        Assert.False(LoginShown);
        Assert.Equal("Marta b", Services.log!.Text); // the tag opener never got in
        Assert.True(Services.avatar!.SceneObject.ActiveSelf);
        // Sign-in stores the online flag, which is what makes this a returning player on the next
        // start.
        Assert.Equal(1, Stored(GameServicesManager.OnlineSetting));
        Assert.Equal(0, Stored(GameServicesManager.OfflineSetting));
        Assert.Contains("Authenticate", infos);
        Assert.Contains("Login = Success", infos);

        // the next start knows the player: signed in again without a question
        Start();
        Assert.False(Panel.IsOpen);
        Assert.True(SignedIn);
        Assert.True(PlayShown);
        Assert.False(Dialog.IsOpen);
        Assert.Equal("Marta b", Services.log!.Text);
    }

    /// <summary>
    /// The reason is InternalError without a network and Canceled when the name is refused; the
    /// connection hint comes with the former. The offline offer goes to a new player in both cases,
    /// but to a returning player just without a network. A returning player who cancels with a
    /// network gets "Close" instead. That row has no stored profile, so the panel asks again.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string, string> Failures => new()
    {
        // case, signed in before, stored profile, network, body, decline
        { "new player without network", false, false, false,
            "Login error, reason: <color=red>InternalError</color>.\nPlease check your internet conection.\n\nYou can choose to play offline.", "Play offline" },
        { "new player cancels", false, false, true,
            "Login error, reason: <color=red>Canceled</color>.\n\nYou can choose to play offline.", "Play offline" },
        { "returning player cancels", true, false, true,
            "Login error, reason: <color=red>Canceled</color>.", "Close" },
        { "returning player without network", true, true, false,
            "Login error, reason: <color=red>InternalError</color>.\nPlease check your internet conection.\n\nYou can choose to play offline.", "Play offline" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_sign_in_shows_the_login_error_for_a_new_or_a_returning_player(string situation, bool online, bool profile, bool network,
        string body, string decline)
    {
        Start(network, online, profile: profile ? "Jo" : null);
        // Applies to the starts that ask for a name; in the others the sign-in has already failed
        // by itself and the dialog is up.
        if (Panel.IsOpen) CancelName();
        Assert.True(Dialog.IsOpen, situation);
        Assert.Equal(GameServicesManager.ErrorTitle, Dialog.Showing!.title);
        Assert.Equal(body, Dialog.Showing.description);
        Assert.Equal("Try again", Dialog.Showing.confirmText);
        Assert.Equal(decline, Dialog.Showing.declineText);
        Assert.False(PlayShown);
        Assert.True(LoginShown);
        Assert.False(SignedIn);
        Assert.Contains(infos, l => l.StartsWith("Login = ", StringComparison.Ordinal));
    }

    [Fact]
    public void Try_again_signs_in_once_the_network_is_back()
    {
        Start(network: false, online: true, profile: "Jo");
        Assert.True(Dialog.IsOpen);
        ((HeadlessPlatform)host!.Runtime.Platform).InternetReachable = true;
        // The network came back on the running host, not through a new start. The stored profile
        // means the retry needs no name.
        host.Step("try again", () => Dialog.Confirm());
        host.Seconds(1f);
        Assert.True(SignedIn);
        Assert.True(PlayShown);
        Assert.False(Dialog.IsOpen);
    }

    [Fact]
    public void Play_offline_is_remembered_and_the_next_start_offers_play_at_once_without_asking()
    {
        Start(network: false);
        host!.Step("play offline", () => Dialog.Decline());
        host.Seconds(3f);
        Assert.Equal(1, Stored(GameServicesManager.OfflineSetting));
        Assert.NotNull(host.Scene.FindObject("TownRoot")); // and the town is in

        // The network is available this time, so the missing sign-in attempt comes from the
        // remembered choice and not from a failure.
        Start(network: true);
        Assert.False(Panel.IsOpen, "no sign-in attempt");
        Assert.False(Dialog.IsOpen);
        Assert.True(PlayShown);
        Assert.False(LoginShown);
        Assert.Equal("<color=red>Offline", Services.log!.Text);
        Assert.False(SignedIn);
    }

    [Fact]
    public void A_returning_player_without_network_plays_offline_this_time_and_signs_in_again_next_time()
    {
        Start(network: false, online: true, profile: "Jo");
        host!.Step("play offline", () => Dialog.Decline());
        host.Seconds(3f);
        Assert.NotNull(host.Scene.FindObject("TownRoot"));
        Assert.False(SignedIn, "this start saves to the device");
        // Unlike a new player's choice, this one is not stored; a 1 here would keep the next start
        // from signing in.
        Assert.Equal(0, Stored(GameServicesManager.OfflineSetting));

        Start(network: true);
        Assert.True(SignedIn);
        Assert.True(PlayShown);
    }
}

/// <summary>The start menu readies the app services behind the remote settings only when those can be reached.</summary>
public sealed class AppServicesStartUpTests
{
    /// <summary>
    /// Stub in which the connection answer is the one thing that varies. Settings come back as the
    /// caller's defaults, and the event's empty accessors ignore subscribers because it is not
    /// raised.
    /// </summary>
    sealed class Remote(bool connected) : IRemoteConfigService
    {
        public event Action? FetchCompleted { add { } remove { } }
        public void FetchConfigs() { }
        public string GetJson(string key, string defaultValue) => defaultValue;
        public bool CheckForInternetConnection() => connected;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_core_starts_with_the_environment_and_an_anonymous_player_only_with_a_connection(bool connected)
    {
        Log.ConsoleLevel = LogType.Exception;
        using var host = new HeadlessHost(1f / 60f);
        // Starts uninitialised so that any progress seen below was made by the menu.
        var app = new LocalAppServices { State = AppServicesState.Uninitialized };
        host.Runtime.SetService<IAppServices>(app);
        host.Runtime.SetService<IRemoteConfigService>(new Remote(connected));
        // Keeps the player's own sign-in out of the run: with this flag the menu makes no attempt,
        // and the app services must start regardless.
        host.Runtime.Settings.SetInt(GameServicesManager.OfflineSetting, 1);
        host.Runtime.RegisterScene(0, "menu", MainMenuScene.Build);
        host.Runtime.LoadScene(0);
        host.Seconds(0.3f);
        var services = host.Scene.FindComponent<GameServicesManager>()!;
        Assert.Equal(connected, services.appServicesReady);
        Assert.Equal(connected ? "production" : "", app.Environment);
        // Expecting exactly 1 also rules out a repeated anonymous sign-in during the frames run.
        Assert.Equal(connected ? 1 : 0, app.anonymousSignIns);
    }
}
