using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Models;

/// <summary>How a figure is dressed, and how tall it stands (a share of the 1.7 m figure).</summary>
internal sealed record Outfit(
    Color32 Skin, Color32 Hair, Color32 Top, Color32 Lower, Color32 Shoes,
    bool LongTunic = false, bool Skirt = false, Color32? Accent = null, string? Extra = null, float Height = 1f);

/// <summary>
/// People built from parts (torso, head, arms, thighs and shins as child objects pivoting at their
/// joints) so that an <see cref="Animator"/>'s look can swing legs and arms while walking and fold
/// them to sit. Origin at the feet, forward +Z; standing 1.7 m tall with the hips at 0.9 m, scaled
/// by the outfit's height. A seated figure's hips are <see cref="SeatDrop"/> above its origin
/// whatever its height, so that one seat point fits every passenger. A passenger stepping into the
/// rickshaw (the last stretch of its walk, to the seat at its path's end) folds into the seated pose
/// as it comes under the canopy, and unfolds as it steps out.
/// </summary>
internal static class FigureModel
{
    /// <summary>Height of the hip joint above the feet.</summary>
    public const float HipHeight = 0.9f;

    /// <summary>How far a seated figure of full height's hips drop from standing: a seat point sits this far below the seated hips.</summary>
    public const float SeatDrop = 0.45f;

    // A passenger stepping in from the door folds to sit in step with the way to the seat, lowering
    // as the feet rise (which keeps the head under the roof), and is folded this share of the way in.
    private const float FoldedBy = 0.9f;

    /// <summary>
    /// Shared by the head wrap and the arm sling, so the two match.
    /// </summary>
    private static readonly Color32 Bandage = Color32.Hex(0xF4F4F0);

    /// <summary>The outfits of the passenger looks, the driver and the bride's seated second figure.</summary>
    public static Outfit ForLook(string look) => look switch
    {
        "shopkeeper" => new(Color32.Hex(0xB07A55), Color32.Hex(0x1E1A18), Color32.Hex(0x8FC1E3), Color32.Hex(0xF1ECE0), Color32.Hex(0x4A3326), LongTunic: true, Accent: Color32.Hex(0x6B3E26), Extra: "cap", Height: 0.95f),
        "traveller" => new(Color32.Hex(0xC99A77), Color32.Hex(0xB9B6B0), Color32.Hex(0x2E8B57), Color32.Hex(0x2E8B57), Color32.Hex(0x5A3A22), LongTunic: true, Accent: Color32.Hex(0xF2C230), Extra: "suitcase", Height: 0.91f),
        "teacher" => new(Color32.Hex(0xA8765A), Color32.Hex(0x151312), Color32.Hex(0x2F6FB5), Color32.Hex(0xE8E2D0), Color32.Hex(0x3B2A20), LongTunic: true, Accent: Color32.Hex(0xF4A623), Extra: "books", Height: 0.93f),
        "businessman" => new(Color32.Hex(0xC49474), Color32.Hex(0x201C1A), Color32.Hex(0x4A5058), Color32.Hex(0x3E434A), Color32.Hex(0x1A1A1A), Accent: Color32.Hex(0xB3262E), Extra: "briefcase", Height: 1f),
        "vendor" => new(Color32.Hex(0x9C6B4E), Color32.Hex(0x151312), Color32.Hex(0xE67E22), Color32.Hex(0xC2185B), Color32.Hex(0x4A3326), LongTunic: true, Skirt: true, Extra: "basket", Height: 0.89f),
        "nurse" => new(Color32.Hex(0xB8866A), Color32.Hex(0x151312), Color32.Hex(0xF5F7FA), Color32.Hex(0xF5F7FA), Color32.Hex(0xE0E0E0), LongTunic: true, Accent: Color32.Hex(0x2F6FB5), Extra: "nurseCap", Height: 0.92f),
        "student" => new(Color32.Hex(0xB98A6A), Color32.Hex(0x1B1816), Color32.Hex(0xC0392B), Color32.Hex(0x2C4A7A), Color32.Hex(0xEDEDED), Accent: Color32.Hex(0x34495E), Extra: "backpack", Height: 0.98f),
        "elder" => new(Color32.Hex(0xA67B5B), Color32.Hex(0xE8E6E0), Color32.Hex(0xF4F1E8), Color32.Hex(0xF4F1E8), Color32.Hex(0x5A3A22), LongTunic: true, Accent: Color32.Hex(0x8A8F98), Extra: "stick", Height: 0.9f),
        "groom" => new(Color32.Hex(0xB8876A), Color32.Hex(0x1B1816), Color32.Hex(0xF3E2B8), Color32.Hex(0xF3E2B8), Color32.Hex(0xB58B2E), LongTunic: true, Accent: Color32.Hex(0xC0392B), Extra: "turban", Height: 0.92f),
        "bride" => new(Color32.Hex(0xC49474), Color32.Hex(0x151312), Color32.Hex(0xB3122E), Color32.Hex(0xB3122E), Color32.Hex(0xD4AF37), Skirt: true, Accent: Color32.Hex(0xD4AF37), Extra: "veil", Height: 0.9f),
        "injured" => new(Color32.Hex(0xB07A55), Color32.Hex(0x1E1A18), Color32.Hex(0x7F8C8D), Color32.Hex(0x2C3E50), Color32.Hex(0x2A2A2A), Extra: "bandage", Height: 0.97f),
        "driver" => new(Color32.Hex(0xA8765A), Color32.Hex(0x151312), Color32.Hex(0xC8B27D), Color32.Hex(0xC8B27D), Color32.Hex(0x3B2A20), Extra: "driver", Height: 0.95f),
        _ => throw new ArgumentException($"No figure look \"{look}\".", nameof(look)),
    };

