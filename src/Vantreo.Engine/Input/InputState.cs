using System.Numerics;
using System.Text;

namespace Vantreo.Engine;

/// <summary>
/// Keys, axes, mouse, pointers, gamepads and the simulated device tilt as seen by the game this frame.
/// The desktop backend writes it before each frame; headless tests write it directly between frames.
/// Edges (pressed/released) last from the write until the end of the next frame, so a press and release
/// that both happen between two frames is still seen as pressed once.
/// Escape is an ordinary key here: the game uses it to open menus, it never ends the game.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    public const int MaxGamepads = 4;
    public const int MaxPointers = 10;
    const int MouseButtonCount = 3;

    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyPressed = new bool[KeyCount];
    readonly bool[] keyReleased = new bool[KeyCount];
    readonly bool[] mouseHeld = new bool[MouseButtonCount];
    readonly bool[] mousePressed = new bool[MouseButtonCount];
    readonly bool[] mouseReleased = new bool[MouseButtonCount];
    readonly Gamepad[] gamepads = new Gamepad[MaxGamepads];
    readonly Pointer[] pointers = new Pointer[MaxPointers];
    readonly Dictionary<string, InputAxis> axesByName = new(StringComparer.Ordinal);
    readonly List<InputAxis> axes = new();
    readonly StringBuilder typed = new();
    string frameText = "";
    Vector2 mousePosition, lastMousePosition, wheelAccumulated, motionAccumulated;
    bool mouseSeen;
    float tiltLean; // -1..1 of MaxTiltLean

    public InputState()
    {
        for (var i = 0; i < MaxGamepads; i++) gamepads[i] = new Gamepad(i);
        for (var i = 0; i < MaxPointers; i++) pointers[i] = new Pointer(i);
        Horizontal = AddAxis("Horizontal", [Key.A, Key.Left], [Key.D, Key.Right]);
        Vertical = AddAxis("Vertical", [Key.S, Key.Down], [Key.W, Key.Up]);
        Bindings = new InputBindings(this);
    }

    /// <summary>Named actions bound to keys and pad buttons, editable by the player in "bindings.cfg".</summary>
    public InputBindings Bindings { get; }

    readonly List<Action> frameStarted = new();

    /// <summary>Raised at the start of each frame, after the devices were read; the UI routes its pointers here.</summary>
    public event Action FrameStarted
    {
        add => frameStarted.Add(value);
        remove => frameStarted.Remove(value);
    }

    // ---------------------------------------------------------------- keys

    public bool GetKey(Key key) => (uint)key < KeyCount && keyHeld[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && keyPressed[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && keyReleased[(int)key];

    /// <summary>Sets whether a key is held; a change records the pressed or released edge.</summary>
    public void SetKey(Key key, bool down)
    {
        if ((uint)key >= KeyCount) return;
        var i = (int)key;
        if (down && !keyHeld[i]) keyPressed[i] = true;
        if (!down && keyHeld[i]) keyReleased[i] = true;
        keyHeld[i] = down;
    }

    /// <summary>Records a press the device reported (it may be up again by now; follow with <see cref="SetKey"/>).</summary>
    public void NoteKeyPressed(Key key)
    {
        if ((uint)key >= KeyCount) return;
        keyPressed[(int)key] = true;
        keyHeld[(int)key] = true;
    }

    /// <summary>Press and release within one frame (a tap).</summary>
    public void TapKey(Key key)
    {
        NoteKeyPressed(key);
        SetKey(key, false);
    }

    public bool AnyKeyDown
    {
        get
        {
            foreach (var p in keyPressed) if (p) return true;
            return false;
        }
    }

    // ---------------------------------------------------------------- device events in order

    enum EventDevice : byte { Key, Mouse }

    struct DeviceEvent
    {
        public EventDevice Device;
        public bool Down;
        public int Code;
    }

    const int EventQueueSize = 256;
    readonly DeviceEvent[] events = new DeviceEvent[EventQueueSize];
    int eventCount;

    /// <summary>Events still waiting for a frame of their own (a second press of the same key or button within one frame).</summary>
    public int QueuedEvents => eventCount;

    /// <summary>
    /// Queues a key going down or up as the device reported it. The queue is played at the start of the next frame in
    /// order: a press and its release within one frame both show that frame (a tap), and a second press of the same
    /// key waits for the following frame, so nothing is lost or reordered however many arrive between two frames.
    /// </summary>
    public void QueueKey(Key key, bool down)
    {
        if ((uint)key >= KeyCount) return;
        Queue(EventDevice.Key, (int)key, down);
    }

    /// <summary>Queues a mouse button going down or up (see <see cref="QueueKey"/>).</summary>
    public void QueueMouseButton(MouseButton b, bool down)
    {
        if ((uint)b >= MouseButtonCount) return;
        Queue(EventDevice.Mouse, (int)b, down);
    }

    void Queue(EventDevice device, int code, bool down)
    {
        if (eventCount == EventQueueSize)
        {
            // a flood the frames cannot keep up with: the oldest is applied now rather than lost
            Apply(events[0]);
            Array.Copy(events, 1, events, 0, --eventCount);
        }
        events[eventCount++] = new DeviceEvent { Device = device, Code = code, Down = down };
    }

    void PlayQueuedEvents()
    {
        var played = 0;
        while (played < eventCount)
        {
            var e = events[played];
            var (pressed, released) = e.Device == EventDevice.Key
                ? (keyPressed[e.Code], keyReleased[e.Code])
                : (mousePressed[e.Code], mouseReleased[e.Code]);
            // once a key came up this frame, or went down a second time, it and everything after it wait a frame
            if (released || (e.Down && pressed)) break;
            Apply(e);
            played++;
        }
        if (played == 0) return;
        eventCount -= played;
        if (eventCount > 0) Array.Copy(events, played, events, 0, eventCount);
    }

    void Apply(in DeviceEvent e)
    {
        if (e.Device == EventDevice.Key) SetKey((Key)e.Code, e.Down);
        else SetMouseButton((MouseButton)e.Code, e.Down);
    }

    // ---------------------------------------------------------------- axes

    /// <summary>A/D and Left/Right (and the first pad's left stick), smoothed like a keyboard axis.</summary>
    public InputAxis Horizontal { get; }

    /// <summary>S/W and Down/Up (and the first pad's left stick).</summary>
    public InputAxis Vertical { get; }

    /// <summary>Adds a keyboard axis; look it up once and keep the object.</summary>
    public InputAxis AddAxis(string name, Key[] negative, Key[] positive)
    {
        var a = new InputAxis(name, negative, positive);
        axesByName[name] = a;
        axes.Add(a);
        return a;
    }

    /// <summary>The axis object by name, or null. Look it up once, not every frame.</summary>
    public InputAxis? FindAxis(string name) => axesByName.GetValueOrDefault(name);

    /// <summary>Smoothed value of a named axis, 0 for an unknown name.</summary>
    public float GetAxis(string name) => axesByName.TryGetValue(name, out var a) ? a.Value : 0f;

    public float GetAxisRaw(string name) => axesByName.TryGetValue(name, out var a) ? a.Raw : 0f;

    // ---------------------------------------------------------------- mouse and pointers

    /// <summary>Mouse position in screen pixels, origin top-left, y down.</summary>
    public Vector2 MousePosition => mousePosition;
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame (y: away from the player is positive).</summary>
    public Vector2 MouseWheel { get; private set; }

    /// <summary>Movement in pixels before a held pointer counts as dragging.</summary>
    public float DragThreshold { get; set; } = 10f;

    public bool GetMouseButton(MouseButton b) => (uint)b < MouseButtonCount && mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => (uint)b < MouseButtonCount && mousePressed[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => (uint)b < MouseButtonCount && mouseReleased[(int)b];

    public void SetMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        mousePosition = position;
        if (!mouseSeen) { lastMousePosition = position; mouseSeen = true; }
    }

    public void SetMouseButton(MouseButton b, bool down)
    {
        if ((uint)b >= MouseButtonCount) return;
        var i = (int)b;
        if (down && !mouseHeld[i]) mousePressed[i] = true;
        if (!down && mouseHeld[i]) mouseReleased[i] = true;
        mouseHeld[i] = down;
        if (b == MouseButton.Left) SetPointerDown(0, down);
    }

    /// <summary>Records a click the device reported even if the button is up again by now.</summary>
    public void NoteMouseButtonPressed(MouseButton b)
    {
        if ((uint)b >= MouseButtonCount) return;
        mousePressed[(int)b] = true;
        mouseHeld[(int)b] = true;
        if (b == MouseButton.Left) SetPointerDown(0, true);
    }

    /// <summary>
    /// Set by the game while it reads the mouse as relative motion (looking around): the backend hides the pointer and
    /// holds it where it was, and reports movement through <see cref="AddMouseMotion"/> so it never stops at the
    /// screen's edge. Clearing it shows the pointer again at the same place.
    /// </summary>
    public bool PointerCaptured { get; set; }

    /// <summary>Relative movement of a captured pointer in pixels; it adds to <see cref="MouseDelta"/> without moving <see cref="MousePosition"/>.</summary>
    public void AddMouseMotion(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) motionAccumulated += delta;
    }

    public void AddMouseWheel(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) wheelAccumulated += delta;
    }

    /// <summary>Pointer 0 is the mouse; 1.. are extra touches written by tests or a touch screen.</summary>
    public Pointer GetPointer(int id) => pointers[Math.Clamp(id, 0, MaxPointers - 1)];

    public int PointerCount => MaxPointers;

    /// <summary>Moves an extra pointer (id ≥ 1) and sets whether it touches the screen.</summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        if (id <= 0 || id >= MaxPointers) { if (id == 0) { SetMousePosition(position); SetMouseButton(MouseButton.Left, down); } return; }
        var p = pointers[id];
        if (!p.Active && !p.pendingDown) p.lastPosition = position;
        p.Position = position;
        SetPointerDown(id, down);
    }

    void SetPointerDown(int id, bool down)
    {
        var p = pointers[id];
        if (down && !p.pendingDown) p.pendingPress = true;
        if (!down && p.pendingDown) p.pendingRelease = true;
        p.pendingDown = down;
    }

    // ---------------------------------------------------------------- gamepads

    public Gamepad GetGamepad(int index) => gamepads[Math.Clamp(index, 0, MaxGamepads - 1)];

    /// <summary>The first connected pad, or pad 0 when none is connected.</summary>
    public Gamepad PrimaryGamepad
    {
        get
        {
            foreach (var g in gamepads) if (g.Connected) return g;
            return gamepads[0];
        }
    }

    // ---------------------------------------------------------------- tilt

    /// <summary>The device acceleration in g the game reads for tilt steering: x is the sideways lean (right positive),
    /// z is -1 when held level. Simulated from <see cref="TiltLeftKey"/>/<see cref="TiltRightKey"/> (springing back to
    /// level when let go) or the first pad's left stick; <see cref="SetAcceleration"/> overrides both for one frame.</summary>
    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);

    public Key TiltLeftKey { get; set; } = Key.Q;
    public Key TiltRightKey { get; set; } = Key.E;
    public bool TiltFromGamepad { get; set; } = true;

    /// <summary>Sideways acceleration at full lean.</summary>
    public float MaxTiltLean { get; set; } = 0.7f;

    /// <summary>How fast the simulated lean follows the keys, per second.</summary>
    public float TiltSpeed { get; set; } = 2.5f;

    /// <summary>How fast it springs back to level when no key is held (fraction per second, exponential).</summary>
    public float TiltSpring { get; set; } = 6f;

    Vector3? accelerationOverride;

    /// <summary>Sets the reported acceleration directly for the next frame (tests, a real sensor).</summary>
    public void SetAcceleration(Vector3 a)
    {
        if (float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(a.Z)) accelerationOverride = a;
    }

    // ---------------------------------------------------------------- text

    /// <summary>The control that has the keyboard for typing, if any: while set, key navigation and key bindings leave the keys to it.</summary>
    public object? TextEntry { get; set; }

    /// <summary>Characters typed during the frame (empty string when none).</summary>
    public string InputString => frameText;

    /// <summary>Adds a typed character (the backend calls this for each code point).</summary>
    public void AddText(int codePoint)
    {
        if (codePoint < 32 || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        typed.Append(char.ConvertFromUtf32(codePoint));
    }

    // ---------------------------------------------------------------- frame

    internal void BeginFrame(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        PlayQueuedEvents();
        MouseDelta = (mouseSeen ? mousePosition - lastMousePosition : Vector2.Zero) + motionAccumulated;
        motionAccumulated = Vector2.Zero;
        lastMousePosition = mousePosition;
        MouseWheel = wheelAccumulated;
        wheelAccumulated = Vector2.Zero;
        frameText = typed.Length == 0 ? "" : typed.ToString();
        typed.Clear();

        pointers[0].Position = mousePosition;
        pointers[0].Active = true;
        for (var i = 0; i < MaxPointers; i++) UpdatePointer(pointers[i], i == 0);

        var pad = PrimaryGamepad;
        var stick = pad.Connected ? pad.LeftStick : Vector2.Zero;
        foreach (var a in axes)
        {
            float target = 0f;
            foreach (var k in a.Positive) if (GetKey(k)) { target += 1f; break; }
            foreach (var k in a.Negative) if (GetKey(k)) { target -= 1f; break; }
            var s = a == Horizontal ? stick.X : a == Vertical ? stick.Y : 0f;
            a.Update(target, s, dt);
        }

        UpdateTilt(pad, dt);
        Bindings.Update();

        for (var i = 0; i < frameStarted.Count; i++)
        {
            try { frameStarted[i](); }
            catch (Exception e) { Log.Exception(e, "input frame start"); }
        }
    }

    void UpdatePointer(Pointer p, bool mouse)
    {
        p.Pressed = p.pendingPress;
        p.Released = p.pendingRelease;
        p.pendingPress = p.pendingRelease = false;
        p.Down = p.pendingDown;
        if (!mouse) p.Active = p.Down || p.Released;
        p.Delta = p.Position - p.lastPosition;
        p.lastPosition = p.Position;
        if (p.Pressed)
        {
            p.PressPosition = p.Position;
            p.Dragging = false;
        }
        if ((p.Down || p.Released) && !p.Dragging && Vector2.Distance(p.Position, p.PressPosition) > DragThreshold) p.Dragging = true;
    }

    void UpdateTilt(Gamepad pad, float dt)
    {
        if (accelerationOverride is { } forced)
        {
            Acceleration = forced;
            accelerationOverride = null;
            return;
        }
        float target = 0f;
        var keyed = false;
        if (GetKey(TiltLeftKey)) { target -= 1f; keyed = true; }
        if (GetKey(TiltRightKey)) { target += 1f; keyed = true; }
        if (keyed)
        {
            var step = TiltSpeed * dt;
            tiltLean = MathF.Abs(target - tiltLean) <= step ? target : tiltLean + MathF.Sign(target - tiltLean) * step;
        }
        else
        {
            // spring back to level
            tiltLean *= MathF.Exp(-TiltSpring * dt);
            if (MathF.Abs(tiltLean) < 1e-3f) tiltLean = 0f;
        }
        var lean = tiltLean;
        if (TiltFromGamepad && pad.Connected && pad.LeftStick.X != 0f && !keyed) lean = pad.LeftStick.X;
        var x = Math.Clamp(lean * MaxTiltLean, -1f, 1f);
        Acceleration = new Vector3(x, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - x * x)));
    }

    internal void EndFrame()
    {
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        foreach (var g in gamepads) g.EndFrame();
        Bindings.EndFrame();
    }
}
