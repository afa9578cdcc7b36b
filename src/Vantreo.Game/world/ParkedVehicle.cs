using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A parked car from the fixed pool: a static prop with no work of its own. Each placement repaints it from the
/// traffic colours and fits one random rim model; a car marked for towing shows its hazard lights.
/// </summary>
public sealed class ParkedVehicle : Component
{
    /// <summary>A body renderer and which of the three colours it takes.</summary>
    public sealed class VehicleMaterials
    {
        public MeshRenderer? renderer;
        public bool main, second, third;
    }

    public List<VehicleMaterials> mainMaterials = new();
    public bool isForTow;
    public bool isActive;
    public Transform? wheelGroup;
    /// <summary>Rim renderers under <see cref="wheelGroup"/> that take the picked wheel model.</summary>
    public List<MeshRenderer> rims = new();
    public Color mainColor, secondColor, thirdColor;
    public PropertyBlock m = new();

    protected override void OnEnable()
    {
        isActive = true;
        if (GameManager.Instance is { } gm) Repaint(gm);
    }

    protected override void OnDisable() => isActive = false;

    void Repaint(GameManager gm)
    {
        var random = Runtime.Random;
        m.Clear();
        m.SetFloat(GameShaderProperty.LightsIntensity, 0f);
        m.SetFloat(GameShaderProperty.BrakeLightIntensity, 0f);
        m.SetFloat(GameShaderProperty.ReverseLightIntensity, 0f);
        var hazard = isForTow ? 1f : 0f;
        m.SetFloat(GameShaderProperty.LeftBlinkerIntensity, hazard);
        m.SetFloat(GameShaderProperty.RightBlinkerIntensity, hazard);
        var palette = gm.trafficColors;
        if (palette.Count > 0)
        {
            mainColor = palette[random.Range(0, palette.Count)];
            secondColor = palette[random.Range(0, palette.Count)];
        }
        thirdColor = Color.White;
        foreach (var part in mainMaterials)
        {
            if (part.renderer == null) continue;
            if (part.main) m.SetColor(GameShaderProperty.MainColor, mainColor);
            if (part.second) m.SetColor(GameShaderProperty.SecondColor, secondColor);
            if (part.third) m.SetColor(GameShaderProperty.ThirdColor, thirdColor);
            part.renderer.SetPropertyBlock(m);
        }
        if (gm.trafficWheels.Count > 0 && gm.trafficWheels[random.Range(0, gm.trafficWheels.Count)].mesh is { } mesh)
            foreach (var r in rims) r.Mesh = mesh;
    }
}
