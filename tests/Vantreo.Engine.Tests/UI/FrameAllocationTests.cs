/*
 * Guards against per-frame garbage by running a small but varied scene twice and requiring that
 * the second run allocates no managed memory on this thread. The scene combines a masked column of
 * wrapped rich text, a button, a looping sound and a pressed pointer that keeps moving. Everything
 * is created and settled before measuring, and both passes go through the same local function, so
 * they do the same work.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

// the icon atlas is shared: a registration while this measures would redraw it
[Collection("icon atlas")]
public class FrameAllocationTests
{
    [Fact]
    public void A_steady_hud_with_text_layouts_and_a_held_pointer_allocates_nothing_per_frame()
    {
        using var ui = new UiWorld();
        var col = ui.Rect("col", new Vector2(400, 600));
        col.SceneObject.AddComponent<UiImage>();
        col.SceneObject.AddComponent<UiMask>();
        var g = col.SceneObject.AddComponent<UiVerticalLayout>();
        g.ControlChildHeight = true;
        g.ControlChildWidth = true;
        for (var i = 0; i < 5; i++)
        {
            var t = ui.Rect("t" + i, new Vector2(100, 40), default, col.SceneObject).SceneObject.AddComponent<UiText>();
            t.Text = "<size=%50>DELIVERY\n<color=#DD0031><b>3</b></color>/5 <sprite name=money>";
        }
        ui.Button("b", new Vector2(100, 100));
        // The looping clip keeps the mixer busy through both passes, so audio rendering is
        // measured along with the interface.
        var src = ui.Scene.CreateObject("snd").AddComponent<AudioSource>();
        src.Clip = AudioClip.Generate("tone", 1f, t => MathF.Sin(t * 2000f));
        src.Loop = true;
        src.Play();
        var audio = AudioSystem.Get(ui.Host.Runtime);
        var buf = new float[2048];
        ui.MoveTo(Vector2.Zero);
        // The button is never released, so drag and hover handling run during the measured frames
        // too.
        ui.Press(true);
        ui.Frames(5);
        audio.Render(buf, 1024, 48000);

        void Wiggle()
        {
            for (var i = 0; i < 20; i++)
            {
                // The offset cycles through 0, 1 and 2 units, so the pointer keeps moving while
                // staying near the middle.
                ui.Input.SetMousePosition(ui.Canvas.CanvasToScreen(ui.Canvas.Size / 2f + new Vector2(i % 3, 0)));
                ui.Frames();
                audio.Render(buf, 1024, 48000);
            }
        }
        // one pass first so every first-use cache along the way is filled, then the measured pass
        Wiggle();
        // This counter covers only the calling thread, so work that allocates elsewhere does not
        // show up in the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Wiggle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
