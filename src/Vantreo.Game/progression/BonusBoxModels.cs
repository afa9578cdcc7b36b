using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The bonus boxes' looks, about a metre across and standing on their base: a wrapped gift, a treasure
/// chest with a rounded lid, and a carved pumpkin. Built once per town and shared by every spot.</summary>
public static class BonusBoxModels
{
    static readonly Color GiftRed = Color.FromBytes(214, 32, 48);
    static readonly Color GiftDark = Color.FromBytes(160, 20, 36);
    static readonly Color Ribbon = Color.FromBytes(250, 205, 60);
    static readonly Color Wood = Color.FromBytes(128, 78, 38);
    static readonly Color WoodDark = Color.FromBytes(92, 54, 26);
    static readonly Color Gold = Color.FromBytes(240, 190, 50);
    static readonly Color Orange = Color.FromBytes(240, 120, 20);
    static readonly Color Stem = Color.FromBytes(70, 110, 40);
    static readonly Color Carved = Color.FromBytes(40, 16, 4);

    public static readonly Material Material = new("Bonus boxes");

    public static Mesh For(BonusBoxDropType kind) => kind switch
    {
        BonusBoxDropType.Treasure => Treasure(),
        BonusBoxDropType.Halloween => Pumpkin(),
        _ => Gift(),
    };

    public static Mesh Gift()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f), GiftRed);
        // the lid overhangs a little
        b.AddBox(new Vector3(0f, 0.84f, 0f), new Vector3(0.88f, 0.16f, 0.88f), GiftDark);
        // ribbons round both ways and a bow on top
        b.AddBox(new Vector3(0f, 0.46f, 0f), new Vector3(0.9f, 0.94f, 0.14f), Ribbon);
        b.AddBox(new Vector3(0f, 0.46f, 0f), new Vector3(0.14f, 0.94f, 0.9f), Ribbon);
        b.Push(new Vector3(-0.14f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), new Vector3(1.6f, 0.7f, 0.8f));
        b.AddSphere(Vector3.Zero, 0.1f, 10, 6, Ribbon);
        b.Pop();
        b.Push(new Vector3(0.14f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f), new Vector3(1.6f, 0.7f, 0.8f));
        b.AddSphere(Vector3.Zero, 0.1f, 10, 6, Ribbon);
        b.Pop();
        b.AddSphere(new Vector3(0f, 0.98f, 0f), 0.07f, 8, 6, Ribbon);
        return b.Build("Gift box");
    }

    public static Mesh Treasure()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.6f, 0.66f), Wood);
        // the rounded lid: a half-buried cylinder lying along X
        b.Push(new Vector3(-0.5f, 0.6f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
        b.AddCylinder(Vector3.Zero, 0.33f, 1f, 16, WoodDark);
        b.Pop();
        // iron-gold bands over body and lid, and the lock
        foreach (var x in (ReadOnlySpan<float>)[-0.36f, 0.36f])
        {
            b.AddBox(new Vector3(x, 0.3f, 0f), new Vector3(0.08f, 0.62f, 0.7f), Gold);
            b.Push(new Vector3(x - 0.04f, 0.6f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
            b.AddCylinder(Vector3.Zero, 0.345f, 0.08f, 16, Gold);
            b.Pop();
        }
        b.AddBox(new Vector3(0f, 0.56f, 0.35f), new Vector3(0.16f, 0.2f, 0.06f), Gold);
        b.AddBox(new Vector3(0f, 0.56f, -0.35f), new Vector3(0.16f, 0.2f, 0.06f), Gold);
        return b.Build("Treasure chest");
    }

    public static Mesh Pumpkin()
    {
        var b = new MeshBuilder();
        const float r = 0.34f, ring = 0.16f, y = 0.36f;
        // ribs round a core, squashed a little
        b.AddSphere(new Vector3(0f, y, 0f), 0.4f, 14, 8, Orange);
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.Tau * i / 8f;
            b.Push(new Vector3(MathF.Sin(a) * ring, y, MathF.Cos(a) * ring), null, new Vector3(1f, 0.9f, 1f));
            b.AddSphere(Vector3.Zero, r, 12, 8, Orange);
            b.Pop();
        }
        b.AddCone(new Vector3(0f, 0.66f, 0f), 0.06f, 0.04f, 0.18f, 8, Stem);
        // a carved face on both sides, so it reads as it turns
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var z = side * 0.515f;
            var o = new Vector3(0f, 0f, side);
            b.AddTriangleFacing(new Vector3(-0.2f, 0.46f, z), new Vector3(-0.06f, 0.46f, z), new Vector3(-0.13f, 0.58f, z), o, Carved);
            b.AddTriangleFacing(new Vector3(0.06f, 0.46f, z), new Vector3(0.2f, 0.46f, z), new Vector3(0.13f, 0.58f, z), o, Carved);
            b.AddQuadFacing(new Vector3(-0.22f, 0.3f, z), new Vector3(0.22f, 0.3f, z), new Vector3(0.14f, 0.2f, z), new Vector3(-0.14f, 0.2f, z), o, Carved);
        }
        return b.Build("Halloween pumpkin");
    }
}
