using System.Numerics;

namespace Vantreo.Engine;

/// <summary>The window's pointer as a backend sees it.</summary>
public interface IPointerDevice
{
    /// <summary>Where the pointer is in window pixels; while hidden, a place that goes on moving with the mouse past the window's edges.</summary>
    Vector2 Position { get; }

    /// <summary>Hides the pointer and frees it from the window's edges (it may jump somewhere while doing so).</summary>
    void Hide();

    /// <summary>Shows the pointer again at <paramref name="at"/>.</summary>
    void Show(Vector2 at);
}

/// <summary>
/// Copies a backend's pointer into <see cref="InputState"/> before each frame, and hides and holds it while the game
/// sets <see cref="InputState.PointerCaptured"/> (looking around with the mouse). Motion is measured from where the
/// pointer was when it was last read, so the frame the pointer is taken counts in full and the jump the hiding makes
/// counts not at all: a drag turns the view the same at any frame rate. Let go, the pointer is back where it was taken.
/// </summary>
public sealed class PointerHold
{
    bool captured;
    Vector2 heldAt, last;

    /// <summary>Whether the pointer is hidden and held now.</summary>
    public bool Captured => captured;

    /// <param name="scale">Window pixels to render pixels (the input's pixels).</param>
    /// <param name="focused">Whether the window has the focus: only a focused window takes the pointer.</param>
    public void Update(InputState input, IPointerDevice device, Vector2 scale, bool focused)
    {
        var at = device.Position;
        if (input.PointerCaptured != captured && (focused || captured))
        {
            captured = input.PointerCaptured;
            if (captured)
            {
                // the motion up to now is the start of the drag: it counts before the hiding moves the pointer
                input.SetMousePosition(at * scale);
                heldAt = at;
                device.Hide();
                last = device.Position;
            }
            else
            {
                // the position the input holds is still where the pointer was taken: no jump either way
                device.Show(heldAt);
            }
            return;
        }
        if (captured)
        {
            input.AddMouseMotion((at - last) * scale);
            last = at;
            return;
        }
        input.SetMousePosition(at * scale);
    }
}
