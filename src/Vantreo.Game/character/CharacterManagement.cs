using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The wardrobe screen. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class CharacterManagement : Component
{
    public bool IsOpen;

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;
}
