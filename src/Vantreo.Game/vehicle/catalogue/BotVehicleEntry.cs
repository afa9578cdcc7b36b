namespace Vantreo.Game.Catalogue;

/// <summary>Race opponents built from a player model: <see cref="count"/> cars of model <see cref="model"/>.</summary>
public sealed class BotVehicleEntry
{
    public string model = "";
    public int count;
    public float corneringAggression = 1f;
}
