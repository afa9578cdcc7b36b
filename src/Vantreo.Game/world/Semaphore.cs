using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A traffic light: switches every 20 s, lights its lamps through "_Semaphore_red" and holds its stop zone on the
/// stop line while red. Lights of phase group 0 (north–south arms) start red, group 1 (east–west) green.
/// </summary>
public sealed class Semaphore : Component
{
    public const float SwitchEvery = 20f;

    public bool red;
    /// <summary>0 for north–south arms, 1 for east–west: crossing directions never show green together.</summary>
    public int group;
    public List<MeshRenderer> meshRenderers = new();
    /// <summary>The "Stop" zone on the stop line, active exactly while red.</summary>
    public SceneObject? stopTrigger;

    readonly PropertyBlock block = new();

    protected override void OnStart()
    {
        if (meshRenderers.Count == 0 && Transform.Find("lamps")?.SceneObject.GetComponent<MeshRenderer>() is { } lamps) meshRenderers.Add(lamps);
        stopTrigger ??= Transform.Find("stopTrigger")?.SceneObject;
        // the first switch comes at once and flips this, so group 0 shows red first
        red = group != 0;
        Repeat(Switch, 0f, SwitchEvery);
    }

    public void Switch()
    {
        red = !red;
        block.SetFloat(GameShaderProperty.SemaphoreRed, red ? 1f : 0f);
        foreach (var r in meshRenderers) r.SetPropertyBlock(block);
        stopTrigger?.SetActive(red);
    }
}
