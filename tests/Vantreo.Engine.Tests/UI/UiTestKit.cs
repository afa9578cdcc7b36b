/*
 * Gives UI tests a headless host holding one scene and one canvas at a chosen screen size, so
 * pointer input can be played without a window. A test builds elements with Rect or Button, then
 * drives the mouse with MoveTo and Press. Both set the input state first and run frames
 * afterwards, so the effects can be read as soon as they return. Disposing the world disposes the
 * host that everything lives in.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

/// <summary>A headless world with one screen canvas and helpers for building elements and moving the mouse.</summary>
public sealed class UiWorld : IDisposable
{
    readonly HeadlessHost host = new();

    public UiWorld(float screenW = 1920f, float screenH = 1080f)
    {
        Scene = host.Runtime.CreateScene("ui");
        Ui = UiSystem.Get(host.Runtime);
        Ui.ScreenSize = new Vector2(screenW, screenH);
        Canvas = Scene.CreateObject("canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host => host;
    public Scene Scene { get; }
    public InputState Input => host.Runtime.Input;
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }

    /// <summary>A child rectangle placed by its centre in canvas units from the parent's centre.</summary>
    public UiRect Rect(string name, Vector2 size, Vector2 position = default, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent ?? Canvas.SceneObject);
        var r = o.AddComponent<UiRect>();
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    public (UiButton Button, List<string> Journal) Button(string name, Vector2 size, Vector2 position = default, SceneObject? parent = null)
    {
        var r = Rect(name, size, position, parent);
        r.SceneObject.AddComponent<UiImage>();
        var b = r.SceneObject.AddComponent<UiButton>();
        // The handlers share this one list, so a test can compare the order of different events as
        // well as their number.
        var journal = new List<string>();
        b.PointerEnter += _ => journal.Add("enter");
        b.PointerExit += _ => journal.Add("exit");
        b.PointerDown += _ => journal.Add("down");
        b.PointerUp += _ => journal.Add("up");
        b.Clicked += () => journal.Add("click");
        return (b, journal);
    }

    /// <summary>Screen pixel of a canvas point given from the canvas centre (y up).</summary>
    public Vector2 Screen(Vector2 fromCentre)
    {
        // Layout is rebuilt before Canvas.Size is read, so the result does not depend on a frame
        // having run. With a 1920 by 1080 canvas, the point (100, 50) from the centre becomes
        // (1060, 590) before conversion to pixels.
        UiLayout.RebuildNow(Canvas.RootRect);
        return Canvas.CanvasToScreen(Canvas.Size / 2f + fromCentre);
    }

    public void MoveTo(Vector2 fromCentre, int frames = 1)
    {
        Input.SetMousePosition(Screen(fromCentre));
        Host.Frames(frames);
    }

    public void Press(bool down)
    {
        // The pointer stays where MoveTo last put it. A full click takes Press(true) and then
        // Press(false), each with its own frame.
        Input.SetMouseButton(MouseButton.Left, down);
        Host.Frames(1);
    }

    public void Frames(int n = 1) => Host.Frames(n);

    public void Dispose() => host.Dispose();
}
