namespace App.DevTools;

/// <summary>What the HUD check shows.</summary>
public enum HudCheckView
{
    /// <summary>The battle HUD with low health, a shield cooling down after an overheat, a reload and a skill recovering.</summary>
    Battle,

    /// <summary>A boss fight: its bar grows in, then falls with each hit.</summary>
    Boss,

    /// <summary>Three bosses fought side by side, with a bar each.</summary>
    Bosses,

    /// <summary>Talk lines at the left and system messages at the right, stacking up.</summary>
    Toast,

    /// <summary>The message log after a dozen messages, open on the pause layer.</summary>
    Log,
}

/// <summary>The developer's "--hud-check VIEW" option, which opens the HUD check on one view; "--language" chooses its language.</summary>
public static class HudCheckOption
{
    public const string Flag = "--hud-check";

    public static string Names => string.Join(", ", Enum.GetNames<HudCheckView>().Select(static n => n.ToLowerInvariant()));

    /// <summary>Takes the option out of <paramref name="args"/>; false with a reason when its value is missing or not a view.</summary>
    public static bool TryTake(string[] args, out string[] rest, out HudCheckView? view, out string? error)
        => StartSceneOption.TryTake(args, Flag, StartSceneOption.TryParseName, $"one of {Names}", out rest, out view, out error);
}
