/*
 * Keeps a framebuffer with just a depth texture attached, plus the light matrices used to draw
 * into it. Fit has to come before Begin, which loads the View and Projection that Fit stored;
 * casters are then drawn between Begin and End. Those two change global rlgl state, so they must
 * be paired.
 */
using System.Numerics;
using Raylib_cs;

namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>A depth-only render target for the sun's shadow, fitted around the camera each frame.</summary>
sealed class ShadowMap : IDisposable
{
    uint fbo;

    public ShadowMap(int size)
    {
        Size = size;
        fbo = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo);
        if (!Valid) Log.Warning("Sun shadow target could not be created; drawing without sun shadows.");
    }

    public int Size { get; }
    public uint DepthTexture { get; }
    public bool Valid { get; }

    /// <summary>Light view-projection (row vectors) of the last fit.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }

    public void Fit(Vector3 focus, Quaternion sunRotation, float radius)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, sunRotation);
        // snap the focus to whole texels so edges do not crawl as the camera moves
        var view0 = Camera.CreateView(Vector3.Zero, sunRotation);
        // World size of one texel, as the map spans 2 * radius: radius 32 and Size 2048 give
        // 0.03125. Depth is left unsnapped because it does not shift the texel grid.
        var texel = 2f * radius / Size;
        var ls = Vector3.Transform(focus, view0);
        ls = new Vector3(MathF.Floor(ls.X / texel) * texel, MathF.Floor(ls.Y / texel) * texel, ls.Z);
        Matrix4x4.Invert(view0, out var inv0);
        var snapped = Vector3.Transform(ls, inv0);
        // Three radii back from the focus, with the far plane at six, puts the focus midway
        // through the depth range.
        var eye = snapped - forward * (radius * 3f);
        View = Camera.CreateView(eye, sunRotation);
        Projection = Camera.CreateOrthographic(radius, 1f, 0.5f, radius * 6f);
        ViewProjection = View * Projection;
    }

    public void Begin()
    {
        // Geometry already queued must go to the previous target before the switch; End flushes
        // for the same reason.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        // Unloading the framebuffer also deletes its attached depth texture; zeroing the handle
        // makes a second call harmless.
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        fbo = 0;
    }
}
