namespace Vantreo.Game.Catalogue;

/// <summary>A rim model offered in the tuning garage (or fitted to traffic).</summary>
public sealed class RimDefinition
{
    public string key = "";
    public string name = "";
    public string icon = "";
    public RimStyle style;
    public int spokes;
    /// <summary>Spoke width as a fraction of the rim radius.</summary>
    public float spokeWidth;
    /// <summary>How far the spoke face sits inside the rim lip, metres.</summary>
    public float dish;
}
