using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Packages;

// Marker labels are moved the shortest way into the screen's safe area and off the HUD's panels.
public sealed class LabelFitTests
{
    private static readonly UiRect Safe = NavigationMarker.SafeArea(1280, 720);

    // Two panels like the driving view's: the objective box at the top left, the speedometer at the bottom right.
    private static readonly UiRect[] Panels = [new(24, 18, 420, 120), new(1086, 632, 170, 64)];

    [Theory]
    //        label x, y (100×30)   expected x, y
    [InlineData(600f, 300f, 600f, 300f)]      // in the open: untouched
    [InlineData(-80f, 300f, 25.2f, 300f)]     // off the left edge: just inside the safe area
    [InlineData(1250f, 710f, 1154.8f, 602f)]  // off the bottom-right corner: inside, then up off the speedometer
    [InlineData(300f, 100f, 300f, 138f)]      // under the objective box's lower edge: pushed below it
    [InlineData(430f, 60f, 444f, 60f)]        // across the box's right edge: pushed right, the shorter way
    [InlineData(1150f, 640f, 1150f, 602f)]    // on the speedometer: pushed up off it
    public void A_label_is_moved_inside_the_safe_area_and_off_every_panel(float x, float y, float ex, float ey)
    {
        var fitted = NavigationMarker.FitLabel(new UiRect(x, y, 100, 30), Safe, Panels);

        Assert.Equal(ex, fitted.X, 0.05f);
        Assert.Equal(ey, fitted.Y, 0.05f);
        Assert.Equal(100f, fitted.Width);
        foreach (var p in Panels)
        {
            Assert.False(fitted.X < p.X + p.Width && p.X < fitted.X + fitted.Width && fitted.Y < p.Y + p.Height && p.Y < fitted.Y + fitted.Height, $"label {fitted} under panel {p}");
        }
    }

    [Fact]
    public void A_label_wider_than_the_safe_area_is_centred_in_it()
    {
        var fitted = NavigationMarker.FitLabel(new UiRect(-500, 300, 2000, 30), Safe, []);

        Assert.Equal(Safe.X + ((Safe.Width - 2000) / 2), fitted.X, 0.01f);
    }

    [Fact]
    public void A_label_boxed_in_by_panels_still_keeps_to_the_safe_area()
    {
        // A panel over the whole safe area: nowhere is clear, so the label stays where the safe area holds it.
        var fitted = NavigationMarker.FitLabel(new UiRect(-50, -50, 100, 30), Safe, [Safe]);

        Assert.Equal(Safe.X, fitted.X, 0.01f);
        Assert.Equal(Safe.Y, fitted.Y, 0.01f);
    }
}
