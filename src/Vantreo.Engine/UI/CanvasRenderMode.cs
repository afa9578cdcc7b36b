namespace Vantreo.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels, scaled from the reference resolution.</summary>
    ScreenOverlay,
    /// <summary>A flat panel in the world (the in-car dashboard), <see cref="Canvas.WorldSize"/> metres across.</summary>
    World,
}
