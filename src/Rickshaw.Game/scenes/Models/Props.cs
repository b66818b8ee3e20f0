using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Models;

/// <summary>Street furniture shared by the city and the scene's actors: trees, lamps, benches.</summary>
internal static class Props
{
    public static readonly Color32 Bark = Color32.Hex(0x5B4230);
    public static readonly Color32 Neem = Color32.Hex(0x4E8B3A);
    public static readonly Color32 Gulmohar = Color32.Hex(0xD9502B);
    public static readonly Color32 Peepal = Color32.Hex(0x3E7A35);
    public static readonly Color32 LampPost = Color32.Hex(0x3A3F46);
    public static readonly Color32 LampGlow = Color32.Hex(0xFFF0B8);

    /// <summary>A leafy tree: a trunk and two stacked crowns; <paramref name="size"/> scales it.</summary>
    public static void Tree(MeshBuilder mb, Vector3 foot, Color32 leaves, float size = 1f) => Tree(mb, foot, leaves, size, 5, 7, 6);

    /// <summary>The same tree as seen from afar, with fewer sides.</summary>
    public static void FarTree(MeshBuilder mb, Vector3 foot, Color32 leaves, float size = 1f) => Tree(mb, foot, leaves, size, 3, 5, 4);

    // The trunk's ends stand in the ground and in the crown, and the upper crown sits on the lower
    // one: the ends nobody sees are left out.
    private static void Tree(MeshBuilder mb, Vector3 foot, Color32 leaves, float size, int trunkSides, int lowerSides, int upperSides)
    {
        mb.AddCylinder(foot + new Vector3(0, 1.4f * size, 0), 0.18f * size, 2.8f * size, Bark, trunkSides, caps: CylinderCaps.None);
        mb.AddCylinder(foot + new Vector3(0, 3.4f * size, 0), 2.1f * size, 1.6f * size, leaves, lowerSides);
        mb.AddCylinder(foot + new Vector3(0, 4.5f * size, 0), 1.4f * size, 1.0f * size, leaves.Shade(1.1f), upperSides, caps: CylinderCaps.Top);
    }

    /// <summary>A street light's post and arm (lit) reaching toward <paramref name="towardRoad"/>.</summary>
    public static void LampPole(MeshBuilder mb, Vector3 foot, Vector3 towardRoad)
    {
        mb.AddBox(foot + new Vector3(0, 3.5f, 0), new Vector3(0.14f, 7f, 0.14f), LampPost, faces: BoxFaces.Standing);
        var arm = foot + new Vector3(0, 6.9f, 0) + towardRoad * 0.8f;
        var yaw = MathF.Atan2(towardRoad.X, towardRoad.Z);
        mb.AddBox(arm, new Vector3(0.1f, 0.1f, 1.6f), LampPost, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    /// <summary>The lamp head of a street light, drawn glowing.</summary>
    public static void LampHead(MeshBuilder mb, Vector3 foot, Vector3 towardRoad) =>
        mb.AddBox(foot + new Vector3(0, 6.8f, 0) + towardRoad * 1.5f, new Vector3(0.5f, 0.16f, 0.5f), LampGlow);

    /// <summary>A park bench facing +Z rotated by <paramref name="yaw"/>.</summary>
    public static void Bench(MeshBuilder mb, Vector3 foot, float yaw)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var m = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(foot);
        mb.AddBox(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), Bark, null, m);
        mb.AddBox(new Vector3(0, 0.75f, -0.22f), new Vector3(1.8f, 0.4f, 0.06f), Bark, null, m);
        mb.AddBox(new Vector3(-0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.4f), LampPost, null, m);
        mb.AddBox(new Vector3(0.8f, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.4f), LampPost, null, m);
    }
}
