/*
 * Draws the same picture twice in a hidden window, once as full overlapping layers and once
 * through a UiShapes shortcut, and fails if the pixels differ. HiddenWindow.Draw turns a drawing
 * into an array of colours, and AssertSame compares two such arrays. One window serves all the
 * cases, since each Draw clears the shared render texture first. The shortcuts can match only
 * because the layer drawn last is opaque and hides whatever they leave out.
 */
using Raylib_cs;

namespace Rickshaw.Desktop.Tests;

/// <summary>The UI's drawing shortcuts against the whole layers they stand for, drawn in a real (hidden) window and compared pixel by pixel.</summary>
public sealed class UiShapesTests
{
    /// <summary>
    /// Must be light enough for a black shadow to show on it: red 120 falls to about 87 under the
    /// shadow's alpha of 70, and to about 63 where the shadow is laid twice, so a rim made of
    /// overlapping pieces is caught.
    /// </summary>
    private static readonly Color Scene = new(120, 140, 90, 255);

    /// <summary>
    /// Name, x, y, width, height and roundness. The whole numbers are stored as floats because the
    /// row type asks for floats; the test's unboxing casts depend on that.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Buttons => new()
    {
        { "wide", 40, 30, 300, 70, 0.3f },
        { "round", 60, 40, 78, 78, 1f },
        { "short", 33.5f, 20.25f, 200, 44, 0.5f },
        { "square", 50, 50, 120, 60, 0f },
    };

    [DisplayFact]
    public void A_button_s_shadow_rim_a_frame_round_a_screen_and_a_map_s_ring_look_as_the_whole_layers_did()
    {
        using var gl = new HiddenWindow(420, 520);
        var shadow = new Color(0, 0, 0, 70);
        var face = new Color(46, 125, 50, 255);
        foreach (var row in Buttons)
        {
            var (name, x, y, w, h, roundness) = ((string)row[0], (float)row[1], (float)row[2], (float)row[3], (float)row[4], (float)row[5]);
            var rect = new Rectangle(x, y, w, h);
            foreach (var drop in new[] { 3f, 4.5f })
            {
                var whole = gl.Draw(() =>
                {
                    UiShapes.Rounded(rect with { Y = rect.Y + drop }, roundness, shadow);
                    UiShapes.Rounded(rect, roundness, face);
                });
                var rim = gl.Draw(() =>
                {
                    UiShapes.ShadowRim(rect, drop, roundness, shadow);
                    UiShapes.Rounded(rect, roundness, face);
                });
                AssertSame(whole, rim, $"the {name} button's shadow at a drop of {drop}");
            }
        }

        // The phone: its body, then its screen over it.
        var body = new Rectangle(90, 50, 250, 420);
        var screen = new Rectangle(102, 65, 226, 370);
        var bodyColour = new Color(21, 23, 28, 255);
        var screenColour = new Color(36, 59, 85, 255);
        var phone = gl.Draw(() =>
        {
            UiShapes.Rounded(body, 0.18f, bodyColour);
            UiShapes.Rounded(screen, 0.12f, screenColour);
        });
        var around = gl.Draw(() =>
        {
            // The result tells whether the inner shape was accepted as lying inside the outer one.
            // Here it does, with 12 pixels to spare left and right, 15 above and 35 below.
            Assert.True(UiShapes.Around(body, 0.18f, screen, 0.12f, bodyColour));
            UiShapes.Rounded(screen, 0.12f, screenColour);
        });
        AssertSame(phone, around, "the phone's body round its screen");
        Assert.False(UiShapes.Around(screen, 0.12f, body, 0.18f, bodyColour), "an inner image larger than the outer one was taken for inside it");

        // The corner map: its frame, then the map over all but the frame's rim.
        foreach (var (side, thick) in new[] { (216f, 3f), (324f, 4.5f) })
        {
            // Grown by the thickness on both sides, so a 216 map with a 3 frame gives 222 and the
            // map fits the hole exactly. At 4.5 the map starts at 34.5, between pixels.
            var outer = new Rectangle(30, 40, side + (2 * thick), side + (2 * thick));
            var map = new Rectangle(30 + thick, 40 + thick, side, side);
            var frame = new Color(20, 22, 28, 230);
            var land = new Color(214, 204, 176, 255);
            var layered = gl.Draw(() =>
            {
                Raylib.DrawRectangleRounded(outer, 0.06f, 6, frame);
                Raylib.DrawRectangleRec(map, land);
            });
            var ring = gl.Draw(() =>
            {
                UiShapes.Ring(outer, thick, 0.06f, 6, frame);
                Raylib.DrawRectangleRec(map, land);
            });
            AssertSame(layered, ring, $"the {side} map's frame");
        }
    }

    /// <summary>
    /// Pairs pixels by index, so both arrays must come from the same window. A colour channel may
    /// be off by 1, which allows for rounding in blending; 2 counts as different. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertSame(Color[] expected, Color[] actual, string what)
    {
        var differing = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            var a = expected[i];
            var b = actual[i];
            if (Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Abs(a.B - b.B)) > 1)
            {
                differing++;
            }
        }

        Assert.True(differing == 0, $"{what}: {differing} pixels differ from the whole layers");
    }

    private sealed class HiddenWindow : IDisposable
    {
        private readonly RenderTexture2D _target;
        private readonly int _width;
        private readonly int _height;

        public HiddenWindow(int width, int height)
        {
            _width = width;
            _height = height;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Flags are read when the window is created, so this has to come before InitWindow;
            // the render texture in turn needs the graphics context InitWindow makes.
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, "shapes");
            _target = Raylib.LoadRenderTexture(width, height);
        }

        public unsafe Color[] Draw(Action draw)
        {
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(Scene);
            draw();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(_target.Texture);
            try
            {
                var colours = Raylib.LoadImageColors(image);
                var copy = new Color[_width * _height];
                // Copies the native pixels into a managed array before they are freed, as the
                // caller keeps the result after this call.
                new ReadOnlySpan<Color>(colours, copy.Length).CopyTo(copy);
                Raylib.UnloadImageColors(colours);
                return copy;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        public void Dispose()
        {
            // The texture belongs to the window's graphics context, so it goes before the window
            // closes.
            Raylib.UnloadRenderTexture(_target);
            Raylib.CloseWindow();
        }
    }
}
