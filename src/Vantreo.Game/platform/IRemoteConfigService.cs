namespace Vantreo.Game;

/// <summary>Remote configuration: a set of JSON values by key, fetched once per run.</summary>
public interface IRemoteConfigService
{
    /// <summary>Raised when a fetch ends, whatever its outcome.</summary>
    event Action? FetchCompleted;

    /// <summary>Starts a fetch. No user or app attributes are sent.</summary>
    void FetchConfigs();

    /// <summary>The JSON text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    string GetJson(string key, string defaultValue);

    /// <summary>Whether the service can reach its settings; a local file always can.</summary>
    bool CheckForInternetConnection() => true;
}
