using System.Text;
using Raylib_cs;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>Pads the window library does not know: mapping lines in SDL's format from SDL_GAMECONTROLLERCONFIG and gamecontrollerdb.txt in the config folder.</summary>
internal static class GamepadMappings
{
    /// <summary>The file of mapping lines in the config folder.</summary>
    public const string FileName = "gamecontrollerdb.txt";

    // A full community database is about half a megabyte.
    private const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The mapping lines to give the window library: the file's, then the environment's (which SDL lets win).</summary>
    public static string Collect(string? configFolder, string? environment)
    {
        var text = new StringBuilder();
        if (configFolder is not null)
        {
            var read = DataFile.ReadBounded(Path.Combine(configFolder, FileName), MaxBytes);
            if (read.Bytes is { } bytes)
            {
                AppendLines(text, Encoding.UTF8.GetString(bytes));
            }
            else if (read.Problem is { } problem)
            {
                Debug.Log($"Input: {FileName} {problem}; passed over");
            }
        }

        if (!string.IsNullOrWhiteSpace(environment))
        {
            AppendLines(text, environment);
        }

        return text.ToString();
    }

    /// <summary>Hands the window library every mapping line found; one log line says how many.</summary>
    public static void Apply(string? configFolder)
    {
#pragma warning disable RS0030 // Read once as the window opens: SDL's own variable for pad mappings.
        var environment = Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG");
#pragma warning restore RS0030
        var lines = Collect(configFolder, environment);
        if (lines.Length == 0)
        {
            return;
        }

        var count = Raylib.SetGamepadMappings(lines);
        Debug.Log($"Input: {count} gamepad mapping lines added");
    }

    // A mapping line is "GUID,name,mappings,"; comments and blank lines are dropped, as SDL does.
    private static void AppendLines(StringBuilder into, string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#' || line.Count(c => c == ',') < 2)
            {
                continue;
            }

            into.Append(line).Append('\n');
        }
    }
}
