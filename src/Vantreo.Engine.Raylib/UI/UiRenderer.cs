/*
 * Sends the UI's quads to raylib's batch in two passes that share one layout. Rebuild runs after
 * the tick and refreshes the draw lists; DrawWorld then runs per camera and DrawScreen for the
 * overlays, both only reading those lists through Draw. The batch is deferred, so each change of
 * depth, culling or scissor state is preceded by a flush, or queued quads would be drawn under the
 * wrong state.
 */
using System.Numerics;
using Raylib_cs;
using Vantreo.Engine;
using RL = Raylib_cs.Raylib;

namespace Vantreo.Engine.Raylib;

/// <summary>Draws the canvases' quads: screen overlays after the 3D view, world canvases inside each camera's 3D pass.</summary>
internal static class UiRenderer
{
    const int Quads = 0x0007;

    /// <summary>After the game's frame: lay out and rebuild every canvas once, for both passes.</summary>
    public static void Rebuild(Runtime runtime)
    {
        var ui = runtime.GetService<UiSystem>();
        if (ui == null) return;
        ui.ScreenSize = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        ui.Rebuild();
    }

    public static void DrawScreen(Runtime runtime)
    {
        var ui = runtime.GetService<UiSystem>();
        if (ui == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var list = ui.Canvases;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.RenderMode == CanvasRenderMode.ScreenOverlay && c.IsActiveAndEnabled) Draw(c.DrawList, true);
        }
        Rlgl.DrawRenderBatchActive();
    }

    public static void DrawWorld(Runtime runtime, Engine.Camera camera)
    {
        var ui = runtime.GetService<UiSystem>();
        if (ui == null) return;
        var list = ui.Canvases;
        var any = false;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.RenderMode != CanvasRenderMode.World || !c.IsActiveAndEnabled) continue;
            // The layer is a bit index: layer 3 tests bit value 8, and a camera whose mask lacks
            // it skips the canvas.
            if ((camera.CullingMask.Value & (1 << c.SceneObject.Layer)) == 0) continue;
            // State changes wait for the first canvas that passes, so a camera showing none costs
            // no flush. With depth writes off, overlapping quads blend in list order rather than
            // hiding one another.
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            Draw(c.DrawList, false);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Draw(UiDrawList dl, bool screen)
    {
        var quads = dl.Quads;
        // -1 means no scissor is open; other values index dl.Clips.
        var clip = -1;
        var white = Rlgl.GetTextureIdDefault();
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            // Consecutive quads with the same clip stay in one batch, so only a change costs a
            // flush. World quads ignore clips, since a scissor rectangle is in screen pixels.
            if (screen && q.Clip != clip)
            {
                Rlgl.DrawRenderBatchActive();
                if (clip >= 0) RL.EndScissorMode();
                clip = q.Clip;
                if (clip >= 0)
                {
                    var r = dl.Clips[clip];
                    RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
            }
            // Untextured quads sample the default white texture, which leaves their vertex colour
            // unchanged.
            Rlgl.SetTexture(q.Texture == null ? white : UiTextureCache.Id(q.Texture));
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(B(q.Color.R), B(q.Color.G), B(q.Color.B), B(q.Color.A));
            // the batch wants top-left, bottom-left, bottom-right, top-right
            Vertex(q.P0, q.Uv0, screen);
            Vertex(q.P3, q.Uv3, screen);
            Vertex(q.P2, q.Uv2, screen);
            Vertex(q.P1, q.Uv1, screen);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        // The last clip's quads must be drawn while its scissor still applies, and the scissor
        // must not leak into later drawing.
        if (clip >= 0)
        {
            Rlgl.DrawRenderBatchActive();
            RL.EndScissorMode();
        }
    }

    static void Vertex(Vector3 p, Vector2 uv, bool screen)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        if (screen) Rlgl.Vertex2f(p.X, p.Y);
        else Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 becomes 128, and 1 gives 255.5, which truncates to 255.
    /// Clamping first prevents wrap-around.
    /// </summary>
    static byte B(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
}
