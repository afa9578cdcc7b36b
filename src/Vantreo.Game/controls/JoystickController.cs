using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A virtual stick: the walking stick (<see cref="ControllerType.Ped"/>) writes the input manager's walking axes,
/// falling back to the keyboard axes when barely deflected; the look area (<see cref="ControllerType.Cam"/>)
/// writes the look deltas in pixels of the tracked finger (or mouse) and whether it is being touched.
/// </summary>
public class JoystickController : GameComponent, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public enum ControllerType
    {
        Ped = 0,
        Cam = 1,
    }

    public ControllerType controller;
    public UiImage? background, joystick;
    public Vector2 inputDir, inputDirOld;
    public Canvas? canvas;
    public int id = -1;
    public Vector2 touchDist;
    public Vector2 pointerOld;
    public bool isDragging;

    InputAxis? vertical, horizontal;
    bool movedThisFrame;

    protected override void OnCreate()
    {
        inputDir = Vector2.Zero;
        GM ??= GameManager.Instance;
        canvas ??= GetComponentInParent<Canvas>();
        vertical = Input.Vertical;
        horizontal = Input.Horizontal;
    }

    InputManager? Manager => Game?.inputManager;

    public void OnPointerDown(PointerEvent e)
    {
        if (Manager is { } m) m.camInteract = controller == ControllerType.Cam;
        if (controller == ControllerType.Ped) DragTo(e.PointerId, e.Position);
    }

    public void OnDrag(PointerEvent e) => DragTo(e.PointerId, e.Position);

    /// <summary>A pointer moved over the stick to <paramref name="position"/> (screen pixels, y down).</summary>
    public void DragTo(int pointer, Vector2 position)
    {
        if (controller == ControllerType.Ped)
        {
            var baseRect = background?.Rect ?? SceneObject.GetComponent<UiRect>();
            if (baseRect == null) return;
            var scale = (canvas ?? baseRect.Canvas)?.ScaleFactor ?? 1f;
            var half = baseRect.SizeDelta / 2f * scale;
            var d = position - baseRect.ScreenCenter;
            // screen y points down; the stick's up is forward
            var v = new Vector2(half.X > 0f ? d.X / half.X : 0f, half.Y > 0f ? -d.Y / half.Y : 0f);
            if (v.Length() > 1f) v = Vector2.Normalize(v);
            inputDir = v;
            if (joystick != null) joystick.Rect.AnchoredPosition = baseRect.SizeDelta / 2f * inputDir;
            return;
        }
        isDragging = true;
        movedThisFrame = true;
        if (id < 0 || pointerOld == Vector2.Zero)
        {
            id = pointer;
            pointerOld = position;
            return;
        }
        if (pointer != id)
        {
            pointerOld = Vector2.Zero;
            return;
        }
        var delta = position - pointerOld;
        // screen y points down; the look's vertical is up-positive
        touchDist = inputDir = new Vector2(delta.X, -delta.Y);
        pointerOld = position;
    }

    public void OnPointerUp(PointerEvent e) => Lift(true);

    protected override void OnFrame()
    {
        var m = Manager;
        if (m == null) return;
        if (controller == ControllerType.Ped)
        {
            m.pedVertical = MathF.Abs(inputDir.Y) > 0.1f ? inputDir.Y : vertical?.Value ?? 0f;
            m.pedHorizontal = MathF.Abs(inputDir.X) > 0.1f ? inputDir.X : horizontal?.Value ?? 0f;
            return;
        }
        // a finger that rests sends no drag: its last delta must not keep turning the view. (Comparing with last
        // frame's delta instead would also zero every other frame of a steady drag and halve it.)
        if (!movedThisFrame) inputDir = Vector2.Zero;
        movedThisFrame = false;
        m.camVertical = inputDir.Y;
        m.camHorizontal = inputDir.X;
        inputDirOld = inputDir;
    }

    protected override void OnDisable() => Lift(false);

    void Lift(bool up)
    {
        inputDir = Vector2.Zero;
        touchDist = Vector2.Zero;
        if (up) { pointerOld = Vector2.Zero; id = -1; }
        isDragging = false;
        if (joystick != null) joystick.Rect.AnchoredPosition = Vector2.Zero;
        var m = Game?.inputManager;
        if (m == null) return;
        if (controller == ControllerType.Ped) { m.pedVertical = 0f; m.pedHorizontal = 0f; }
        else { m.camVertical = 0f; m.camHorizontal = 0f; m.camInteract = false; }
    }
}
