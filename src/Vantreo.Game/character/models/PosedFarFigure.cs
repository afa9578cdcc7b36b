using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>
/// Gives a figure that holds one of two poses (a bool of its animator: sitting or lying on the sand) the stand-in of
/// the pose it is in. Both stand-ins are made once, when the figure is built; the frame only compares.
/// </summary>
[FrameOrder(990)]
public sealed class PosedFarFigure : Component
{
    public Animator animator = null!;
    public MeshRenderer figure = null!;
    public int parameter;
    /// <summary>The stand-in while the parameter is off, and while it is on.</summary>
    public Mesh whenFalse = null!, whenTrue = null!;

    public void Refresh()
    {
        var mesh = animator.GetBool(parameter) ? whenTrue : whenFalse;
        if (!ReferenceEquals(figure.Mesh, mesh)) figure.Mesh = mesh;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnLateFrame() => Refresh();
}
