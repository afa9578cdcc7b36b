using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Keyboard and pad use of menus and dialogs: the arrow keys and the d-pad move the focus between the labelled buttons
/// on screen, Enter (or the pad's South button) presses the focused one. Only the topmost layer takes part (a dialog
/// over the menu keeps the focus to itself; a dialog that answers the keys itself stops it), and buttons that cannot be pressed are skipped. The first arrow press
/// focuses the layer's first button (the menu's play button, a dialog's confirm button). One per runtime; navigable buttons enter and leave it as they show and hide.
/// </summary>
public sealed class FocusNavigator
{
    readonly InputState input;
    readonly List<KestButton> buttons = new();
    readonly List<KestButton> layer = new();
    readonly List<NotificationDialog> modals = new();

    FocusNavigator(Runtime runtime)
    {
        input = runtime.Input;
        input.FrameStarted += OnFrameStarted;
    }

    /// <summary>The runtime's navigator (made on first use).</summary>
    public static FocusNavigator For(Runtime runtime)
    {
        var n = runtime.GetService<FocusNavigator>();
        if (n != null) return n;
        n = new FocusNavigator(runtime);
        runtime.SetService(n);
        return n;
    }

    /// <summary>The focused button, or none.</summary>
    public KestButton? Focused { get; private set; }

    internal void Add(KestButton b)
    {
        if (!buttons.Contains(b)) buttons.Add(b);
    }

    /// <summary>A dialog that works the keys itself: while it shows, the focus does nothing.</summary>
    public void AddModal(NotificationDialog d)
    {
        if (!modals.Contains(d)) modals.Add(d);
    }

    bool ModalOpen()
    {
        for (var i = modals.Count - 1; i >= 0; i--)
        {
            var d = modals[i];
            if (d.IsDestroyed) { modals.RemoveAt(i); continue; }
            if (d.IsOpen) return true;
        }
        return false;
    }

    internal void Remove(KestButton b)
    {
        buttons.Remove(b);
        if (Focused == b) Focused = null;
    }

    enum Move { None, Up, Down, Left, Right }

    void OnFrameStarted()
    {
        // arrows and Enter belong to a text field while it has the keyboard
        if (buttons.Count == 0 || input.TextEntry != null) return;
        var pad = input.PrimaryGamepad;
        var padOn = pad.Connected;
        var move = input.GetKeyDown(Key.Up) || padOn && pad.GetButtonDown(GamepadButton.DpadUp) ? Move.Up
            : input.GetKeyDown(Key.Down) || padOn && pad.GetButtonDown(GamepadButton.DpadDown) ? Move.Down
            : input.GetKeyDown(Key.Left) || padOn && pad.GetButtonDown(GamepadButton.DpadLeft) ? Move.Left
            : input.GetKeyDown(Key.Right) || padOn && pad.GetButtonDown(GamepadButton.DpadRight) ? Move.Right
            : Move.None;
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || padOn && pad.GetButtonDown(GamepadButton.South);
        if (move == Move.None && !press) return;
        if (ModalOpen())
        {
            SetFocus(null);
            return;
        }

        CollectLayer();
        if (Focused != null && !layer.Contains(Focused)) SetFocus(null);
        if (layer.Count == 0) return;
        if (move != Move.None) SetFocus(Focused == null ? First() : Next(Focused, move) ?? Focused);
        else if (Focused != null) Activate(Focused);
    }

    void SetFocus(KestButton? b)
    {
        if (Focused == b) return;
        if (Focused != null && !Focused.IsDestroyed) Focused.Focused = false;
        Focused = b;
        if (b != null) b.Focused = true;
    }

    static void Activate(KestButton b)
    {
        // a game button laid onto an engine button: the engine button carries the click
        var engine = b.GetComponent<UiButton>();
        if (engine != null) engine.Click();
        else b.Tap();
    }

    /// <summary>The pressable buttons on the topmost canvas that has any.</summary>
    void CollectLayer()
    {
        layer.Clear();
        var top = int.MinValue;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!Pressable(b, out var order)) continue;
            if (order > top)
            {
                top = order;
                layer.Clear();
            }
            if (order == top) layer.Add(b);
        }
    }

    static bool Pressable(KestButton b, out int canvasOrder)
    {
        canvasOrder = 0;
        if (b.IsDestroyed || !b.IsActiveAndEnabled || !b.AcceptsTouches) return false;
        for (var t = b.Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group != null && group.Enabled && (!group.Interactable || group.Alpha < 0.5f)) return false;
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null)
            {
                canvasOrder = canvas.SortOrder;
                return true;
            }
        }
        return false;
    }

    static Vector2 Centre(KestButton b) => b.targetRectTransform?.ScreenCenter ?? b.GetComponent<UiRect>()?.ScreenCenter ?? Vector2.Zero;

    // the layer's first button as it was shown: the play button of the menu, the confirm button of a dialog
    KestButton First() => layer[0];

    /// <summary>The nearest button in the direction of the move, favouring those straight ahead.</summary>
    KestButton? Next(KestButton from, Move move)
    {
        var dir = move switch
        {
            Move.Up => new Vector2(0f, -1f),
            Move.Down => new Vector2(0f, 1f),
            Move.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        var at = Centre(from);
        KestButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in layer)
        {
            if (b == from) continue;
            var d = Centre(b) - at;
            var ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            var aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = ahead + 2f * aside;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
