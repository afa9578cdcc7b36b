namespace Vantreo.Game;

/// <summary>One objective of the objectives list; the whole list is kept in the scene-wide saved record.</summary>
public class Objective
{
    public ObjectiveType type;
    /// <summary>Its index in the manager's list.</summary>
    public int id;
    /// <summary>The counter value when the objective opened.</summary>
    public int startValue;
    public int targetValue;
    /// <summary>Base money reward.</summary>
    public float reward;
    /// <summary>First objective of its type's chain, open from the start.</summary>
    public bool first;
    public bool active;
    /// <summary>Reward collected.</summary>
    public bool complete;
}
