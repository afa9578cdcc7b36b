using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The property screen.</summary>
public class PropertyManager : Component
{
    public bool IsOpen;

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;
}
