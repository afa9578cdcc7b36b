namespace Vantreo.Game;

/// <summary>How a shown advertisement ended.</summary>
public enum AdShowCompletion
{
    /// <summary>Watched to the end: the reward is earned.</summary>
    Completed,
    /// <summary>Closed before the end.</summary>
    Skipped,
    /// <summary>The service reported no outcome.</summary>
    Unknown,
}

/// <summary>What the advertising service reports back. Every call arrives on the main thread.</summary>
public interface IRewardedAdsListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error);
    void OnUnitLoaded(string unit);
    void OnUnitFailedToLoad(string unit, string error);
    void OnShowStart(string unit);
    void OnShowClick(string unit);
    void OnShowFailure(string unit, string error);
    void OnShowComplete(string unit, AdShowCompletion completion);
}

/// <summary>
/// A rewarded-video advertising service: initialised once with a game identifier, then loads and shows units by name.
/// Results come back through the listener, never from inside the call that asked (a service may answer a frame later
/// or much later).
/// </summary>
public interface IRewardedAds
{
    void Initialize(string gameId, bool testMode, IRewardedAdsListener listener);
    void Load(string unit, IRewardedAdsListener listener);
    void Show(string unit, IRewardedAdsListener listener);
}
