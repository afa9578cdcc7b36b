/*
 * Drives the in-cabin gauges and builds them. Build creates the canvas, dials and texts, wires
 * them into a new Dashboard and leaves the canvas hidden; OnFrame then toggles the canvas and
 * copies the vehicle's readings into fills, colours and text. The component sits on the dash
 * object while the canvas is on its child, so hiding the gauges does not stop the frame updates
 * that show them again. A missing widget only skips its own gauge, but without a vehicle or canvas
 * nothing updates.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The gauges in the cabin, seen from the driver's seat in first person: speed, a rev dial and the fuel and nitrous
/// dials. The little canvas shows only while the camera sits inside this vehicle.
/// </summary>
public class Dashboard : GameComponent
{
    public UiText? speedText;
    public UiImage? rpm;
    public UiImage? fuelIcon;
    public UiImage? nosIcon;
    public CarSystem? carSystem;
    public Canvas? canvas;

    static readonly Color Cyan = new(0f, 1f, 1f, 1f);

    /// <summary>Rev dial fill for an RPM fraction.</summary>
    public static float RevFill(float rpmFraction) => 0.125f + 0.535f * Math.Clamp(float.IsFinite(rpmFraction) ? rpmFraction : 0f, 0f, 1f);

    /// <summary>A tank's share, empty when the tank has no capacity.</summary>
    public static float Share(float amount, float capacity) =>
        capacity > 0f && float.IsFinite(amount) ? Math.Clamp(amount / capacity, 0f, 1f) : 0f;

    protected override void OnFrame()
    {
        var car = carSystem;
        if (car == null || canvas == null) return;
        var gm = Game;
        var cam = gm?.cameraController;
        // A non-null cam implies a non-null gm, which is what makes gm! valid here.
        var inside = cam != null && cam.FPS && gm!.car == car && car.inUse;
        if (canvas.SceneObject.ActiveSelf != inside) canvas.SceneObject.SetActive(inside);
        if (!inside) return;

        // RevFill maps 0 to 1 onto 0.125 to 0.66 of the circle, so half revs fill 0.125 + 0.2675 =
        // 0.3925.
        if (rpm != null && car.carController != null) rpm.FillAmount = RevFill(car.carController.engine.RPMFraction);
        if (nosIcon != null)
        {
            var show = car.nosUpgrade > 0;
            if (nosIcon.SceneObject.ActiveSelf != show) nosIcon.SceneObject.SetActive(show);
            if (show)
            {
                var share = car.nos != null ? Share(car.nos.charge, car.nos.capacity) : 0f;
                nosIcon.FillAmount = share;
                // Exactly a quarter already counts as low: 15 of 60 gives 0.25 and shows red.
                nosIcon.Color = share > 0.25f ? Cyan : Color.Red;
            }
        }
        if (fuelIcon != null)
        {
            // A vehicle with no fuel object reads as empty and red; unlike the nitrous dial, this
            // one is not hidden.
            var share = car.fuel != null ? Share(car.fuel.amount, car.fuel.capacity) : 0f;
            fuelIcon.FillAmount = share;
            fuelIcon.Color = share > 0.25f ? Color.White : Color.Red;
        }
        if (speedText != null) speedText.Text = SpeedText(car.speed);
    }

    // whole km/h as text, each number made once for the whole game so driving allocates nothing
    static readonly string[] numbers = new string[1000];

    static string SpeedText(float speed)
    {
        // MathF.Round takes halves to the even number, so 72.5 shows 72. Negative speeds show 0
        // and 1200 shows 999, which also keeps the index inside the cache.
        var s = float.IsFinite(speed) ? Math.Clamp((int)MathF.Round(speed), 0, numbers.Length - 1) : 0;
        return numbers[s] ??= s.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the gauge canvas on the model's dashboard object and hands it to the vehicle.</summary>
    public static Dashboard Build(SceneObject dash, CarSystem? car)
    {
        var o = dash.CreateChild("Gauges");
        // a hair behind the gauge face, facing the driver
        o.Transform.LocalPosition = new Vector3(0f, 0.09f, -0.03f);
        var canvas = o.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.World;
            c.WorldSize = new Vector2(0.3f, 0.1f);
        });
        // Same 3:1 shape as WorldSize, at 1000 canvas units per world unit, so the layout below is
        // not stretched.
        canvas.RootRect.SizeDelta = new Vector2(300f, 100f);
        var root = o;
        // Lays two images on the same spot: a faint full gauge as the track, and the radial fill,
        // which is returned for OnFrame to drive.
        UiImage Dial(string name, Vector2 position, float size)
        {
            var back = UiPanels.Rect(root, name + " back", new Vector2(0.5f, 0.5f), new Vector2(size, size), position);
            back.SceneObject.AddComponent<UiImage>(i => { i.Sprite = ControlsArt.Get("gauge"); i.Color = new Color(1f, 1f, 1f, 0.18f); i.RaycastTarget = false; });
            var fill = UiPanels.Rect(root, name, new Vector2(0.5f, 0.5f), new Vector2(size, size), position);
            return fill.SceneObject.AddComponent<UiImage>(i =>
            {
                i.Sprite = ControlsArt.Get("gauge");
                i.Type = UiImageType.Filled;
                i.FillMethod = UiFillMethod.Radial360;
                i.FillStartAngle = 270f;
                i.RaycastTarget = false;
            });
        }
        var d = dash.AddComponent<Dashboard>();
        d.canvas = canvas;
        // May be null; the gauges then stay hidden until a vehicle is assigned.
        d.carSystem = car;
        d.rpm = Dial("Revs", new Vector2(-70f, 0f), 80f);
        // Set once because OnFrame never recolours the revs, whereas it sets the fuel and nitrous
        // colours itself.
        d.rpm.Color = new Color(1f, 0.75f, 0.2f, 1f);
        // Positions are offsets from the centre of a 300-wide root, so this dial spans x 98 to
        // 142, inside the edge at 150.
        d.fuelIcon = Dial("Fuel", new Vector2(120f, 0f), 44f);
        d.nosIcon = Dial("Nitrous", new Vector2(-125f, 0f), 44f);
        var speed = UiPanels.Rect(root, "Speed", new Vector2(0.5f, 0.5f), new Vector2(90f, 60f), new Vector2(40f, 6f));
        d.speedText = speed.SceneObject.AddComponent<UiText>(t =>
        {
            t.Text = "0";
            t.FontSize = 44f;
            t.Align = TextAlign.Center;
            t.VerticalAlign = TextVerticalAlign.Middle;
            t.Wrap = false;
            t.Color = Color.White;
        });
        var unit = UiPanels.Rect(root, "Unit", new Vector2(0.5f, 0.5f), new Vector2(90f, 24f), new Vector2(40f, -30f));
        unit.SceneObject.AddComponent<UiText>(t => { t.Text = "km/h"; t.FontSize = 18f; t.Align = TextAlign.Center; t.Wrap = false; t.Color = new Color(0.8f, 0.8f, 0.85f, 1f); });
        o.SetActive(false);
        return d;
    }
}
