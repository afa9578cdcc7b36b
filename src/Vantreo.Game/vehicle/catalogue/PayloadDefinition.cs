using System.Numerics;

namespace Vantreo.Game.Catalogue;

/// <summary>A visible job load: which job, its pay figure, the model piece that shows it and the mass it adds.</summary>
public sealed class PayloadDefinition
{
    public Activities.EventActivity activity;
    public int pay;
    /// <summary>Name of the load piece the model builder makes ("parcels", "gravel", "logs", …).</summary>
    public string visual = "";
    public float mass;
    /// <summary>Where the job puts or reads its content, in the vehicle's frame; none when null.</summary>
    public Vector3? content;
    public Vector3 cameraOffset;
}
