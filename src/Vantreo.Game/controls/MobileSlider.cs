using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A pedal slider that springs back to 0 when let go or switched off.</summary>
public class MobileSlider : Component
{
    public UiSlider? slider;

    protected override void OnCreate()
    {
        slider ??= GetComponent<UiSlider>();
        if (slider != null) slider.Released += SpringBack;
    }

    public float Value => slider?.Value ?? 0f;

    void SpringBack() => slider?.SetValueWithoutNotify(0f);

    protected override void OnDisable() => SpringBack();
}
