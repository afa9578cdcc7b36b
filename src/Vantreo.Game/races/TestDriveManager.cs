using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The store's three-minute test drive.</summary>
public class TestDriveManager : Component
{
    public bool running;

    public void StopTestDrive() => running = false;
}
