using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The property screen. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class PropertyManager : Component
{
    public bool IsOpen;

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;
}
