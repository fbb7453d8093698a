/*
 * Lets the player switch between two languages on an options page. The toggles are set from the
 * stored locale first, and the session then subscribes to them and keeps the page open, so each
 * toggle turned on stores its locale straight away.
 */
using App.Localizations;
using App.Systems.Inputs;
using App.Systems.Options;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>The options' language page: Japanese or English, applied at once.</summary>
public sealed class TitleLanguageSettingView : Behaviour, ITitleOptionPage
{
    public Toggle? JapaneseToggle { get; set; }

    public Toggle? EnglishToggle { get; set; }

    public async ValueTask<TitleOptionViewState> StartViewTask(SettingsManager settingsManager, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        // Both toggles are resolved before either is changed, and the locals let the lambda below
        // use them without further null checks.
        var japanese = JapaneseToggle ?? throw Missing(nameof(JapaneseToggle));
        var english = EnglishToggle ?? throw Missing(nameof(EnglishToggle));
        // Each toggle is compared on its own: with Japanese stored, this one is on and the English
        // one off. A locale that is neither leaves both off.
        japanese.IsOn.Value = settingsManager.LocaleType == LocaleType.Japanese;
        english.IsOn.Value = settingsManager.LocaleType == LocaleType.English;

        return await TitleOptionPageSession.StayOpen(
            DestroyCancellationToken,
            inputEventProvider,
            subscriptions => subscriptions.Add(Observable.Merge(japanese.WhenTurnsOn(LocaleType.Japanese), english.WhenTurnsOn(LocaleType.English))
                .Subscribe(settingsManager, static (locale, settings) => settings.SetLocaleType(locale))),
            ct);
    }

    private InvalidOperationException Missing(string part) => new($"The language page on '{GameObject.Name}' has no {part}.");
}
