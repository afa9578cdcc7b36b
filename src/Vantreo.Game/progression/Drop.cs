using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>What one kind of bonus box looks like and holds at one spot: its model, its name for the money notice,
/// its minimap picture and its base reward (paid twice over).</summary>
public sealed class Drop
{
    public BonusBoxDropType type;
    public SceneObject? go;
    public string name = "";
    public Sprite? icon;
    public float reward;
}
