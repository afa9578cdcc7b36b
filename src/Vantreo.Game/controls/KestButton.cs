using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The game's button: shows Normal, Selected, Highlight and Disabled by tint and/or sprite, grows a little while
/// pressed, and optionally works as a toggle. <see cref="isPressed"/> is read every frame by the controls (held
/// pedals and the horn); <see cref="onClick"/> fires on a tap released over the button without a drag.
/// A toggle raises <see cref="onClick"/> when <see cref="IsOn"/> changes and again for the click itself, so toggle
/// handlers read <see cref="IsOn"/> rather than flipping a value of their own.
/// Keys and pad buttons go through <see cref="KeyDown"/>/<see cref="KeyUp"/>, which run the same press and release.
/// </summary>
public class KestButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public static readonly Color DefaultNormalColor = new(0.9f, 0.9f, 0.9f, 1f);
    public static readonly Color DefaultPressedColor = new(1f, 0.25f, 0f, 1f);
    public static readonly Color DefaultDisabledColor = new(1f, 1f, 1f, 0.3f);

    /// <summary>The image that shows the state.</summary>
    public UiImage? Image;
    /// <summary>Grows while pressed and is what the input manager moves around.</summary>
    public UiRect? targetRectTransform;
    public KestButtonProfile? profile;
    public Sprite? normal, pressed, disabled;
    public Action? onClick;
    public bool pointerOn;
    public bool isPressed;
    /// <summary>Reachable by the keyboard and pad focus (menus and dialogs; the driving controls have keys of their own).</summary>
    public bool navigable;
    bool focused;

    /// <summary>Holds the keyboard and pad focus: shown a little darker and grown, as under the pointer.</summary>
    public bool Focused
    {
        get => focused;
        set
        {
            if (focused == value) return;
            focused = value;
            ShowPointer();
            SetScale(focused || _state == KestButtonState.Selected || isPressed);
        }
    }

    KestButtonState _state;
    KestButtonMode _mode;
    KestButtonTransition _transition;
    bool _isOn;
    bool warnedNoImage;

    public KestButtonState State
    {
        get => _state;
        set { if (_state == value) return; _state = value; Refresh(); }
    }

    public KestButtonMode Mode
    {
        get => _mode;
        set { if (_mode == value) return; _mode = value; Refresh(); }
    }

    public KestButtonTransition Transition
    {
        get => _transition;
        set { if (_transition == value) return; _transition = value; Refresh(); }
    }

    /// <summary>The toggle value; a change refreshes the look and raises <see cref="onClick"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            Raise();
        }
    }

    /// <summary>Whether touches reach it: Selected and Disabled buttons ignore them.</summary>
    public bool AcceptsTouches => _state is not (KestButtonState.Selected or KestButtonState.Disabled);

    Color NormalColor => profile?.normalColor ?? DefaultNormalColor;
    Color PressedColor => profile?.pressedColor ?? DefaultPressedColor;
    Color DisabledColor => profile?.disabledColor ?? DefaultDisabledColor;
    Sprite? NormalSprite => profile != null ? profile.normal : normal;
    Sprite? PressedSprite => profile != null ? profile.pressed : pressed;
    Sprite? DisabledSprite => profile != null ? profile.disabled : disabled;

    protected override void OnCreate()
    {
        Image ??= GetComponent<UiImage>();
        targetRectTransform ??= GetComponent<UiRect>();
    }

    protected override void OnEnable()
    {
        Refresh();
        if (navigable) FocusNavigator.For(Runtime).Add(this);
    }

    protected override void OnDisable()
    {
        pointerOn = false;
        isPressed = false;
        focused = false;
        ShowPointer();
        if (navigable) FocusNavigator.For(Runtime).Remove(this);
    }

    // hover and focus darken the image a little (white text on it only gains contrast); held, the pressed colour shows
    void ShowPointer()
    {
        // laid onto an engine button, which tints for the pointer itself: the focus darkens its resting tint
        var engine = GetComponent<UiSelectable>();
        if (engine != null)
        {
            engine.NormalTint = focused ? ButtonLooks.HoverTint : Color.White;
            return;
        }
        if (Image == null) return;
        Image.StateTint = AcceptsTouches && !isPressed && (pointerOn || focused) ? ButtonLooks.HoverTint : Color.White;
    }

    /// <summary>Re-applies the look for the current state, mode, transition and toggle value.</summary>
    public void Refresh()
    {
        if (!HasImage()) return;
        if (_transition is KestButtonTransition.Color or KestButtonTransition.Both) Image!.Color = StateColor();
        if (_transition is KestButtonTransition.Sprite or KestButtonTransition.Both)
        {
            Image!.Sprite = StateSprite();
            Image.Enabled = Image.Sprite != null;
        }
        SetScale(_state == KestButtonState.Selected || focused);
        ShowPointer();
    }

    Color StateColor() => _state switch
    {
        KestButtonState.Normal => _isOn ? PressedColor : NormalColor,
        KestButtonState.Disabled => _isOn ? PressedColor : DisabledColor,
        _ => PressedColor,
    };

    Sprite? StateSprite() => _state switch
    {
        KestButtonState.Normal => _isOn ? PressedSprite : NormalSprite,
        KestButtonState.Disabled => _isOn ? PressedSprite : DisabledSprite,
        _ => PressedSprite,
    };

    /// <summary>The press-grow scale: five pixels wider and taller than the target rectangle.</summary>
    public Vector2 PressScale()
    {
        var r = targetRectTransform;
        if (r == null) return new Vector2(1.05f, 1.05f);
        var w = r.SizeDelta.X;
        var h = r.SizeDelta.Y;
        return new Vector2(w > 0f ? (w + 5f) / w : 1.05f, h > 0f ? (h + 5f) / h : 1.05f);
    }

    void SetScale(bool grown)
    {
        if (targetRectTransform != null) targetRectTransform.Scale = grown ? PressScale() : Vector2.One;
    }

    bool HasImage()
    {
        if (Image != null) return true;
        if (!warnedNoImage)
        {
            // once per button, so a broken layout does not flood the log every refresh
            warnedNoImage = true;
            Log.Warning(Name + " No image");
        }
        return false;
    }

    public void OnPointerDown(PointerEvent e) => Press(e.Dragging);

    public void OnPointerUp(PointerEvent e) => Release(pointerOn, e.Dragging);

    public void OnPointerEnter(PointerEvent e)
    {
        pointerOn = true;
        ShowPointer();
    }

    public void OnPointerExit(PointerEvent e)
    {
        pointerOn = false;
        ShowPointer();
    }

    /// <summary>A key or pad button bound to this button went down: the same as a touch on it.</summary>
    public void KeyDown() => Press(false);

    /// <summary>The bound key came up: the same as lifting the finger over the button.</summary>
    public void KeyUp()
    {
        if (!isPressed) return;
        Release(true, false);
    }

    /// <summary>Key tap: press and release at once.</summary>
    public void Tap()
    {
        KeyDown();
        KeyUp();
    }

    void Press(bool dragging)
    {
        if (dragging || !AcceptsTouches) return;
        if (HasImage())
        {
            if (_transition is KestButtonTransition.Color or KestButtonTransition.Both) Image!.Color = PressedColor;
            if (_transition is KestButtonTransition.Sprite or KestButtonTransition.Both) Image!.Sprite = PressedSprite;
            Image!.Enabled = _transition == KestButtonTransition.Color || Image.Sprite != null;
        }
        SetScale(true);
        isPressed = true;
        ShowPointer();
    }

    void Release(bool over, bool dragged)
    {
        if (!AcceptsTouches) return;
        if (_mode == KestButtonMode.Toggle) IsOn = !_isOn;
        if (HasImage())
        {
            var lit = _state == KestButtonState.Highlight || _isOn;
            if (_transition is KestButtonTransition.Color or KestButtonTransition.Both) Image!.Color = lit ? PressedColor : NormalColor;
            if (_transition == KestButtonTransition.Both) Image!.Sprite = _state == KestButtonState.Highlight ? DisabledSprite : NormalSprite;
            else if (_transition == KestButtonTransition.Sprite) Image!.Sprite = lit ? PressedSprite : NormalSprite;
        }
        SetScale(focused);
        if (over && !dragged) Raise();
        isPressed = false;
        ShowPointer();
        if (Image != null) Image.Enabled = _transition == KestButtonTransition.Color || Image.Sprite != null;
    }

    void Raise()
    {
        try { onClick?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "button " + Name); }
    }
}
