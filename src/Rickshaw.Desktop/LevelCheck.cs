using System.Globalization;
using System.Text.Json;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes.City;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// --check-level FILE: lints a level file as the game would when it finds it in the levels folder,
/// then lets the autopilot play each of its levels with both rickshaws, from the main menu, in a data
/// folder of its own. Exit code 0 when every level was completed, 1 with the reason when one was not
/// (or the lint found a fault), 2 when the file is no level file.
/// </summary>
internal static class LevelCheck
{
    private const int NotCompleted = 1;
    private const int NoLevel = 2;
    private const int MaxBytes = 1 << 20;

    public static int Run(string path, TextWriter output, TextWriter error, Action registerScenes)
    {
        var name = Path.GetFileName(path);
        var read = DataFile.ReadBounded(path, MaxBytes);
        if (read.Bytes is not { } bytes)
        {
            error.WriteLine($"rickshaw: --check-level {path} {read.Problem ?? "does not exist"}.");
            return NoLevel;
        }

        var text = System.Text.Encoding.UTF8.GetString(bytes);
        var content = GameContent.Shipped;
        var file = AddedLevels.CheckFile(content, name, text, out var isLevel, out var plan);
        foreach (var fault in file.Faults)
        {
            output.WriteLine(fault);
        }

        if (!isLevel)
        {
            error.WriteLine($"rickshaw: {path} is no level file: it needs a \"levels\" list (see levels.schema.json).");
            return NoLevel;
        }

        if (!file.Playable)
        {
            output.WriteLine($"{name}: not played: {file.Faults.Count} fault(s)");
            return NotCompleted;
        }

        var levels = Enumerable.Range(file.First, plan.Levels.Length - file.First).ToArray();
        var code = 0;
        for (var rickshaw = 0; rickshaw < content.Rickshaws.Length; rickshaw++)
        {
            foreach (var (level, outcome) in Play(path, name, levels, rickshaw, registerScenes, error))
            {
                var title = file.Titles[level - file.First];
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: levels[{level - file.First}] \"{title}\" with rickshaw {rickshaw}: {outcome}"));
                if (outcome != "completed")
                {
                    code = NotCompleted;
                }
            }
        }

        output.WriteLine(code == 0 ? $"{name}: every level completed with every rickshaw" : $"{name}: not every level was completed");
        return code;
    }

    // One headless run from the main menu with the file alone in a fresh data folder's levels folder.
    private static List<(int Level, string Outcome)> Play(string path, string name, int[] levels, int rickshaw, Action registerScenes, TextWriter error)
    {
        var data = Path.Combine(Path.GetTempPath(), "rickshaw-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(data, AddedLevels.FolderName));
            File.Copy(path, Path.Combine(data, AddedLevels.FolderName, name));
            var report = Path.Combine(data, "report.json");
            var host = new GameHost(new LaunchOptions { Headless = true, DataDir = data, NoAds = true }, registerScenes);
            if (!host.Prepare(error))
            {
                return [.. levels.Select(l => (l, "failed: the game could not start"))];
            }

            host.Driver = new AutopilotDriver(new AutopilotPlan(levels, rickshaw, UseNextLevelButton: false), "check-level", report, error);
            try
            {
                host.Run(new HeadlessShell());
            }
            finally
            {
                Debug.Close();
            }

            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return [.. doc.RootElement.GetProperty("results").EnumerateArray()
                .Select(r => (r.GetProperty("level").GetInt32(), r.GetProperty("outcome").GetString() ?? "unknown"))];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException)
        {
            return [.. levels.Select(l => (l, "failed: " + e.Message))];
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder left behind is no reason to fail the check.
            }
        }
    }
}
