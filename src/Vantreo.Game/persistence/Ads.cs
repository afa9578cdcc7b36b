using System.Collections;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Rewarded advertisements: initialises the advertising service, keeps one advertisement loaded, shows it when the
/// player asks for one of the four rewards (the money bonus on the results panel, a test drive, a vehicle unlocked by
/// an advertisement, the free money in the menu) and grants the reward when the advertisement was watched to the end.
/// At most one request is pending at a time. The service is the one the host registered, else the desktop's own clip.
/// </summary>
public class Ads : GameComponent, IRewardedAdsListener
{
    public const int FreeMoneyAmount = 1500;
    public const string FreeMoneyReason = "Free money.";
    public const float FreeMoneyCooldownAfterInit = 10f;
    public const float FreeMoneyCooldown = 300f;
    public const int MaxInitAttempts = 3;
    public const float NoNetworkRetry = 5f;
    /// <summary>A unit that failed to load is asked for again after this delay, doubled after each further failure.</summary>
    public const float FirstLoadRetry = 2f, LastLoadRetry = 120f;

    public const string ErrorTitle = "<sprite name=AD> AD error...";
    public const string ErrorText = "Something went wrong, the AD cannot be loaded.";

    public static Ads? Instance;

    /// <summary>The advertising service's game identifiers (deployment values).</summary>
    public string androidID = "", iosID = "";
    public string _gameId = "";
    public bool isIOS;
    public bool isInitialized;
    public string rewardedAndroid = "Rewarded_Android";
    public string rewardedIOS = "Rewarded_iOS";
    public string rewardedADid = "";
    /// <summary>An advertisement is loaded and can be shown.</summary>
    public bool rewardedReady;
    /// <summary>The same, for buttons that offer an advertisement; cleared when a show starts or completes.</summary>
    public bool rewardedADButtonReady;
    /// <summary>The free-money offer is due.</summary>
    public bool needMoneyReady;
    /// <summary>Seconds of ready time left before the free-money offer is due.</summary>
    public float needMoneyCooldown = 180f;
    public int initAttempts;
    public bool moneyBonusRequest, testDriveRequest, freeMoneyRequest;
    /// <summary>The vehicle of a pending unlock request.</summary>
    public CarSystem? carSystem;
    /// <summary>An advertisement is being shown.</summary>
    public bool requestIsProcessing;

    /// <summary>The advertising service; set before the start, else taken from the host or made at the start.</summary>
    public IRewardedAds? service;

    /// <summary>Delay before the next load after a failed one; back to <see cref="FirstLoadRetry"/> once a unit loads.</summary>
    public float loadRetryDelay = FirstLoadRetry;

    // what the store runs after a watched unlock or test-drive advertisement
    Action? unlockGranted, testDriveGranted;
    bool initRunning;
    RepeatingTimer? loadRetry, freeMoneyTimer;

    protected override void OnCreate()
    {
        initAttempts = 0;
        Instance = this;
        isIOS = string.Equals(Runtime.Platform.PlatformName, "iOS", StringComparison.OrdinalIgnoreCase);
        service ??= Runtime.GetService<IRewardedAds>();
    }

    protected override void OnStart() => GM ??= GameManager.Instance;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // ---- initialisation ----

    /// <summary>Starts the initialisation (once the game is loaded and no panel is open). A second call while it runs,
    /// after it succeeded, or after the third failed attempt, does nothing.</summary>
    public void Init()
    {
        if (isInitialized || initRunning || initAttempts >= MaxInitAttempts) return;
        initRunning = true;
        StartRoutine(Initialise());
    }

    IEnumerator Initialise()
    {
        while (!Runtime.Platform.InternetReachable) yield return Wait.Seconds(NoNetworkRetry);
        initAttempts++;
        _gameId = isIOS ? iosID : androidID;
        if (service == null)
        {
            OnInitializationFailed("no advertising service");
            yield break;
        }
        service.Initialize(_gameId, false, this);
    }

    public void OnInitializationComplete()
    {
        initRunning = false;
        if (isInitialized) return;
        rewardedADid = isIOS ? rewardedIOS : rewardedAndroid;
        needMoneyCooldown = FreeMoneyCooldownAfterInit;
        LoadAd();
        freeMoneyTimer = Repeat(FreeMoneyTick, 0f, 1f);
        isInitialized = true;
    }

    public void OnInitializationFailed(string error)
    {
        Log.Info($"Rewarded advertisements could not start (attempt {initAttempts}): {error}");
        if (initAttempts < MaxInitAttempts) StartRoutine(Initialise());
        else initRunning = false;
    }

    // ---- loading ----

    void LoadAd()
    {
        loadRetry?.Cancel();
        loadRetry = null;
        if (service == null || rewardedADid.Length == 0) return;
        service.Load(rewardedADid, this);
    }

    public void OnUnitLoaded(string unit)
    {
        if (unit != rewardedADid) return;
        rewardedReady = true;
        rewardedADButtonReady = true;
        loadRetryDelay = FirstLoadRetry;
    }

    /// <summary>A unit that failed to load is asked for again later, each time a little later, never in a tight loop.</summary>
    public void OnUnitFailedToLoad(string unit, string error)
    {
        if (unit != rewardedADid) return;
        rewardedReady = false;
        rewardedADButtonReady = false;
        Log.Info($"Advertisement \"{unit}\" did not load ({error}); trying again in {loadRetryDelay:0} s.");
        loadRetry?.Cancel();
        loadRetry = Delay(LoadAd, loadRetryDelay);
        loadRetryDelay = MathF.Min(loadRetryDelay * 2f, LastLoadRetry);
    }

