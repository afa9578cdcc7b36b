using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The house screen.</summary>
public class HouseManager : Component
{
    public bool IsOpen;

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;
}
