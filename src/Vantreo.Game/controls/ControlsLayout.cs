/*
 * Builds the object tree of the touch controls in code and stores its pieces in fields of the
 * InputManager it is given. Build runs from top to bottom: the canvas, a full-screen group for
 * walking and one for driving, then the context buttons directly under the root, and at the end
 * WireButtons, once the button fields are filled. The private helpers stack up: Panel, Image and
 * Text start from Child, Button starts from Image, and sliders, limiter and round gauges combine
 * these. Nothing is remembered between calls, so a second call would make a second tree and
 * overwrite the fields.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Builds the on-screen controls on their own screen canvas and hands every piece to the input manager: the look
/// area behind everything, the walking stick, the four driving layouts, the shared driving buttons, the signal
/// group, the gauges and the context buttons. Positions are in canvas units of the 1920×1080 reference screen.
/// </summary>
public static class ControlsLayout
{
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the top
    /// right. Offsets count from the anchor, so a control on the right or top edge needs a negative
    /// offset to move inwards, as the gas pedal's -60 does.
    /// </summary>
    static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), TopRight = new(1f, 1f), Top = new(0.5f, 1f), TopLeft = new(0f, 1f);

    /// <summary>Creates the controls under a new canvas and wires them into <paramref name="im"/>. Call inside a scene build.</summary>
    public static Canvas Build(Scene scene, InputManager im)
    {
        var root = scene.CreateObject("Controls");
        root.Layer = GameLayers.UI;
        var canvas = root.AddComponent<Canvas>(c => c.SortOrder = 10);
        // UpdateActionButton and ContextButtons put this material on a button's image to draw
        // attention to it and set null to remove it; left unset, highlighted buttons would look
        // like the others.
        im.highlightMaterial = ControlsArt.Highlight;

        // look area: the whole screen behind the controls
        var look = Child(root, "Look area");
        // Made before the other children of the root, because the controls added later have to lie
        // over it and take their own touches first.
        look.AddComponent<UiRect>(r => r.Stretch());
        // The image is invisible but must exist: it gives the touches a surface to land on, and
        // unlike the decorative images it keeps RaycastTarget at its default.
        look.AddComponent<UiImage>(i => i.Color = Color.Clear);
        // This joystick gets no background or knob, only the canvas, since looking around has
        // nothing to draw.
        im.camJoystick = look.AddComponent<JoystickController>(j => { j.controller = JoystickController.ControllerType.Cam; j.canvas = canvas; });

        // walking
        var ped = Child(root, "Walking");
        ped.AddComponent<UiRect>(r => r.Stretch());
        im.pedPanel = ped;
        // The base is 300 units wide and the knob 130, so a centred knob has (300 - 130) / 2 = 85
        // units of base on each side.
        var stick = Image(ped, "Walking stick", "stickBase", BottomLeft, new Vector2(300f, 300f), new Vector2(120f, 120f));
        var knob = Image(stick.SceneObject, "Knob", "stickKnob", new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), Vector2.Zero);
        // The joystick component sits on the base, so the knob must let touches through, or a
        // finger put down on it would not reach the stick.
        knob.RaycastTarget = false;
        im.pedJoystick = stick.SceneObject.AddComponent<JoystickController>(j =>
        {
            j.controller = JoystickController.ControllerType.Ped;
            j.background = stick;
            j.joystick = knob;
            j.canvas = canvas;
        });

        // driving
        var drive = Child(root, "Driving");
        drive.AddComponent<UiRect>(r => r.Stretch());
        // The four layouts, the shared buttons, the signals and the gauges are all below this
        // object, so switching it off hides them together. The context buttons are not part of it.
        im.vehiclePanel = drive;

        // The four layouts are stacked in the same area and Build hides none of them; each panel
        // is kept in its own field so that it can be switched separately.
        var standard = Panel(drive, "Standard");
        im.standardControl = standard;
        // Left and right are both 190 wide and their offsets differ by 290 - 60 = 230, which
        // leaves a gap of 40 between them.
        im.leftButton = Button(standard, "Left", "left", BottomLeft, 190f, new Vector2(60f, 60f));
        im.rightButton = Button(standard, "Right", "right", BottomLeft, 190f, new Vector2(290f, 60f));
        im.gasPedal = Button(standard, "Gas", "gas", BottomRight, new Vector2(170f, 260f), new Vector2(-60f, 50f));
        im.brakePedal = Button(standard, "Brake", "brake", BottomRight, new Vector2(200f, 200f), new Vector2(-260f, 50f));

        // The number suffixes do not follow the layout: this one owns shifter but
        // speedLimiterButton2, while the realistic tilt layout owns shifter2 but
        // speedLimiterButton. ButtonFor and ReadBoundButtons depend on exactly this pairing.
        var realistic = Panel(drive, "Realistic");
        im.realisticControl = realistic;
        var wheel = Image(realistic, "Steering wheel", "wheel", BottomLeft, new Vector2(380f, 380f), new Vector2(60f, 40f));
        im.steeringWheel = wheel.SceneObject.AddComponent<SteeringWheelKest>(w => w.Wheel = wheel.Rect);
        // Both pedal sliders are 170 wide and their offsets are 190 apart, so 20 units stay free
        // between them.
        im.gasSlider = PedalSlider(realistic, "Gas slider", "gas", new Vector2(-60f, 50f));
        im.brakeSlider = PedalSlider(realistic, "Brake slider", "brake", new Vector2(-250f, 50f));
        (im.shifter, im.shifterText) = Shifter(realistic, "Shifter", new Vector2(-440f, 50f));
        (im.speedLimiterButton2, im.speedLimitText2) = LimiterButton(realistic, "Limiter 2", new Vector2(-440f, 330f));

        var tilt = Panel(drive, "Tilt");
        im.tiltControl = tilt;
        im.tiltGasPedal = Button(tilt, "Gas", "gas", BottomRight, new Vector2(170f, 260f), new Vector2(-60f, 50f));
        // With no steering buttons or wheel in this layout the left corner is free, so the brake
        // goes there and each thumb gets one pedal.
        im.tiltBrakePedal = Button(tilt, "Brake", "brake", BottomLeft, new Vector2(200f, 200f), new Vector2(60f, 50f));

        var realisticTilt = Panel(drive, "Realistic tilt");
        im.realisticTiltControl = realisticTilt;
        im.tiltGasSlider = PedalSlider(realisticTilt, "Gas slider", "gas", new Vector2(-60f, 50f));
        im.tiltBrakeSlider = PedalSlider(realisticTilt, "Brake slider", "brake", new Vector2(-250f, 50f));
        (im.shifter2, im.shifterText2) = Shifter(realisticTilt, "Shifter", new Vector2(-440f, 50f));
        (im.speedLimiterButton, im.speedLimitText) = LimiterButton(realisticTilt, "Limiter", new Vector2(-440f, 330f));

        // Handbrake and horn hang from the driving group and not from a layout, so one instance of
        // each serves all four layouts.
        im.handbrakeButton = Button(drive, "Handbrake", "handbrake", BottomRight, 150f, new Vector2(-60f, 340f));
        im.hornButton = Button(drive, "Horn", "horn", BottomLeft, 120f, new Vector2(60f, 300f));

        var blinkers = Child(drive, "Signals");
        // Three buttons of 110 in a width of 420 leave 420 - 330 = 90 units, which makes a gap of
        // 45 on either side of the hazard button.
        blinkers.AddComponent<UiRect>(r => r.Place(Top, new Vector2(420f, 120f), new Vector2(0f, -20f)));
        im.blinkerGroup = blinkers;
        // The pivot repeats the anchor so that the button's left edge lies on the group's left
        // edge; the right signal mirrors this.
        im.leftBlinkerButton = Button(blinkers, "Left signal", "blinkerLeft", new Vector2(0f, 0.5f), 110f, Vector2.Zero, new Vector2(0f, 0.5f));
        im.hazardLightsButton = Button(blinkers, "Hazard lights", "hazard", new Vector2(0.5f, 0.5f), 110f, Vector2.Zero);
        im.rightBlinkerButton = Button(blinkers, "Right signal", "blinkerRight", new Vector2(1f, 0.5f), 110f, Vector2.Zero, new Vector2(1f, 0.5f));

        // gauges: speed, rev bar, fuel and nitrous
        var gauge = Child(drive, "Gauges");
        gauge.AddComponent<UiRect>(r => r.Place(Top, new Vector2(520f, 200f), new Vector2(0f, -150f)));
        im.vehicleGauge = gauge;
        var back = Image(gauge, "Back", "panel", new Vector2(0.5f, 0.5f), new Vector2(520f, 200f), Vector2.Zero);
        back.RaycastTarget = false;
        // Image switches PreserveAspect on; here the panel has to fill the full 520×200 instead of
        // keeping the sprite's proportions.
        back.PreserveAspect = false;
        im.speedText = Text(gauge, "Speed", "0", new Vector2(0.5f, 1f), new Vector2(260f, 110f), new Vector2(0f, -10f), 90f);
        // The unit never changes, so its label is not kept in a field, unlike the speed above it.
        Text(gauge, "Unit", "km/h", new Vector2(0.5f, 1f), new Vector2(200f, 40f), new Vector2(0f, -112f), 28f);
        // A faint copy of the bar serves as the track for the filled bar made after it. Both use
        // the same sprite, size and position, so move or resize them together.
        var revBack = Image(gauge, "Rev back", "bar", new Vector2(0.5f, 0f), new Vector2(460f, 26f), new Vector2(0f, 20f));
        revBack.Color = new Color(1f, 1f, 1f, 0.15f);
        revBack.RaycastTarget = false;
        im.revBar = Image(gauge, "Rev bar", "bar", new Vector2(0.5f, 0f), new Vector2(460f, 26f), new Vector2(0f, 20f));
        im.revBar.Type = UiImageType.Filled;
        im.revBar.FillMethod = UiFillMethod.Horizontal;
        im.revBar.RaycastTarget = false;
        im.fuelFill = RoundGauge(gauge, "Fuel", new Vector2(0f, 0.5f), new Vector2(20f, 10f), out var fuelIcon);
        im.fuelIcon = fuelIcon;
        // RoundGauge adds its track and its fill as siblings, so hiding the fill alone would leave
        // the track on screen. This group lets the nitrous gauge be switched as a whole while fuel
        // stays.
        var nosGroup = Child(gauge, "Nitrous gauge");
        nosGroup.AddComponent<UiRect>(r => r.Stretch());
        im.nosGauge = nosGroup;
        im.nosFill = RoundGauge(nosGroup, "Nitrous", new Vector2(1f, 0.5f), new Vector2(-20f, 10f), out var nosIcon, "nitrous");
        im.nosIcon = nosIcon;

        // context buttons
        im.driftModeButton = Button(root, "Drift mode", "drift", BottomRight, 130f, new Vector2(-550f, 150f));
        im.NOS = Button(root, "Nitrous", "nitrous", BottomRight, 130f, new Vector2(-550f, 300f));
        im.NOS.Mode = KestButtonMode.Toggle;
        im.changeCameraButton = Button(root, "Camera", "camera", BottomRight, 110f, new Vector2(-375f, 400f));
        // Enter and action are 140 wide with offsets 160 apart, headlights and reset 110 wide with
        // offsets 130 apart, so both pairs keep a gap of 20.
        im.enterExitButton = Button(root, "Enter exit", "enter", TopRight, 140f, new Vector2(-60f, -200f));
        im.actionButton = Button(root, "Action", "job", TopRight, 140f, new Vector2(-220f, -200f));
        im.headlightsButton = Button(root, "Headlights", "headlights", TopRight, 110f, new Vector2(-60f, -360f));
        im.headlightsButton.Mode = KestButtonMode.Toggle;
        im.resetVehicleButton = Button(root, "Reset vehicle", "reset", TopRight, 110f, new Vector2(-190f, -360f));
        im.mapButton = Button(root, "Map", "map", TopLeft, 110f, new Vector2(40f, -40f));
        im.menuButton = Button(root, "Menu", "menu", TopRight, 110f, new Vector2(-40f, -40f));
        // The sprites are fetched once here; ContextButtons picks between enter and exit, and
        // SpriteFor returns the others for the action button.
        im.enterSprite = ControlsArt.Get("enter");
        im.exitSprite = ControlsArt.Get("exit");
        im.race = ControlsArt.Get("race");
        im.dragRace = ControlsArt.Get("dragRace");
        im.timeAttack = ControlsArt.Get("timeAttack");
        im.drifting = ControlsArt.Get("drifting");
        im.rally = ControlsArt.Get("rally");
        im.offRoadRace = ControlsArt.Get("offRoadRace");
        im.job = ControlsArt.Get("job");
        im.house = ControlsArt.Get("house");
        im.utilityGarage = ControlsArt.Get("utilityGarage");
        im.garage = ControlsArt.Get("garage");
        im.tuningGarage = ControlsArt.Get("tuningGarage");
        im.characterManagement = ControlsArt.Get("characterManagement");
        im.sleep = ControlsArt.Get("sleep");
        im.refill = ControlsArt.Get("refill");
        // Has to stay after the assignments above, since a button created below this call would
        // not be in its field yet.
        im.WireButtons();
        return canvas;
    }

    /// <summary>
    /// Sets the UI layer on each object separately and adds no rectangle, so the caller must add a
    /// UiRect before placing anything by it.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.Layer = GameLayers.UI;
        return o;
    }

    /// <summary>
    /// The panel stretches over its parent, so a corner anchor means the same screen corner in each
    /// layout as long as the parent is stretched too.
    /// </summary>
    static SceneObject Panel(SceneObject parent, string name)
    {
        var o = Child(parent, name);
        o.AddComponent<UiRect>(r => r.Stretch());
        return o;
    }

    /// <summary>
    /// Returns the image component, through which callers reach both the object and its rectangle.
    /// Aspect is kept by default and touches are not switched off; decorative images must do that
    /// themselves.
    /// </summary>
    static UiImage Image(SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var o = Child(parent, name);
        o.AddComponent<UiRect>(r => r.Place(anchor, size, position, pivot));
        return o.AddComponent<UiImage>(i => { i.Sprite = ControlsArt.Get(sprite); i.PreserveAspect = true; });
    }

    static UiText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 position, float fontSize)
    {
        var o = Child(parent, name);
        o.AddComponent<UiRect>(r => r.Place(anchor, size, position));
        return o.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Align = TextAlign.Center;
            t.VerticalAlign = TextVerticalAlign.Middle;
            t.Wrap = false;
        });
    }

    /// <summary>
    /// Square variant: a float size of 190 becomes (190, 190) and goes to the overload below.
    /// </summary>
    static KestButton Button(SceneObject parent, string name, string sprite, Vector2 anchor, float size, Vector2 position, Vector2? pivot = null) =>
        Button(parent, name, sprite, anchor, new Vector2(size, size), position, pivot);

    static KestButton Button(SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var image = Image(parent, name, sprite, anchor, size, position, pivot);
        var s = image.Sprite;
        return image.SceneObject.AddComponent<KestButton>(b =>
        {
            b.Image = image;
            b.targetRectTransform = image.Rect;
            // One sprite serves all three states, so the colour transition has to show the state.
            // Code that swaps the picture later must set these three and the image's sprite, as
            // UpdateActionButton does.
            b.normal = b.pressed = b.disabled = s;
            b.Transition = KestButtonTransition.Color;
        });
    }

    /// <summary>
    /// The background carries the slider and takes the touches, while the handle only shows the
    /// pedal picture and lets them through. The anchor is fixed to the bottom right, so positions
    /// need a negative x.
    /// </summary>
    static MobileSlider PedalSlider(SceneObject parent, string name, string sprite, Vector2 position)
    {
        var o = Child(parent, name);
        o.AddComponent<UiRect>(r => r.Place(BottomRight, new Vector2(170f, 300f), position));
        o.AddComponent<UiImage>(i => { i.Sprite = ControlsArt.Get("panel"); });
        var handle = Child(o, "Handle");
        var handleRect = handle.AddComponent<UiRect>(r => r.SizeDelta = new Vector2(0f, 120f));
        handle.AddComponent<UiImage>(i => { i.Sprite = ControlsArt.Get(sprite); i.PreserveAspect = true; i.RaycastTarget = false; });
        o.AddComponent<UiSlider>(s => { s.Direction = UiSliderDirection.BottomToTop; s.HandleRect = handleRect; });
        return o.AddComponent<MobileSlider>();
    }

    /// <summary>
    /// A whole-number slider from -1 to 1 has three stops: -1, 0 and 1. The gear label is a child
    /// of the slider, so it moves and hides with it.
    /// </summary>
    static (UiSlider, UiText) Shifter(SceneObject parent, string name, Vector2 position)
    {
        var o = Child(parent, name);
        o.AddComponent<UiRect>(r => r.Place(BottomRight, new Vector2(110f, 260f), position));
        o.AddComponent<UiImage>(i => i.Sprite = ControlsArt.Get("panel"));
        var handle = Child(o, "Handle");
        var handleRect = handle.AddComponent<UiRect>(r => r.SizeDelta = new Vector2(-10f, 80f));
        handle.AddComponent<UiImage>(i => { i.Sprite = ControlsArt.Get("stickKnob"); i.PreserveAspect = true; i.RaycastTarget = false; });
        var slider = o.AddComponent<UiSlider>(s =>
        {
            s.Direction = UiSliderDirection.BottomToTop;
            s.WholeNumbers = true;
            s.MinValue = -1f;
            s.MaxValue = 1f;
            s.HandleRect = handleRect;
        });
        // Starts on the middle stop to match the label's "N", after the range is set and without
        // reporting a change.
        slider.SetValueWithoutNotify(0f);
        var label = Text(o, "Gear", "N", new Vector2(0.5f, 1f), new Vector2(110f, 60f), new Vector2(0f, 40f), 48f);
        return (slider, label);
    }

    /// <summary>
    /// The value label is a child of the button, so hiding the button hides the text too.
    /// </summary>
    static (KestButton, UiText) LimiterButton(SceneObject parent, string name, Vector2 position)
    {
        var b = Button(parent, name, "limiter", BottomRight, 130f, position);
        var label = Text(b.SceneObject, "Value", "OFF", new Vector2(0.5f, 0f), new Vector2(130f, 40f), new Vector2(0f, -30f), 30f);
        return (b, label);
    }

    /// <summary>
    /// Returns the filled ring and hands out the icon, which is a child of the ring and hides with
    /// it. The faint track behind is a sibling that the caller gets no reference to.
    /// </summary>
    static UiImage RoundGauge(SceneObject parent, string name, Vector2 anchor, Vector2 position, out UiImage icon, string iconSprite = "fuel")
    {
        var back = Image(parent, name + " back", "gauge", anchor, new Vector2(130f, 130f), position);
        back.Color = new Color(1f, 1f, 1f, 0.15f);
        back.RaycastTarget = false;
        var fill = Image(parent, name + " fill", "gauge", anchor, new Vector2(130f, 130f), position);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Radial360;
        fill.FillStartAngle = 270f;
        fill.RaycastTarget = false;
        icon = Image(fill.SceneObject, name + " icon", iconSprite, new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), Vector2.Zero);
        icon.RaycastTarget = false;
        return fill;
    }
}