    /// <summary>Builds a figure named <paramref name="name"/>, a root object of <paramref name="scene"/>, with an animator whose look follows "IsWalking", "StartWalking" and "Sitting".</summary>
    public static GameObject Create(Scene scene, string name, Outfit outfit, FigurePose pose = FigurePose.Passenger) =>
        Dress(new GameObject(scene, name), outfit, pose);

    /// <summary>Builds a figure named <paramref name="name"/> under <paramref name="parent"/>, with an animator whose look follows "IsWalking", "StartWalking" and "Sitting".</summary>
    public static GameObject Create(string name, Outfit outfit, GameObject parent, FigurePose pose = FigurePose.Passenger) =>
        Dress(new GameObject(name, parent), outfit, pose);

    private static GameObject Dress(GameObject root, Outfit outfit, FigurePose pose)
    {
        var body = new GameObject("Body", root);
        body.Transform.LocalScale = new Vector3(outfit.Height);

        var torso = Part(body, "Torso", new Vector3(0, HipHeight, 0), mb =>
        {
            mb.AddBox(new Vector3(0, 0.3f, 0), new Vector3(0.38f, 0.56f, 0.22f), outfit.Top);
            mb.AddBox(new Vector3(0, 0.03f, 0), new Vector3(0.36f, 0.1f, 0.21f), outfit.Lower.Shade(0.9f));
            if (outfit.LongTunic)
            {
                mb.AddBox(new Vector3(0, -0.12f, 0.0f), new Vector3(0.4f, 0.3f, 0.24f), outfit.Top.Shade(0.96f));
            }

            if (outfit.Accent is { } a && outfit.Extra is not ("briefcase" or "backpack"))
            {
                // A sash, dupatta or vest in the accent colour.
                mb.AddBox(new Vector3(0, 0.35f, 0.115f), new Vector3(0.12f, 0.46f, 0.02f), a);
            }

            switch (outfit.Extra)
            {
                case "briefcase":
                    mb.AddBox(new Vector3(0, 0.4f, 0.115f), new Vector3(0.06f, 0.3f, 0.02f), outfit.Accent ?? outfit.Top);
                    mb.AddBox(new Vector3(0, 0.52f, 0.115f), new Vector3(0.16f, 0.08f, 0.02f), Color32.Hex(0xF4F4F4));
                    break;
                case "backpack":
                    mb.AddBox(new Vector3(0, 0.32f, -0.2f), new Vector3(0.32f, 0.4f, 0.18f), outfit.Accent ?? outfit.Top);
                    break;
                case "groom":
                    break;
                case "driver":
                    mb.AddBox(new Vector3(0, 0.5f, 0.115f), new Vector3(0.3f, 0.04f, 0.02f), outfit.Top.Shade(0.8f));
                    break;
            }

            if (outfit.Extra == "turban")
            {
                // The groom's marigold garland.
                for (var k = -2; k <= 2; k++)
                {
                    mb.AddBox(new Vector3(k * 0.06f, 0.42f - MathF.Abs(k) * -0.04f, 0.125f), new Vector3(0.06f, 0.06f, 0.04f), Color32.Hex(0xFF9F1C));
                }
            }
        });

        Part(torso, "Head", new Vector3(0, 0.6f, 0), mb =>
        {
            mb.AddBox(new Vector3(0, 0.05f, 0), new Vector3(0.1f, 0.1f, 0.1f), outfit.Skin);
            mb.AddBox(new Vector3(0, 0.2f, 0.01f), new Vector3(0.22f, 0.25f, 0.22f), outfit.Skin);
            mb.AddBox(new Vector3(0, 0.33f, -0.01f), new Vector3(0.235f, 0.08f, 0.235f), outfit.Hair);
            mb.AddBox(new Vector3(0, 0.25f, -0.1f), new Vector3(0.23f, 0.2f, 0.06f), outfit.Hair);
            mb.AddBox(new Vector3(-0.055f, 0.22f, 0.121f), new Vector3(0.035f, 0.025f, 0.01f), Color32.Hex(0x1A1A1A));
            mb.AddBox(new Vector3(0.055f, 0.22f, 0.121f), new Vector3(0.035f, 0.025f, 0.01f), Color32.Hex(0x1A1A1A));
            switch (outfit.Extra)
            {
                case "cap":
                    mb.AddBox(new Vector3(0, 0.38f, 0), new Vector3(0.2f, 0.08f, 0.2f), Color32.Hex(0xF4F1E8));
                    break;
                case "turban":
                    mb.AddCylinder(new Vector3(0, 0.38f, 0), 0.14f, 0.16f, outfit.Accent ?? Color32.Hex(0xC0392B), 10);
                    mb.AddBox(new Vector3(0.02f, 0.45f, 0.08f), new Vector3(0.04f, 0.08f, 0.03f), Color32.Hex(0xD4AF37));
                    break;
                case "veil":
                    mb.AddBox(new Vector3(0, 0.3f, -0.04f), new Vector3(0.27f, 0.2f, 0.24f), outfit.Accent ?? outfit.Top);
                    mb.AddBox(new Vector3(0, 0.08f, -0.12f), new Vector3(0.28f, 0.34f, 0.04f), outfit.Accent ?? outfit.Top);
                    break;
                case "nurseCap":
                    mb.AddBox(new Vector3(0, 0.39f, 0), new Vector3(0.18f, 0.06f, 0.14f), Color32.Hex(0xFFFFFF));
                    break;
                case "bandage":
                    mb.AddBox(new Vector3(0, 0.28f, 0.01f), new Vector3(0.245f, 0.07f, 0.245f), Bandage);
                    mb.AddBox(new Vector3(0.08f, 0.2f, 0.118f), new Vector3(0.05f, 0.05f, 0.01f), Color32.Hex(0xB3262E));
                    break;
            }
        });

        var sling = outfit.Extra == "bandage";
        Arm(torso, "ArmLeft", -1, outfit, outfit.Extra is "suitcase" or "basket" ? null : outfit.Extra);
        Arm(torso, "ArmRight", 1, outfit, sling ? "sling" : outfit.Extra);
        var thighL = Leg(body, "LegLeft", -1, outfit);
        var thighR = Leg(body, "LegRight", 1, outfit);

        Transform? skirt = null;
        if (outfit.Skirt)
        {
            skirt = Part(body, "Skirt", new Vector3(0, HipHeight, 0), mb =>
            {
                mb.AddBox(new Vector3(0, -0.2f, 0), new Vector3(0.44f, 0.4f, 0.3f), outfit.Lower);
                mb.AddBox(new Vector3(0, -0.62f, 0), new Vector3(0.56f, 0.48f, 0.4f), outfit.Lower.Shade(0.92f));
                if (outfit.Accent is { } a)
                {
                    mb.AddBox(new Vector3(0, -0.84f, 0), new Vector3(0.57f, 0.06f, 0.41f), a);
                }
            });
        }

        var animator = root.AddComponent<Animator>();
        var rig = new Rig(body.Transform, torso, torso.GameObject.FindChild("Head")!.Transform,
            root.FindChild("ArmLeft")!.Transform, root.FindChild("ArmRight")!.Transform,
            thighL, thighL.GetChild(0), thighR, thighR.GetChild(0), skirt, sling, outfit.Extra == "elder" || outfit.Extra == "stick", outfit.Height);
        animator.Look = pose switch
        {
            FigurePose.Driver => a => rig.Pose(a, seated: a.GetBool("Sitting"), driving: true),
            FigurePose.AlwaysSeated => a => rig.Pose(a, seated: true, driving: false),
            FigurePose.Injured => a => rig.Pose(a, seated: a.GetBool("Sitting") || (!Walking(a) && a.Transform.Parent is not null), driving: false),
            _ => a => rig.Pose(a, seated: a.GetBool("Sitting"), driving: false),
        };

        // In its pose from the start: a figure first shown on its seat is never seen standing there.
        animator.Look(animator);
        return root;
    }

