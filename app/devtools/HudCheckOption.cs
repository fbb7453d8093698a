using App.Localizations;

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

/// <summary>The view and the language of the HUD check.</summary>
public readonly record struct HudCheckRequest(HudCheckView View, LocaleType Language);

/// <summary>The developer's "--hud-check VIEW[:LANGUAGE]" option, which opens the HUD check on one view (in English unless told).</summary>
public static class HudCheckOption
{
    public const string Flag = "--hud-check";

    public static string Names => string.Join(", ", Enum.GetNames<HudCheckView>().Select(static n => n.ToLowerInvariant()));

    /// <summary>Takes the option out of <paramref name="args"/>; false with a reason when its value is missing or not a view and a language.</summary>
    public static bool TryTake(string[] args, out string[] rest, out HudCheckRequest? request, out string? error)
        => StartSceneOption.TryTake(args, Flag, TryParse, $"one of {Names}, optionally with \":\" and a language (boss:ja)", out rest, out request, out error);

    private static bool TryParse(string text, out HudCheckRequest request)
    {
        request = default;
        var parts = text.Split(':', 2);
        if (!Enum.TryParse<HudCheckView>(parts[0], ignoreCase: true, out var view) || !Enum.IsDefined(view) || int.TryParse(parts[0], out _))
        {
            return false;
        }

        var language = LocaleType.English;
        if (parts.Length == 2 && !LanguageCheckOption.TryParse(parts[1], out language))
        {
            return false;
        }

        request = new HudCheckRequest(view, language);
        return true;
    }
}
