using System.Globalization;
using PadHop.Engine;

/// <summary>
/// The game's scene registry. This part registers the level scenes "1" … "80": each builds its map
/// content/levels/N.tmj. A map that is missing or malformed is refused before any of its objects is
/// made: the error (naming the file and the object) goes to the log and the player is taken back to
/// the level select when the game has one, or shown a short notice otherwise.
/// </summary>
public static partial class GameScenes
{
    /// <summary>Scene the player is sent to when a level cannot be loaded.</summary>
    public const string LevelSelectScene = "Level";

    /// <summary>Path of a level's map under the content folder.</summary>
    public static string LevelMapPath(int level) =>
        Path.Combine(Application.contentPath, "levels", level.ToString(CultureInfo.InvariantCulture) + ".tmj");

    /// <summary>Path of the map editor's project file under the content folder.</summary>
    public static string ProjectPath => Path.Combine(Application.contentPath, "levels", "padhop.tiled-project");

    /// <summary>Registers the level scenes with the runtime.</summary>
    public static void RegisterLevels(Runtime runtime)
    {
        for (int n = 1; n <= Config.MAX_LEVEL; n++)
        {
            int level = n;
            runtime.Scenes.Register(level.ToString(CultureInfo.InvariantCulture), _ => BuildLevel(level));
        }
    }

    /// <summary>Reads and checks level <paramref name="level"/>'s map; null (with the error logged) when it is refused.</summary>
    public static LevelMap? TryLoadLevel(int level)
    {
        try
        {
            return LevelMapLoader.Load(LevelMapPath(level), ProjectPath);
        }
        catch (LevelFormatException e)
        {
            Log.Error("Level " + level.ToString(CultureInfo.InvariantCulture) + " cannot be played: " + e.Message);
            return null;
        }
    }

    /// <summary>Starts a level as the level select does: sets the current level and loads its scene.</summary>
    public static void StartLevel(int level)
    {
        Config.currLevel = level;
        SceneManager.LoadScene(level.ToString(CultureInfo.InvariantCulture));
    }

    private static void BuildLevel(int level)
    {
        var map = TryLoadLevel(level);
        if (map != null)
        {
            LevelSceneBuilder.Build(map);
            return;
        }
        LevelHud.BuildNotice("Level " + level.ToString(CultureInfo.InvariantCulture) + " could not be loaded");
        if (SceneManager.IsRegistered(LevelSelectScene)) SceneManager.LoadScene(LevelSelectScene);
    }
}
