/*
 * Draws the rev bar, speed, fuel and nitrous gauges from the driven car's current values.
 * DrivingFrame calls UpdateGauges after it has set this frame's throttle and brakes, which colour
 * the rev bar; the two static helpers turn raw amounts into image fill.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

public partial class InputManager
{
    /// <summary>
    /// Filled on demand for 0 to 999, so a speed seen before needs no new string.
    /// </summary>
    static readonly string[] speedTexts = new string[1000];
    /// <summary>
    /// Starts at -1 so that a standing car's 0 is still written the first time.
    /// </summary>
    int shownSpeed = -1;

    /// <summary>Rev bar fill for a rev limit and an rpm fraction: 0.1 at idle, up to 0.1 + 0.8 × limit / (limit + 2000).</summary>
    public static float RevBarFill(float revLimiterRPM, float rpmFraction) => revLimiterRPM * rpmFraction * 0.8f / (revLimiterRPM + 2000f) + 0.1f;

    /// <summary>Fill of the round fuel and nitrous gauges for a fraction of the tank.</summary>
    public static float TankFill(float amount, float capacity) => 0.128f + 0.192f * (capacity > 0f ? Math.Clamp(amount / capacity, 0f, 1f) : 0f);

    void UpdateGauges(CarSystem car)
    {
        var cc = car.carController;
        if (cc != null && revBar != null)
        {
            revBar.FillAmount = RevBarFill(cc.engine.revLimiterRPM, cc.engine.RPMFraction);
            // Shifting outranks the pedals, so red shows even with the throttle down.
            revBar.Color = cc.transmission.IsShifting ? Color.Red : throttle > 0f || brakes > 0f ? Yellow : Color.White;
        }
        if (speedText != null)
        {
            var v = (int)MathF.Round(car.speed, MidpointRounding.AwayFromZero);
            if (v != shownSpeed)
            {
                shownSpeed = v;
                // As uint a negative speed becomes a huge number, so one comparison guards both
                // ends of the table.
                speedText.Text = (uint)v < (uint)speedTexts.Length ? speedTexts[v] ??= v.ToString(System.Globalization.CultureInfo.InvariantCulture) : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        var fuel = car.fuel;
        if (fuel != null)
        {
            if (fuelFill != null) fuelFill.FillAmount = TankFill(fuel.amount, fuel.capacity);
            // Exactly a quarter is already red, as is a tank without capacity.
            var c = fuel.capacity > 0f && fuel.amount / fuel.capacity > 0.25f ? Color.White : Color.Red;
            if (fuelFill != null) fuelFill.Color = c;
            if (fuelIcon != null) fuelIcon.Color = c;
        }
        nosGauge?.SetActive(car.nosUpgrade > 0);
        var nos = car.nos;
        if (nos != null && car.nosUpgrade > 0)
        {
            if (nosFill != null) nosFill.FillAmount = TankFill(nos.charge, nos.capacity);
            var c = nos.capacity > 0f && nos.charge / nos.capacity > 0.2f ? Color.White : Color.Red;
            if (nosFill != null) nosFill.Color = c;
            if (nosIcon != null) nosIcon.Color = c;
        }
    }
}
