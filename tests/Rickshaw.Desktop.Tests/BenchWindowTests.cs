using System.Text.Json;

namespace Rickshaw.Desktop.Tests;

/// <summary>The window benchmark, run short: the game's frames and the yardstick's take turns, and neither side loses or gains frames.</summary>
public sealed class BenchWindowTests
{
    [DisplayFact]
    public void Every_stage_draws_as_many_yardstick_frames_as_game_frames_and_the_game_never_sees_a_yardstick_stretch()
    {
        using var dir = new TempDir();
        var file = dir.File("bench.json");

        // 40 is not a whole number of stretches: the last, shorter one must be drawn too.
        var run = ProgramProcess.Run(["--bench", file, "--bench-frames", "40", "--level", "0", "--no-ads", "--data-dir", dir.File("data")], timeoutSeconds: 240);

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var stretch = doc.RootElement.GetProperty("stretchFrames").GetInt32();
        Assert.InRange(stretch, 2, 39);
        var stages = doc.RootElement.GetProperty("stages").EnumerateArray().ToList();
        Assert.Equal(["MainMenu", "LevelSelection", "Gameplay, level 1"], stages.Select(s => s.GetProperty("name").GetString()));
        foreach (var s in stages)
        {
            var name = s.GetProperty("name").GetString();
            Assert.True(s.GetProperty("frames").GetInt32() == 40, name);
            Assert.True(s.GetProperty("bareFrames").GetInt32() == 40, name);
            Assert.True(s.GetProperty("ratio").ValueKind == JsonValueKind.Number, name);
            Assert.True(s.GetProperty("game").GetProperty("medianMs").GetDouble() > 0, name);

            // A stretch of the yardstick lasts far longer than the game's frame cap; had the game not
            // held still after one, its next frame would have been given the whole cap.
            Assert.True(s.GetProperty("longestGameStepMs").GetDouble() < 250, $"{name}: {s.GetProperty("longestGameStepMs")}");
        }

        Assert.True(stages[2].GetProperty("driving").GetBoolean());
    }
}
