using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The store's three-minute test drive. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class TestDriveManager : Component
{
    public bool running;

    public void StopTestDrive() => running = false;
}
