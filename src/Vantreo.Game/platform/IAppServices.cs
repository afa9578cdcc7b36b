namespace Vantreo.Game;

public enum AppServicesState
{
    Uninitialized,
    Initializing,
    Initialized,
}

/// <summary>The app-services platform behind remote settings and sign-in.</summary>
public interface IAppServices
{
    AppServicesState State { get; }
}

/// <summary>On the desktop the services are local and ready from the start.</summary>
public sealed class LocalAppServices : IAppServices
{
    public AppServicesState State { get; set; } = AppServicesState.Initialized;
}
