namespace Vantreo.Game;

public enum AppServicesState
{
    Uninitialized,
    Initializing,
    Initialized,
}

/// <summary>The app-services platform behind remote settings and sign-in: its core (started with an environment name)
/// and its authentication (an anonymous player). Completions arrive on the main thread.</summary>
public interface IAppServices
{
    AppServicesState State { get; }

    /// <summary>The environment the core was started with ("" before).</summary>
    string Environment { get; }

    /// <summary>Whether the authentication has a player (anonymous or not).</summary>
    bool IsSignedIn { get; }

    /// <summary>Starts the core; <paramref name="done"/> gets whether it worked.</summary>
    void Initialize(string environment, Action<bool> done);

    /// <summary>Signs in an anonymous player; <paramref name="done"/> gets whether it worked.</summary>
    void SignInAnonymously(Action<bool> done);
}

/// <summary>On the desktop the services are local and ready from the start; the anonymous player is nobody in particular.</summary>
public sealed class LocalAppServices : IAppServices
{
    public AppServicesState State { get; set; } = AppServicesState.Initialized;
    public string Environment { get; private set; } = "";
    public bool IsSignedIn { get; private set; }
    public int initializations, anonymousSignIns;

    public void Initialize(string environment, Action<bool> done)
    {
        initializations++;
        Environment = environment ?? "";
        State = AppServicesState.Initialized;
        done(true);
    }

    public void SignInAnonymously(Action<bool> done)
    {
        anonymousSignIns++;
        IsSignedIn = true;
        done(true);
    }
}