    /// <summary>
    /// Either flag counts as walking. Pose and the injured look share this test, so they agree on
    /// when he is on his feet.
    /// </summary>
    private static bool Walking(Animator a) => a.GetBool("IsWalking") || a.GetBool("StartWalking");

    /// <summary>
    /// Boxes added by build are measured from the pivot, not from the feet. The pivot becomes the
    /// object's local position, and Pose later changes only the rotation of these parts, so they
    /// keep turning about the same joint. Each call builds a new mesh; figures share none.
    /// </summary>
    private static Transform Part(GameObject parent, string name, Vector3 pivot, Action<MeshBuilder> build)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pivot;
        var mb = new MeshBuilder("Figure" + name);
        build(mb);
        go.AddComponent<MeshRenderer>().Mesh = mb.BuildSingle();
        return go.Transform;
    }

    /// <summary>
    /// Lets a part hang from another part, since Part returns a Transform.
    /// </summary>
    private static Transform Part(Transform parent, string name, Vector3 pivot, Action<MeshBuilder> build) =>
        Part(parent.GameObject, name, pivot, build);

    private static void Arm(Transform torso, string name, int side, Outfit o, string? holds)
    {
        Part(torso, name, new Vector3(side * 0.24f, 0.52f, 0), mb =>
        {
            mb.AddBox(new Vector3(side * 0.02f, -0.2f, 0), new Vector3(0.1f, 0.42f, 0.11f), o.Top);
            mb.AddBox(new Vector3(side * 0.02f, -0.47f, 0), new Vector3(0.085f, 0.14f, 0.09f), o.Skin);
            switch (holds)
            {
                case "suitcase" when side == 1:
                case "briefcase" when side == 1:
                    mb.AddBox(new Vector3(side * 0.04f, -0.62f, 0), new Vector3(0.12f, 0.3f, 0.4f), holds == "suitcase" ? Color32.Hex(0x8E44AD) : Color32.Hex(0x3B2A20));
                    break;
                case "books" when side == 1:
                    mb.AddBox(new Vector3(side * 0.03f, -0.45f, 0.08f), new Vector3(0.06f, 0.24f, 0.18f), Color32.Hex(0xC0392B));
                    break;
                case "basket" when side == 1:
                    // A basket of greens on the hip, held by its rim.
                    mb.AddCylinder(new Vector3(side * 0.1f, -0.56f, 0.04f), 0.2f, 0.16f, Color32.Hex(0xA6753F), 10);
                    mb.AddBox(new Vector3(side * 0.1f, -0.47f, 0.04f), new Vector3(0.2f, 0.05f, 0.2f), Color32.Hex(0x3FA34D));
                    break;
                case "stick" when side == 1:
                    mb.AddBox(new Vector3(side * 0.03f, -0.62f, 0.06f), new Vector3(0.03f, 0.86f, 0.03f), Color32.Hex(0x6B4E3A));
                    break;
                case "sling":
                    mb.AddBox(new Vector3(side * 0.0f, -0.28f, 0.06f), new Vector3(0.14f, 0.18f, 0.16f), Bandage);
                    break;
            }
        });
    }

    private static Transform Leg(GameObject body, string name, int side, Outfit o)
    {
        // The thigh box ends 0.45 below the hip, exactly where the shin's pivot sits, so the knee
        // stays closed at the joint as it bends.
        var thigh = Part(body, name, new Vector3(side * 0.1f, HipHeight, 0), mb =>
            mb.AddBox(new Vector3(0, -0.22f, 0), new Vector3(0.14f, 0.46f, 0.15f), o.Lower));
        // As a child of the thigh, the shin adds its rotation to the thigh's. The shoe's sole is
        // 0.445 below the knee, which puts it 0.005 above the ground when standing: 0.9 - 0.45 -
        // 0.445.
        Part(thigh, "Shin" + (side < 0 ? "Left" : "Right"), new Vector3(0, -0.45f, 0), mb =>
        {
            mb.AddBox(new Vector3(0, -0.2f, 0), new Vector3(0.12f, 0.4f, 0.13f), o.Lower.Shade(0.95f));
            mb.AddBox(new Vector3(0, -0.41f, 0.05f), new Vector3(0.12f, 0.07f, 0.25f), o.Shoes);
        });
        return thigh;
    }

    /// <summary>The joints a look turns, and how.</summary>
    private sealed record Rig(
        Transform Body, Transform Torso, Transform Head, Transform ArmL, Transform ArmR,
        Transform ThighL, Transform ShinL, Transform ThighR, Transform ShinR, Transform? Skirt, bool Sling, bool Stooped, float Height)
    {
        public void Pose(Animator a, bool seated, bool driving)
        {
            var fold = seated ? 1f : Fold(a);
            if (fold >= 1f)
            {
                Sit(driving);
                return;
            }

            Stand(a);
            if (fold <= 0f)
            {
                return;
            }

            // Part way in or out: between the standing or walking pose just set and the seated one.
            var (body, torso, head, armL, armR) = (Body.LocalPosition, Torso.LocalRotation, Head.LocalRotation, ArmL.LocalRotation, ArmR.LocalRotation);
            var (thighL, shinL, thighR, shinR, skirt) = (ThighL.LocalRotation, ShinL.LocalRotation, ThighR.LocalRotation, ShinR.LocalRotation, Skirt?.LocalRotation ?? Quaternion.Identity);
            Sit(driving);
            Body.LocalPosition = Vector3.Lerp(body, Body.LocalPosition, fold);
            Torso.LocalRotation = Quaternion.Slerp(torso, Torso.LocalRotation, fold);
            Head.LocalRotation = Quaternion.Slerp(head, Head.LocalRotation, fold);
            ArmL.LocalRotation = Quaternion.Slerp(armL, ArmL.LocalRotation, fold);
            ArmR.LocalRotation = Quaternion.Slerp(armR, ArmR.LocalRotation, fold);

            // The legs keep stepping until the last of the way, then fold under the bench.
            var legs = Math.Clamp((fold - 0.6f) / 0.4f, 0f, 1f);
            ThighL.LocalRotation = Quaternion.Slerp(thighL, ThighL.LocalRotation, legs);
            ShinL.LocalRotation = Quaternion.Slerp(shinL, ShinL.LocalRotation, legs);
            ThighR.LocalRotation = Quaternion.Slerp(thighR, ThighR.LocalRotation, legs);
            ShinR.LocalRotation = Quaternion.Slerp(shinR, ShinR.LocalRotation, legs);
            if (Skirt is not null)
            {
                Skirt.LocalRotation = Quaternion.Slerp(skirt, Skirt.LocalRotation, fold);
            }
        }

        // How far folded to sit a walker is: on the last stretch of its path, from the door to the
        // seat at its end (or back).
        private static float Fold(Animator a)
        {
            if (a.GetComponent<PathFollower>() is not { IsMoving: true, Waypoints: { Count: > 1 } points } path
                || path.TargetIndex < points.Count - (path.RunningReversed ? 2 : 1))
            {
                return 0f;
            }

            var seat = points[^1].Position;
            var door = points[^2].Position;
            var at = a.Transform.Position;
            var leg = MathF.Max(0.01f, new Vector2(seat.X - door.X, seat.Z - door.Z).Length());
            var left = new Vector2(seat.X - at.X, seat.Z - at.Z).Length();
            return Math.Clamp((1f - (left / leg)) / FoldedBy, 0f, 1f);
        }

        private void Sit(bool driving)
        {
            var t = (float)Time.Now;

            // Hips at the seat whatever the height: a shorter figure drops less.
            Body.LocalPosition = new Vector3(0, (HipHeight * (1f - Height)) - SeatDrop, 0);
            ThighL.LocalRotation = Pitch(-88f);
            ThighR.LocalRotation = Pitch(-88f);
            ShinL.LocalRotation = Pitch(86f);
            ShinR.LocalRotation = Pitch(86f);
            Torso.LocalRotation = Pitch(driving ? 8f : -4f);
            var arms = driving ? -62f : -28f;
            ArmL.LocalRotation = Pitch(arms) * Roll(driving ? 0.25f : 0.1f);
            ArmR.LocalRotation = Sling ? Pitch(-70f) : Pitch(arms) * Roll(driving ? -0.25f : -0.1f);
            Head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(t * 0.7f) * 0.12f);
            if (Skirt is not null)
            {
                Skirt.LocalRotation = Pitch(-70f);
            }
        }

        private void Stand(Animator a)
        {
            var walking = Walking(a);
            var t = (float)Time.Now;
            if (Skirt is not null)
            {
                Skirt.LocalRotation = Quaternion.Identity;
            }

            if (walking)
            {
                // About two strides a second at the walking pace; the injured man limps on a stiff
                // leg. Someone hurried along their path steps quicker in proportion, so each step
                // still covers the ground it would at a walk and the feet do not slide.
                var quicken = a.GetComponent<PathFollower>() is { IsMoving: true } path
                    ? MathF.Max(1f, path.Speed / GameplayScene.WalkingSpeed)
                    : 1f;
                var phase = a.Age * MathF.Tau * (Sling ? 0.8f : 1.0f) * quicken;
                var swing = MathF.Sin(phase);
                var stride = Sling ? 18f : 26f;
                Body.LocalPosition = new Vector3(0, MathF.Abs(MathF.Cos(phase)) * 0.03f - 0.015f, 0);
                ThighL.LocalRotation = Pitch(swing * stride);
                ThighR.LocalRotation = Pitch(-swing * (Sling ? stride * 0.4f : stride));
                ShinL.LocalRotation = Pitch(MathF.Max(0, -swing) * 32f);
                ShinR.LocalRotation = Pitch(Sling ? 0f : MathF.Max(0, swing) * 32f);
                ArmL.LocalRotation = Pitch(-swing * 22f);
                ArmR.LocalRotation = Sling ? Pitch(-70f) : Pitch(swing * 22f);
                Torso.LocalRotation = Pitch(Stooped ? 10f : 3f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, swing * 0.06f);
                Head.LocalRotation = Quaternion.Identity;
                return;
            }

            // Standing and waiting: a little sway, a glance up the street now and then.
            Body.LocalPosition = Vector3.Zero;
            ThighL.LocalRotation = Pitch(0f);
            ThighR.LocalRotation = Pitch(0f);
            ShinL.LocalRotation = Quaternion.Identity;
            ShinR.LocalRotation = Quaternion.Identity;
            var sway = MathF.Sin(t * 1.3f + Body.GetHashCode() % 7);
            ArmL.LocalRotation = Roll(0.08f + sway * 0.02f);
            ArmR.LocalRotation = Sling ? Pitch(-70f) : Roll(-0.08f - sway * 0.02f);
            Torso.LocalRotation = Pitch(Stooped ? 12f : 0f) * Roll(sway * 0.02f);
            Head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(t * 0.4f + sway) * 0.5f);
        }

        private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

        private static Quaternion Roll(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
    }
}

/// <summary>Which look a figure's animator gives its parameters.</summary>
internal enum FigurePose
{
    /// <summary>Walks while "IsWalking" or "StartWalking", sits while "Sitting".</summary>
    Passenger,

    /// <summary>Like a passenger, and also sits whenever it rides on a seat without walking (no "Sitting" is ever set for him).</summary>
    Injured,

    /// <summary>Sits at the handlebar while "Sitting".</summary>
    Driver,

    /// <summary>Always seated (the bride's second figure, shown only while she rides).</summary>
    AlwaysSeated,
}
