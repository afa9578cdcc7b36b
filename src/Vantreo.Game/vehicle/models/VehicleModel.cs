using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>
/// The parts of a built vehicle model that the vehicle's runtime drives: painted body renderers and which slots
/// each shows, rims, brake disks, lamps, exhaust flames, the seat, the exit point, the steering wheel and the
/// enter/exit zone, plus the job load pieces by activity.
/// </summary>
public sealed class VehicleModel : Component
{
    /// <summary>A body renderer and the paint slots it shows.</summary>
    public sealed class PaintedPart
    {
        public MeshRenderer renderer = null!;
        public bool main;
        public bool second;
        public bool third;
    }

    public string key = "";
    public List<PaintedPart> mainMaterials = new();
    public List<PaintedPart> wheelsMaterials = new();
    /// <summary>The renderer that carries the glass (the body itself: glass is one of its regions).</summary>
    public MeshRenderer? glass;
    /// <summary>The renderer that carries the lamp regions (the body).</summary>
    public MeshRenderer? lamps;
    /// <summary>Wheel objects (tyre, rim and disk underneath), in the order of the authored wheel positions.</summary>
    public List<Transform> wheels = new();
    public List<MeshRenderer> rims = new();
    public List<MeshRenderer> brakeDisks = new();
    public SceneObject? flashContainer;
    public List<MeshRenderer> exhaustFlash = new();
    public Transform? driverSeat;
    public Transform? playerExitPoint;
    public MeshRenderer? steeringWheel;
    public SceneObject? dashboard;
    /// <summary>Draws the seats, dashboard and steering wheel only while a camera is inside the body.</summary>
    public VehicleCabin? cabin;
    public SceneObject? enterExitZone;
    public Transform? fifthWheel;
    public Light? headlights;
    /// <summary>The one-draw stand-in shown far from the camera, and the group that switches between the levels.</summary>
    public MeshRenderer? far;
    /// <summary>The wheels' draws up close and in the middle distance (one each a wheel, following the rims).</summary>
    public VehicleWheelDraws? wheelDraws;
    public DetailLevels? detail;
    /// <summary>Load pieces, hidden until a job shows them.</summary>
    public Dictionary<Activities.EventActivity, SceneObject> payloadVisuals = new();
    /// <summary>Job content anchors by activity.</summary>
    public Dictionary<Activities.EventActivity, Transform> payloadContent = new();

    readonly PropertyBlock block = new();

    /// <summary>Writes the paint into every body, glass and rim renderer.</summary>
    public void SetPaint(Color main, Color second, Color third, Color glassColor, Color wheelsColor)
    {
        block.Clear();
        block.SetColor(GameShaderProperty.MainColor, main);
        block.SetColor(GameShaderProperty.SecondColor, second);
        block.SetColor(GameShaderProperty.ThirdColor, third);
        block.SetColor(ShaderProperty.GlassColor, glassColor);
        block.SetColor(GameShaderProperty.WheelsColor, wheelsColor);
        foreach (var p in mainMaterials) p.renderer.SetPropertyBlock(block);
        foreach (var p in wheelsMaterials) p.renderer.SetPropertyBlock(block);
        if (glass != null && !mainMaterials.Exists(p => p.renderer == glass)) glass.SetPropertyBlock(block);
    }

    /// <summary>Lamp intensities (0 off, 1 on).</summary>
    public void SetLamps(float head, float brake, float reverse, float leftBlinker, float rightBlinker, float emergency)
    {
        if (lamps == null) return;
        var p = lamps.Properties;
        p.SetFloat(GameShaderProperty.LightsIntensity, head);
        p.SetFloat(GameShaderProperty.BrakeLightIntensity, brake);
        p.SetFloat(GameShaderProperty.ReverseLightIntensity, reverse);
        p.SetFloat(GameShaderProperty.LeftBlinkerIntensity, leftBlinker);
        p.SetFloat(GameShaderProperty.RightBlinkerIntensity, rightBlinker);
        p.SetFloat(GameShaderProperty.EmergencyLightIntensity, emergency);
        if (headlights != null) headlights.Enabled = head > 0f;
    }

    /// <summary>Gives every wheel the rim mesh.</summary>
    public void SetRim(Mesh rim)
    {
        foreach (var r in rims) r.Mesh = rim;
    }

    /// <summary>Hands the model's parts to a vehicle runtime: seat, exit point, painted and rim renderers, brake disks, flames and headlights.</summary>
    public void ApplyTo(CarSystem car)
    {
        car.driverSeat = driverSeat;
        car.playerExitPoint = playerExitPoint;
        car.mainMaterials.Clear();
        foreach (var p in mainMaterials) car.mainMaterials.Add(new CarSystem.VehicleMaterials { renderer = p.renderer, main = p.main, second = p.second, third = p.third });
        car.wheelsMaterials.Clear();
        foreach (var p in wheelsMaterials) car.wheelsMaterials.Add(new CarSystem.VehicleMaterials { renderer = p.renderer, main = p.main, second = p.second, third = p.third });
        car.brakeDisks.Clear();
        foreach (var d in brakeDisks) car.brakeDisks.Add(new CarSystem.brakeDisk { mesh = d });
        car.exhaustFlash.Clear();
        car.exhaustFlash.AddRange(exhaustFlash);
        car.flashContainer = flashContainer;
        car.headlights = headlights;
        LinkPayloads(car.vehicle);
    }

    /// <summary>Hands the model's load pieces, their content points and the hitch to the descriptor's payloads.</summary>
    public void LinkPayloads(Vehicle vehicle)
    {
        foreach (var (activity, visual) in payloadVisuals)
            foreach (var p in vehicle.payload)
                if (p.activity == activity && p.visual == null) { p.visual = visual; break; }
        foreach (var (activity, content) in payloadContent)
            foreach (var p in vehicle.payload)
                if (p.activity == activity && p.content == null) { p.content = content; break; }
        vehicle.fifthWheel = fifthWheel;
    }

    public void SetEmergencyColors(Color a, Color b)
    {
        if (lamps == null) return;
        lamps.Properties.SetColor(GameShaderProperty.EmergencyColor1, a);
        lamps.Properties.SetColor(GameShaderProperty.EmergencyColor2, b);
    }
}
