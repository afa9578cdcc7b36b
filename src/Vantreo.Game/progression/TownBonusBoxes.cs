using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The composition root's bonus box step: a box at each of the town's bonus box spots (a model of every kind, a
/// trigger the player walks into, a minimap marker), the drops from the content, and the events panel on the panels canvas.
/// </summary>
public static class TownBonusBoxes
{
    /// <summary>The models float this high over the spot, turning.</summary>
    public const float ModelHeight = 0.15f;
    public static readonly Vector3 TriggerSize = new(1.6f, 2f, 1.6f);

    public static void Add(GameRoot r)
    {
        if (r.events != null)
        {
            r.events.GM = r.gm;
            if (r.panels != null && r.ui != null) EventsAndBonusesUI.Build(r.panels.SceneObject, r.ui, r.events);
        }
        var manager = r.boxes;
        if (manager == null) return;
        manager.GM = r.gm;
        var spots = r.options.world?.bonusBoxes;
        if (spots == null) return;
        if (spots.Count < BonusBoxesManager.LeastSpawnPoints)
            Log.Warning($"Town data: {spots.Count} bonus box spot(s); a special event's boxes need at least {BonusBoxesManager.LeastSpawnPoints}.");
        AddSpots(manager, r.gm, spots, BonusBoxList.Load(), r.minimap);
    }

    /// <summary>A box on each of <paramref name="spots"/> holding <paramref name="drops"/>, handed to the manager and the minimap.</summary>
    internal static void AddSpots(BonusBoxesManager manager, GameManager gm, IReadOnlyList<Transform> spots, List<BonusBoxList.Entry> drops, Minimap? minimap)
    {
        if (spots.Count == 0) return;
        var sprites = UiSystem.Get(manager.Runtime).Sprites;
        var meshes = new Dictionary<BonusBoxDropType, Mesh>();
        foreach (var d in drops)
        {
            var kind = BonusBoxList.Kind(d.type);
            meshes[kind] = BonusBoxModels.For(kind);
        }
        manager.bonusBoxContainer = spots[0].Parent?.SceneObject;
        for (var i = 0; i < spots.Count; i++)
        {
            var box = Box(spots[i].SceneObject, gm, manager, drops, meshes, sprites);
            manager.bonusBoxSpawnPoints.Add(box);
            if (minimap != null && box.minimapIcon != null) minimap.mapIcons.Add(box.minimapIcon);
        }
    }

    static BonusBox Box(SceneObject spot, GameManager gm, BonusBoxesManager manager, List<BonusBoxList.Entry> drops,
        Dictionary<BonusBoxDropType, Mesh> meshes, SpriteSheet sprites)
    {
        spot.Layer = GameLayers.Trigger;
        spot.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = TriggerSize;
            c.Center = new Vector3(0f, TriggerSize.Y * 0.5f, 0f);
        });
        var spinner = spot.CreateChild("Models", new Vector3(0f, ModelHeight, 0f));
        var marker = spot.CreateChild("Map marker");
        var box = spot.AddComponent<BonusBox>(b =>
        {
            b.GM = gm;
            b.manager = manager;
            b.spinner = spinner.Transform;
        });
        foreach (var d in drops)
        {
            var kind = BonusBoxList.Kind(d.type);
            var model = spinner.CreateChild(d.name);
            var mesh = meshes[kind];
            model.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = mesh;
                m.Material = BonusBoxModels.Material;
            });
            box.drops.Add(new Drop
            {
                type = kind,
                go = model,
                name = d.name,
                icon = sprites.Get(SpriteName(kind)),
                reward = d.reward,
            });
        }
        box.minimapIcon = spot.AddComponent<MapIcon>(m =>
        {
            m.reference = marker;
            m.referenceTransform = marker.Transform;
        });
        box.Despawn();
        return box;
    }

    /// <summary>The atlas picture of a box kind.</summary>
    public static string SpriteName(BonusBoxDropType kind) => kind switch
    {
        BonusBoxDropType.Halloween => "halloween_box",
        BonusBoxDropType.Treasure => "treasure_box",
        _ => "bonus_box",
    };
}