    // ---- the free-money offer ----

    /// <summary>Once a second: counts the offer down while an advertisement is ready, outside the tutorial and after the load.</summary>
    void FreeMoneyTick()
    {
        var gm = Game;
        if (gm?.tutorialManager?.doTutorial ?? false) return;
        if (!(gm?.progressManager?.loaded ?? true)) return;
        if (!isInitialized || !rewardedReady) return;
        if (needMoneyCooldown > 0f) needMoneyCooldown -= 1f;
        needMoneyCooldown = Math.Clamp(needMoneyCooldown, 0f, FreeMoneyCooldown);
        needMoneyReady = needMoneyCooldown == 0f;
    }

    public bool NeedMoneyADReady() => needMoneyReady && !requestIsProcessing;

    public bool RewardedADReady() => rewardedReady;

    public bool RewardedADButtonReady() => rewardedADButtonReady;

    public bool GetRequestStatus() => requestIsProcessing;

    // ---- requests ----

    /// <summary>The results panel's advertisement: 50 % more on the activity's reward.</summary>
    public void RequestMoneyBonus()
    {
        if (!CanRequest()) return;
        moneyBonusRequest = true;
        ShowAd();
    }

    /// <summary>The menu's free money.</summary>
    public void RequestFreeMoney()
    {
        if (!CanRequest()) return;
        freeMoneyRequest = true;
        ShowAd();
    }

    /// <summary>
    /// The store's test drive. <paramref name="onWatched"/> (the store's test-drive start) runs when the advertisement was
    /// watched to the end while the player is still in the store.
    /// </summary>
    public void RequestTestDrive(Action? onWatched = null)
    {
        if (!CanRequest()) return;
        testDriveRequest = true;
        testDriveGranted = onWatched;
        ShowAd();
    }

    /// <summary>
    /// The store's vehicle that is free for an advertisement. When it was watched to the end while the player is still
    /// in the store, <paramref name="cs"/> becomes owned and <paramref name="onWatched"/> (the store's taking possession) runs.
    /// </summary>
    public void UnlockCar(CarSystem cs, Action? onWatched = null)
    {
        if (!Online()) return;
        if (!rewardedReady)
        {
            ADLoadError();
            return;
        }
        DropRequest();
        carSystem = cs;
        unlockGranted = onWatched;
        ShowAd();
    }

    /// <summary>No advertisement loaded: the error dialog; no network: the no-internet notice. Either drops the request.</summary>
    bool CanRequest()
    {
        if (!rewardedReady)
        {
            ADLoadError();
            return false;
        }
        if (!Online()) return false;
        DropRequest();
        return true;
    }

    bool Online()
    {
        var ui = Game?.uIManager;
        return ui != null ? ui.CheckInternetConnection() : Runtime.Platform.InternetReachable;
    }

    void ShowAd()
    {
        // a show takes the advertisement from ready back to loading
        rewardedReady = false;
        requestIsProcessing = true;
        rewardedADButtonReady = false;
        if (service == null)
        {
            OnShowFailure(rewardedADid, "no advertising service");
            return;
        }
        service.Show(rewardedADid, this);
    }

    public void ADLoadError() => Game?.uIManager?.notificationDialog?.AddNotification(ErrorTitle, ErrorText, "Ok");

    // ---- the end of a show ----

    public void OnShowStart(string unit) { }

    public void OnShowClick(string unit) { }

    public void OnShowFailure(string unit, string error)
    {
        Log.Info($"Advertisement \"{unit}\" could not be shown: {error}");
        requestIsProcessing = false;
        DropRequest();
        LoadAd();
    }

    public void OnShowComplete(string unit, AdShowCompletion completion)
    {
        requestIsProcessing = false;
        if (unit == rewardedADid && completion == AdShowCompletion.Completed) Grant();
        DropRequest();
        rewardedADButtonReady = false;
        LoadAd();
    }

    /// <summary>Grants the pending request, tested in this order: unlock, money bonus, free money, test drive. A reward
    /// whose screen the player has left since (the store, the results panel) is not granted.</summary>
    void Grant()
    {
        var gm = Game;
        var inStore = gm?.player != null && gm.player.action == Player.Action.VehicleManagement;
        if (carSystem != null)
        {
            var car = carSystem;
            var then = unlockGranted;
            DropRequest();
            if (!inStore || car.IsDestroyed) return;
            car.owned = true;
            then?.Invoke();
        }
        else if (moneyBonusRequest)
        {
            var ui = gm?.uIManager;
            if (ui == null || !(ui.eventOver?.IsOpen ?? false) || ui.eventOverisProcessing) return;
            ui.freeMoneyBonusJob = true;
            ui.EventOverUpdate();
        }
        else if (freeMoneyRequest)
        {
            needMoneyCooldown = FreeMoneyCooldown;
            needMoneyReady = false;
            gm?.player?.AddMoney(FreeMoneyAmount);
            gm?.uIManager?.MoneyNotification(FreeMoneyAmount, FreeMoneyReason);
            gm?.progressManager?.SaveGame();
        }
        else if (testDriveRequest)
        {
            var then = testDriveGranted;
            DropRequest();
            if (inStore) then?.Invoke();
        }
    }

    void DropRequest()
    {
        moneyBonusRequest = testDriveRequest = freeMoneyRequest = false;
        carSystem = null;
        unlockGranted = testDriveGranted = null;
    }
}
