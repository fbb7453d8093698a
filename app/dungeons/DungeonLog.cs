using Platform.Engine;

namespace App.Dungeons;

/// <summary>The dungeons' lines on the console of the running engine; none is written where no engine runs.</summary>
internal static class DungeonLog
{
    /// <summary>A step of the fight a player would tell: an area cleared, a boss down, the dungeon left.</summary>
    public static void Info(string message)
    {
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.Log($"[Dungeon] {message}");
        }
    }

    public static void Warning(string message)
    {
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.LogWarning($"[Dungeon] {message}");
        }
    }
}
