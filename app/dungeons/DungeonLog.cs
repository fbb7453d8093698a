using Platform.Engine;

namespace App.Dungeons;

/// <summary>The dungeons' lines on the console of the running engine; none is written where no engine runs.</summary>
internal static class DungeonLog
{
    public static void Warning(string message)
    {
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.LogWarning($"[Dungeon] {message}");
        }
    }
}
