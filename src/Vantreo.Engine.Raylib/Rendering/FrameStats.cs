namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>What the last frame cost the GPU side: draw calls and triangles submitted.</summary>
public struct FrameStats
{
    public int DrawCalls;
    public int Triangles;
    public int Culled;
    public int ShadowDrawCalls;
}
