using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.City;

/// <summary>
/// Capital letters on a 5×7 grid for the city's shop boards and signs, laid out as flat quads on a
/// board: the renderer draws meshes only, and a landmark is easier to find when its name is written.
/// </summary>
internal static class BlockFont
{
    private const int Columns = 5;
    private const int Rows = 7;

    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
        ['B'] = ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
        ['C'] = ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
        ['D'] = ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
        ['E'] = ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
        ['F'] = ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
        ['G'] = ["01111", "10000", "10000", "10011", "10001", "10001", "01111"],
        ['H'] = ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
        ['I'] = ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
        ['J'] = ["00111", "00010", "00010", "00010", "00010", "10010", "01100"],
        ['K'] = ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
        ['L'] = ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
        ['M'] = ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
        ['N'] = ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
        ['O'] = ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
        ['P'] = ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
        ['Q'] = ["01110", "10001", "10001", "10001", "10101", "10010", "01101"],
        ['R'] = ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
        ['S'] = ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
        ['T'] = ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
        ['U'] = ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
        ['V'] = ["10001", "10001", "10001", "10001", "10001", "01010", "00100"],
        ['W'] = ["10001", "10001", "10001", "10101", "10101", "10101", "01010"],
        ['X'] = ["10001", "10001", "01010", "00100", "01010", "10001", "10001"],
        ['Y'] = ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
        ['Z'] = ["11111", "00001", "00010", "00100", "01000", "10000", "11111"],
        ['+'] = ["00000", "00100", "00100", "11111", "00100", "00100", "00000"],
    };

    /// <summary>Width of a text of <paramref name="length"/> letters at a letter height, in metres.</summary>
    public static float Width(int length, float letterHeight) => length * (Columns + 1) * letterHeight / Rows - letterHeight / Rows;

    /// <summary>
    /// Writes <paramref name="text"/> centred at <paramref name="center"/> on a vertical board that
    /// faces <paramref name="facing"/> (a horizontal direction). Unknown characters leave a gap.
    /// </summary>
    public static void Write(MeshBuilder mb, string text, Vector3 center, Vector3 facing, float letterHeight, Color32 color)
    {
        facing = Vector3.Normalize(facing with { Y = 0 });
        // The reader stands in front, looking back along -facing: their right is up × facing.
        var right = Vector3.Cross(Vector3.UnitY, facing);
        var pixel = letterHeight / Rows;
        var width = Width(text.Length, letterHeight);
        var origin = center - right * (width / 2) + Vector3.UnitY * (letterHeight / 2) + facing * 0.02f;
        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var glyph))
            {
                continue;
            }

            var left = origin + right * (i * (Columns + 1) * pixel);
            for (var row = 0; row < Rows; row++)
            {
                // One quad per run of lit pixels keeps a sign to a few dozen quads.
                var line = glyph[row];
                var col = 0;
                while (col < Columns)
                {
                    if (line[col] != '1')
                    {
                        col++;
                        continue;
                    }

                    var start = col;
                    while (col < Columns && line[col] == '1')
                    {
                        col++;
                    }

                    var a = left + right * (start * pixel) - Vector3.UnitY * (row * pixel);
                    var b = left + right * (col * pixel) - Vector3.UnitY * (row * pixel);
                    var down = Vector3.UnitY * pixel;
                    mb.AddQuad(a - down, b - down, b, a, color);
                }
            }
        }
    }

    /// <summary>A board with a name on it, on posts or a wall: the board faces <paramref name="facing"/>.</summary>
    public static void Sign(MeshBuilder board, MeshBuilder letters, string text, Vector3 center, Vector3 facing, float letterHeight, Color32 boardColor, Color32 textColor)
    {
        facing = Vector3.Normalize(facing with { Y = 0 });
        var width = Width(text.Length, letterHeight) + letterHeight * 1.2f;
        var yaw = MathF.Atan2(facing.X, facing.Z);
        board.AddBox(center - facing * 0.06f, new Vector3(width, letterHeight * 1.8f, 0.1f), boardColor, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        Write(letters, text, center, facing, letterHeight, textColor);
    }
}
