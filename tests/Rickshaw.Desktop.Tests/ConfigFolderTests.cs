/*
 * Checks the order in which ConfigFolder.Resolve picks a folder, and how GamepadMappings.Collect
 * joins the mappings from a file in that folder with those from the environment.
 */
namespace Rickshaw.Desktop.Tests;

public sealed class ConfigFolderTests
{
    /// <summary>
    /// The rows drop one source at a time, from the most preferred down. A relative path in either
    /// variable is passed over, so "also/relative" ends at the account folder.
    /// </summary>
    [Theory]
    [InlineData("/c", "/d", "/xdg", "/home/p", "/c")]
    [InlineData(null, "/d", "/xdg", "/home/p", "/d")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/rickshaw")]
    [InlineData(null, null, "relative", "/home/p", "/home/p/.config/rickshaw")]
    [InlineData(null, null, null, "/home/p", "/home/p/.config/rickshaw")]
    [InlineData(null, null, null, "also/relative", "/account/.config/rickshaw")]
    public void Options_live_in_the_config_folder(string? configDir, string? dataDir, string? xdg, string? home, string expected)
    {
        string? Env(string name) => name switch { "XDG_CONFIG_HOME" => xdg, "HOME" => home, _ => null };

        Assert.Equal(expected, ConfigFolder.Resolve(configDir, dataDir, Env, "/account"));
    }

    [Fact]
    public void Gamepad_mappings_come_from_the_config_folders_file_and_then_the_environment()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(GamepadMappings.FileName), "# a comment\n\n03000000341200007856000000010000,Fake pad,a:b0,b:b1,platform:Linux,\nnot a line\n");

        var lines = GamepadMappings.Collect(dir.Path, "0300000000f000000300000000010000,Env pad,a:b2,");

        // The comment, the blank line and the malformed line are dropped, and each mapping kept
        // ends in a line break, even the one that came without.
        Assert.Equal("03000000341200007856000000010000,Fake pad,a:b0,b:b1,platform:Linux,\n0300000000f000000300000000010000,Env pad,a:b2,\n", lines);
        Assert.Equal("", GamepadMappings.Collect(null, null));
    }
}
