/*
 * Checks the icon and desktop entry beside the test binaries against what AppIcon draws and names.
 * One test decodes the shipped PNG and compares it pixel by pixel with a fresh drawing; the other
 * reads the entry as plain lines of text. They share no state, and only the first can write to
 * disk.
 */
namespace Rickshaw.Desktop.Tests;

public class AppIconTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, AppIcon.FileName);

    /// <summary>
    /// The compiler fills in this source file's own path when the argument is omitted, which leads
    /// from the tests to the packaging folder.
    /// </summary>
    private static string InSources([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "Rickshaw.Desktop", "Packaging", AppIcon.FileName));

    [Fact]
    public void The_icon_beside_the_program_is_the_256_px_picture_the_game_draws()
    {
        // After changing the drawing: RICKSHAW_WRITE_ICON=1 dotnet test --filter AppIcon, then commit the file.
        if (Environment.GetEnvironmentVariable("RICKSHAW_WRITE_ICON") == "1")
        {
            // This writes to the source tree, while the comparison below still reads the copy
            // beside the binaries.
            File.WriteAllBytes(InSources(), AppIcon.Png());
        }

        var png = Png.Read(Shipped);
        Assert.Equal((AppIcon.Size, AppIcon.Size), (png.Width, png.Height));
        var rgba = AppIcon.Rgba();
        var rgb = new byte[AppIcon.Size * AppIcon.Size * 3];
        for (var i = 0; i < AppIcon.Size * AppIcon.Size; i++)
        {
            // Alpha is dropped: pixel 2 moves from offset 8 to offset 6.
            rgb[i * 3] = rgba[i * 4];
            rgb[i * 3 + 1] = rgba[i * 4 + 1];
            rgb[i * 3 + 2] = rgba[i * 4 + 2];
        }

        Assert.True(rgb.AsSpan().SequenceEqual(png.Rgb), "rickshaw.png differs from what AppIcon draws");

        // Round corners: transparent at the tile's corner, opaque at its centre.
        Assert.Equal(0, rgba[3]);
        Assert.Equal(255, rgba[(128 * AppIcon.Size + 128) * 4 + 3]);
    }

    [Fact]
    public void The_desktop_entry_starts_the_rickshaw_command_with_its_icon()
    {
        var entry = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "rickshaw.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Exec=rickshaw", entry);
        Assert.Contains("Icon=rickshaw", entry);
    }
}
