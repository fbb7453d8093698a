using Platform.Engine;

namespace App.EndlessDungeon;

/// <summary>The Endless Dungeon's lines on the console of the running engine; none is written where no engine runs.</summary>
internal static class EndlessLog
{
    public static void Info(string message)
    {
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.Log($"[Endless] {message}");
        }
    }

    public static void Warning(string message)
    {
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.LogWarning($"[Endless] {message}");
        }
    }

    public static void Error(string message)
    {
        if (EngineContext.TryGetCurrent(out var engine))
        {
            engine.Console.LogError($"[Endless] {message}");
        }
    }
}
