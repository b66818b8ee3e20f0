namespace Rickshaw.Platform.Tests.Services;

public sealed class DataFolderTests
{
    const string Home = "/home/player";

    [Theory]
    [InlineData("/games/saves", "/xdg", "/games/saves")]
    [InlineData("/games/saves/../other/", null, "/games/other/")]
    [InlineData(null, "/xdg/data", "/xdg/data/rickshaw")]
    [InlineData(null, "relative/data", "/home/player/.local/share/rickshaw")]
    [InlineData(null, "", "/home/player/.local/share/rickshaw")]
    [InlineData(null, null, "/home/player/.local/share/rickshaw")]
    [InlineData("", null, "/home/player/.local/share/rickshaw")]
    public void The_folder_is_the_override_then_an_absolute_xdg_data_home_then_the_home_default(
        string? overrideDir, string? xdgDataHome, string expected)
    {
        var resolved = DataFolder.Resolve(overrideDir, name => name == "XDG_DATA_HOME" ? xdgDataHome : null, Home);

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        var resolved = DataFolder.Resolve("saves", _ => "/xdg", Home);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }
}
