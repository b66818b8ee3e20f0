using System.Numerics;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Game.Tests.Scenes;

public sealed class HiddenFacesTests
{
    private static readonly Color32 Plaster = new(200, 180, 150);
    private static readonly Color32 Brick = new(150, 70, 50);

    // The faces (as their normals and centres) left after the hidden ones are taken out of the given parts.
    private static List<(Vector3 Normal, Vector3 Center)> Faces(params Mesh[] parts)
    {
        var faces = new List<(Vector3, Vector3)>();
        foreach (var part in HiddenFaces.Remove(parts))
        {
            if (part is null)
            {
                continue;
            }

            for (var t = 0; t < part.Indices.Length; t += 3)
            {
                var a = part.Positions[part.Indices[t]];
                var b = part.Positions[part.Indices[t + 1]];
                var c = part.Positions[part.Indices[t + 2]];
                faces.Add((Vector3.Normalize(Vector3.Cross(b - a, c - a)), (a + b + c) / 3));
            }
        }

        return faces;
    }

    private static Mesh Boxes(params (Vector3 Center, Vector3 Size, Color32 Color)[] boxes)
    {
        var mb = new MeshBuilder("test");
        foreach (var (center, size, color) in boxes)
        {
            mb.AddBox(center, size, color, faces: BoxFaces.Standing);
        }

        return mb.BuildSingle();
    }

    [Fact]
    public void Walls_pressed_together_by_two_houses_are_left_out_and_every_face_in_view_stays()
    {
        // Two 4 m houses wall to wall at x = 2, the second one in another part of the chunk.
        var left = Boxes((new Vector3(0, 3, 0), new Vector3(4, 6, 4), Plaster));
        var right = Boxes((new Vector3(4, 3, 0), new Vector3(4, 6, 4), Brick));

        var faces = Faces(left, right);

        Assert.DoesNotContain(faces, f => MathF.Abs(f.Center.X - 2) < 0.01f);
        // Each house keeps its other three walls and its roof: 2 triangles each.
        Assert.Equal(2 * 4 * 2, faces.Count);
    }

    [Fact]
    public void A_wall_only_partly_against_a_smaller_neighbour_stays()
    {
        var tall = Boxes((new Vector3(0, 5, 0), new Vector3(4, 10, 4), Plaster));
        var low = Boxes((new Vector3(4, 1.5f, 0), new Vector3(4, 3, 4), Plaster));

        var faces = Faces(tall, low);

        // The low house's wall is wholly against the tall one and goes; the tall one's wall shows above it and stays.
        Assert.Contains(faces, f => f.Normal.X > 0.99f && MathF.Abs(f.Center.X - 2) < 0.01f);
        Assert.DoesNotContain(faces, f => f.Normal.X < -0.99f && MathF.Abs(f.Center.X - 2) < 0.01f);
    }

    [Fact]
    public void A_sheet_drawn_on_both_sides_keeps_both()
    {
        var mb = new MeshBuilder("sign");
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(2, 0, 0);
        var c = new Vector3(2, 1, 0);
        var d = new Vector3(0, 1, 0);
        mb.AddQuad(a, b, c, d, Brick);
        mb.AddQuad(d, c, b, a, Brick);

        Assert.Equal(4, Faces(mb.BuildSingle()).Count);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void An_end_lying_in_a_larger_face_goes_only_when_both_are_one_colour(bool sameColour, int endsLeft)
    {
        // A parapet along z = 2 and one along x = -2 whose end lies in the first one's outer face.
        var along = Boxes((new Vector3(0, 0.35f, 1.88f), new Vector3(4, 0.7f, 0.24f), Plaster));
        var across = Boxes((new Vector3(-1.88f, 0.35f, 0), new Vector3(0.24f, 0.7f, 4), sameColour ? Plaster : Brick));

        var faces = Faces(along, across);

        // The across parapet's +Z end at z = 2 covers x -2..-1.76; the along parapet's own face there always stays.
        var ends = faces.Count(f => f.Normal.Z > 0.99f && MathF.Abs(f.Center.Z - 2) < 0.01f && f.Center.X < -1.7f);
        Assert.Equal(endsLeft, ends);
    }
}
