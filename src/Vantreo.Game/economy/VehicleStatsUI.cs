/*
 * Fills and shows the store's statistics card, holding no vehicle itself: each UpdateView call
 * receives the vehicle, labels, button states and actions, and rewrites the icons, texts and both
 * buttons from them. The two actions are kept until the next call, and Button1 and Button2 run
 * whichever is stored at the press. Open and Close only switch the panel, so the card can be
 * filled while closed, as the store does on entry. The static helpers build rich-text strings with
 * invariant formatting, so the device's language doesn't change the numbers.
 */
using System.Globalization;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The store's statistics card: the shown vehicle's name with its score (or work power for utility vehicles), class,
/// power, top speed, drive and mass, the icons of the activities it can do, and the card's two buttons.
/// </summary>
public class VehicleStatsUI : Component, IUiPanel
{
    /// <summary>
    /// Sizes the icon array and bounds the bit loop in UpdateView, so activity bits from 13 up are
    /// ignored.
    /// </summary>
    public const int ActivityCount = 13;

    public bool IsOpen;
    public SceneObject? mainPanel;
    /// <summary>Holds the activity icons.</summary>
    public SceneObject? vehicleUsage;
    public UiText? vehicleName, vehicleClass, vehiclePower, vehicleTopSpeed, vehicleTransmission, vehicleMass;
    public KestButton? button1, button2;
    public UiText? button1Text, button2Text;
    /// <summary>One icon per activity bit, lowest bit first: race, drag race, time attack, rally, off-road race,
    /// drifting, courier, aggregate, wood, fuel, tow, resupply, waste.</summary>
    public readonly SceneObject?[] activityIcons = new SceneObject?[ActivityCount];
    /// <summary>
    /// Both are overwritten by every UpdateView, including with null, so a press can't run an
    /// action left from the previous vehicle.
    /// </summary>
    Action? _button1Action, _button2Action;

    bool IUiPanel.IsOpen => IsOpen;

    public SceneObject? raceIcon => activityIcons[0];
    public SceneObject? recycleIcon => activityIcons[12];

    public void Open()
    {
        IsOpen = true;
        mainPanel?.SetActive(true);
    }

    public void Close()
    {
        IsOpen = false;
        mainPanel?.SetActive(false);
    }

    /// <summary>
    /// Utility vehicles show workPower and the rest show score, each with one decimal: a score of
    /// 7.25 on a non-utility vehicle never shows its second decimal.
    /// </summary>
    public static string NameText(string name, Vehicle.Class type, float score, float workPower) => type == Vehicle.Class.Utility
        ? string.Format(CultureInfo.InvariantCulture, "<b><i><color=#9747FF><size=%30>{0}</color></i></b>\n<size=%20>{1}<color=#9747FF><size=15>WP</color></size>", name, workPower.ToString("F1", CultureInfo.InvariantCulture))
        : string.Format(CultureInfo.InvariantCulture, "<b><i><color=#DD0031><size=%30>{0}</color></i></b>\n<size=%20>{1}<color=#FFD400><size=15>VP</color></size>", name, score.ToString("F1", CultureInfo.InvariantCulture));

    static string Line(string value, string label) => "<b><size=%30>" + value + "</b>\n<size=%20>" + label;

    /// <summary>The mass with no decimals and "." between thousands.</summary>
    public static string MassText(float mass) => Math.Round(mass).ToString("N0", CultureInfo.InvariantCulture).Replace(",", ".");

    /// <summary>
    /// With show true, power and top speed appear as a "min &gt; max" range; with false, as the
    /// vehicle's current figures. The store passes true on its for-sale tab. A null car clears the
    /// texts and hides the icons, but the buttons are still set.
    /// </summary>
    public void UpdateView(CarSystem? car, bool show, string button1String, Action? button1Action, KestButtonState button1State,
        string button2String, Action? button2Action, KestButtonState button2State, bool showUsage)
    {
        var activities = car != null ? (int)car.vehicle.activities : 0;
        for (var i = 0; i < ActivityCount; i++)
        {
            // Bit i drives icon i: activities of 5 (binary 101) lights icons 0 and 2 only.
            var on = (activities & (1 << i)) != 0;
            if (activityIcons[i] is { } icon && icon.ActiveSelf != on) icon.SetActive(on);
        }
        vehicleUsage?.SetActive(showUsage && car != null);
        if (car != null)
        {
            var v = car.vehicle;
            var inv = CultureInfo.InvariantCulture;
            if (vehicleName != null) vehicleName.Text = NameText(car.SceneObject.Name, v.type, v.score, v.workPower);
            if (vehicleClass != null) vehicleClass.Text = Line(v.type.ToString(), "Class");
            // The parentheses apply the turbo gain and both factors to the fallback power too: 100
            // with a turboGain of 1 gives 390.
            var power = show
                ? car.minEnginePower.ToString(inv) + " > " + car.maxEnginePower.ToString(inv)
                : ((car.carController?.engine.maxPower ?? car.currentEnginePower) * car.turboGain * 1.3f * 3f).ToString("F0", inv);
            if (vehiclePower != null) vehiclePower.Text = Line(power, "Power");
            var speed = show ? car.minSpeed.ToString(inv) + " > " + car.maxSpeed.ToString("F0", inv) : car.currentMaxSpeed.ToString("F0", inv);
            if (vehicleTopSpeed != null) vehicleTopSpeed.Text = Line(speed, "Top speed");
            if (vehicleTransmission != null) vehicleTransmission.Text = Line(v.transmission.ToString(), "Transmission");
            if (vehicleMass != null) vehicleMass.Text = Line(MassText(car.Body?.Mass ?? 0f), "Mass");
        }
        else
        {
            foreach (var t in (UiText?[])[vehicleName, vehicleClass, vehiclePower, vehicleTopSpeed, vehicleTransmission, vehicleMass])
                if (t != null) t.Text = "";
        }
        _button1Action = button1Action;
        _button2Action = button2Action;
        SetButton(button1, button1Text, button1String, button1Action, button1State);
        SetButton(button2, button2Text, button2String, button2Action, button2State);
    }

    /// <summary>
    /// A button needs both a label and an action to be visible; the store hides "Sell" by passing
    /// an empty label or a null action. State and text are written even when hidden.
    /// </summary>
    static void SetButton(KestButton? button, UiText? text, string label, Action? action, KestButtonState state)
    {
        if (button == null) return;
        var show = label.Length > 0 && action != null;
        if (button.SceneObject.ActiveSelf != show) button.SceneObject.SetActive(show);
        button.State = state;
        if (text != null) text.Text = label;
    }

    /// <summary>
    /// Reads the button's own flag, so closing the card's panel does not by itself turn this false.
    /// </summary>
    public bool Button1Shown => button1 != null && button1.SceneObject.ActiveSelf;
    public bool Button2Shown => button2 != null && button2.SceneObject.ActiveSelf;
    public string Button1String => button1Text?.Text ?? "";
    public string Button2String => button2Text?.Text ?? "";

    public void Button1()
    {
        UiUtilities.Instance?.PlaySound("Click");
        _button1Action?.Invoke();
    }

    public void Button2()
    {
        UiUtilities.Instance?.PlaySound("Click");
        _button2Action?.Invoke();
    }
}
