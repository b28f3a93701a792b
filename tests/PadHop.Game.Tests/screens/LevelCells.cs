using PadHop.Engine;

namespace PadHop.Game.Tests.screens;

/// <summary>The level select's cells as the player sees them.</summary>
public static class LevelCells
{
    /// <summary>The cell in use that shows <paramref name="level"/>, or null when it has none (scrolled away).</summary>
    public static ItemLevel? Find(Runtime rt, int level)
    {
        foreach (var cell in EngineObject.FindObjectsOfType<ItemLevel>())
            if (cell.level == level) return cell;
        return null;
    }

    /// <summary>The cells in use.</summary>
    public static List<ItemLevel> InUse() => EngineObject.FindObjectsOfType<ItemLevel>();

    /// <summary>What a cell shows: its number, or "lock".</summary>
    public static string Shows(ItemLevel cell) =>
        cell.iconLock.gameObject.activeSelf ? "lock" : cell.txtLevel.text;
}
