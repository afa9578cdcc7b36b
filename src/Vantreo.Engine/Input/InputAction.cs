namespace Vantreo.Engine;

/// <summary>
/// A named game action (horn, headlights, open menu…) bound to keys and pad buttons. Keep the object the
/// registration returns and read <see cref="Held"/>/<see cref="Pressed"/>/<see cref="Released"/> every frame.
/// </summary>
public sealed class InputAction
{
    readonly InputState input;

    internal InputAction(InputState input, string name, Key[] keys, GamepadButton[] buttons)
    {
        this.input = input;
        Name = name;
        DefaultKeys = keys;
        DefaultButtons = buttons;
        Keys = new List<Key>(keys);
        Buttons = new List<GamepadButton>(buttons);
    }

    public string Name { get; }
    public IReadOnlyList<Key> DefaultKeys { get; }
    public IReadOnlyList<GamepadButton> DefaultButtons { get; }
    public List<Key> Keys { get; }
    public List<GamepadButton> Buttons { get; }

    public bool Held { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }

    public void ResetToDefaults()
    {
        Keys.Clear();
        Keys.AddRange(DefaultKeys);
        Buttons.Clear();
        Buttons.AddRange(DefaultButtons);
    }

    internal void Update()
    {
        bool held = false, pressed = false, released = false;
        for (var i = 0; i < Keys.Count; i++)
        {
            var k = Keys[i];
            held |= input.GetKey(k);
            pressed |= input.GetKeyDown(k);
            released |= input.GetKeyUp(k);
        }
        for (var p = 0; p < InputState.MaxGamepads; p++)
        {
            var pad = input.GetGamepad(p);
            if (!pad.Connected) continue;
            for (var i = 0; i < Buttons.Count; i++)
            {
                held |= pad.GetButton(Buttons[i]);
                pressed |= pad.GetButtonDown(Buttons[i]);
                released |= pad.GetButtonUp(Buttons[i]);
            }
        }
        Held = held;
        Pressed = pressed;
        // released only once nothing bound is held any more
        Released = released && !held;
    }

    internal void Clear() => Held = Pressed = Released = false;
}
