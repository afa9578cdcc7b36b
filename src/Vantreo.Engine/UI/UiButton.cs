namespace Vantreo.Engine;

/// <summary>
/// A pressable element. It raises the raw pointer events (down, up, enter, exit) and <see cref="Clicked"/>
/// (pointer up over the button it went down on, not dragged past the threshold). Drags go on to whatever
/// drag handler is above it (a scroll view), so buttons in lists still scroll.
/// </summary>
public class UiButton : UiSelectable, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public event Action? Clicked;
    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? PointerUp;
    public event Action<PointerEvent>? PointerEnter;
    public event Action<PointerEvent>? PointerExit;

    public virtual void OnPointerDown(PointerEvent e)
    {
        IsPressed = true;
        PointerDown?.Invoke(e);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        PointerUp?.Invoke(e);
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        IsPointerOver = true;
        PointerEnter?.Invoke(e);
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        IsPointerOver = false;
        PointerExit?.Invoke(e);
    }

    public virtual void OnPointerClick(PointerEvent e) => Clicked?.Invoke();

    /// <summary>Runs the click as if the player had tapped it (only when interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) Clicked?.Invoke();
    }
}
