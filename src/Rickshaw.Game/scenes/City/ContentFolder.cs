namespace Rickshaw.Game.Scenes.City;

/// <summary>The game's content files, read from the content folder beside the program.</summary>
internal static class ContentFolder
{
    /// <summary>The folder the build copies content/ into.</summary>
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads and checks city.json and levels.json (against levels.schema.json first); a missing or broken file is named.</summary>
    public static (CityPlan City, LevelPlan Levels) Load(string? folder = null)
    {
        folder ??= Path;
        var city = CityPlan.Parse(Read(folder, "city.json"), "city.json");
        var schema = Level.LevelSchema.Parse(Read(folder, Level.LevelSchema.FileName));
        return (city, LevelPlan.Parse(Read(folder, "levels.json"), "levels.json", schema));
    }

    private static string Read(string folder, string name)
    {
        var file = System.IO.Path.Combine(folder, name);
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{name}: cannot be read from {folder} ({e.Message})", e);
        }
    }
}
