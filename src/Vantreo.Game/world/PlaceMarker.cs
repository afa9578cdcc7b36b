using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The floating icon over a place, a job start or a race start: a camera-facing billboard showing one icon of the
/// game's icon atlas (<see cref="GameIconArt"/>) (a house over a house, fuel over a gas station, a box over a job, a flag over a race…).
/// It keeps a readable size far off but never grows past <see cref="MaxScreenAngle"/> on screen up close, fades out
/// as the viewer comes within a few metres (standing under it, it is gone), and dims with the daylight so it does
/// not glare at night. It sits on the marker's own layer, which the game's cameras draw.
/// </summary>
[FrameOrder(GameFrameOrder.Hud)]
public sealed class PlaceMarker : Component
{
    /// <summary>Width and height in metres up close: about 45 pixels high on a 720-line screen from 60 m away.</summary>
    public const float Size = 4f;
    /// <summary>Beyond this distance the marker grows with it, so it keeps its 60 m look on screen…</summary>
    public const float ReadDistance = 60f;
    /// <summary>…up to this many times its size (from 240 m on it shrinks with distance again, so far places do not crowd the view).</summary>
    public const float MaxGrowth = 4f;
    /// <summary>The most of the view's height (as an angle, radians) a marker covers up close: about 55 pixels on a
    /// 720-line screen with the usual 60° view.</summary>
    public const float MaxScreenAngle = 0.08f;
    /// <summary>Closer than this the marker is not drawn…</summary>
    public const float FadeNear = 4f;
    /// <summary>…and from here in it fades out.</summary>
    public const float FadeFar = 10f;
    /// <summary>Its brightness in the dark of night, against 1 in full daylight.</summary>
    public const float NightBrightness = 0.45f;
    /// <summary>How far above a job's or race's trigger point its marker floats.</summary>
    public const float TriggerHeight = 5f;

    /// <summary>The atlas name of the icon shown.</summary>
    public string icon = "";
    public Billboard? billboard;
    /// <summary>A place's status badge beside the marker (a home, a house let), or null.</summary>
    public Billboard? badge;
    Camera? viewCamera;

    // the game camera (the one the camera controller drives), else whichever camera looks at the town
    protected override void OnStart() =>
        viewCamera = Scene.FindComponent<CameraController>()?.GetComponent<Camera>() ?? Scene.FindComponent<Camera>();

    protected override void OnLateFrame()
    {
        if (billboard == null || viewCamera == null || viewCamera.IsDestroyed) return;
        var d = Vector3.Distance(viewCamera.Transform.Position, Transform.Position);
        var s = SizeAt(d);
        billboard.Size = new Vector2(s, s);
        var daylight = GameManager.Instance?.gametime is { } clock ? Math.Clamp(clock.intensityEvaluate, 0f, 1f) : 1f;
        var b = Brightness(daylight);
        // in the wardrobe the view is indoors, close on the avatar: the markers of the town would float over it
        var indoors = GameManager.Instance?.player?.action == Player.Action.CharacterManagement;
        var alpha = indoors ? 0f : AlphaAt(d);
        billboard.Color = new Color(b, b, b, alpha);
        billboard.Enabled = d > FadeNear && !indoors;
        // the badge goes and fades with its marker (whether it shows at all is the place's to say)
        if (badge != null) badge.Color = new Color(1f, 1f, 1f, alpha);
    }

    /// <summary>Shows another picture (a house for sale, then owned).</summary>
    public void SetSprite(Sprite? sprite)
    {
        if (billboard == null || sprite?.Texture == null) return;
        billboard.Texture = sprite.Texture;
        billboard.UvRect = sprite.UvRect;
    }

    /// <summary>The marker's size in metres seen from <paramref name="distance"/> metres away: the far growth, capped
    /// so up close it covers no more than <see cref="MaxScreenAngle"/> of the view.</summary>
    public static float SizeAt(float distance) =>
        MathF.Min(Size * Math.Clamp(distance / ReadDistance, 1f, MaxGrowth), MaxScreenAngle * MathF.Max(distance, 0f));

    /// <summary>How opaque the marker is from <paramref name="distance"/> metres: 0 within <see cref="FadeNear"/>, 1 from <see cref="FadeFar"/>.</summary>
    public static float AlphaAt(float distance) => Math.Clamp((distance - FadeNear) / (FadeFar - FadeNear), 0f, 1f);

    /// <summary>The marker's brightness for a daylight of 0 (night) to 1 (noon).</summary>
    public static float Brightness(float daylight) => NightBrightness + (1f - NightBrightness) * Math.Clamp(daylight, 0f, 1f);

    /// <summary>The icon of a place kind as written in places.json; an unknown kind gets the generic pin.</summary>
    public static string IconFor(string kind) => kind switch
    {
        "house" => "house",
        "gasStation" => "fuel",
        "tuningGarage" => "wrench",
        "vehicleStore" or "utilityGarage" => "car",
        "property" => "garage",
        _ => "pin",
    };

    public const string JobIcon = "box";
    public const string RaceIcon = "flag";

    /// <summary>Puts a marker on every place's "marker" point and over every job and race trigger.</summary>
    public static void AddAll(TownWorld world)
    {
        var sheet = UiSystem.Get(world.Runtime).Sprites;
        var layout = world.layout;
        foreach (var (id, place) in world.places)
        {
            var kind = layout?.places.FirstOrDefault(p => p.place.id == id)?.place.kind ?? "";
            if (place.Find("marker") is { } at) Add(at.SceneObject, IconFor(kind), sheet);
        }
        foreach (var job in world.jobs.Values) AddOverTrigger(job, JobIcon, sheet);
        foreach (var race in world.races.Values) AddOverTrigger(race, RaceIcon, sheet);
    }

    static void AddOverTrigger(Transform activity, string icon, SpriteSheet sheet)
    {
        if (activity.Find("trigger") is not { } trigger) return;
        // a child of the activity, not of the trigger: the trigger's layer is one the cameras leave out
        var marker = activity.SceneObject.CreateChild("marker");
        marker.Transform.Position = trigger.Position + new Vector3(0f, TriggerHeight, 0f);
        Add(marker, icon, sheet);
    }

    /// <summary>Makes <paramref name="at"/> a marker showing <paramref name="icon"/> from <paramref name="sheet"/>.</summary>
    public static PlaceMarker Add(SceneObject at, string icon, SpriteSheet sheet)
    {
        var sprite = sheet.Get(icon);
        if (sprite == null) Log.Warning($"Place marker '{at.Name}': no icon named '{icon}'");
        var board = at.AddComponent<Billboard>(b =>
        {
            b.Texture = sprite?.Texture;
            if (sprite != null) b.UvRect = sprite.UvRect;
            b.Size = new Vector2(Size, Size);
            b.UprightOnly = true;
            // found through the buildings in front of it, and never greyed by fog
            b.AlwaysOnTop = true;
        });
        return at.AddComponent<PlaceMarker>(m =>
        {
            m.icon = icon;
            m.billboard = board;
        });
    }
}
