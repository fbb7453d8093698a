using App.Localizations;
using App.Systems.Inputs;
using App.Systems.Options;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>The set-up's language step: one toggle per offered language and a next button. It has no way back.</summary>
public sealed class InitialSetUpLanguageSettingView : Behaviour
{
    /// <summary>The languages offered, in the order shown.</summary>
    public LanguageToggle[] Toggles { get; set; } = [];

    public Button? NextButton { get; set; }

    /// <summary>Always true: the language step only goes forwards.</summary>
    public async ValueTask<bool> StartViewTask(SettingsManager settingsManager, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        var choices = new List<Observable<LocaleType>>();
        foreach (var entry in Toggles)
        {
            if (entry.Toggle is not { } toggle)
            {
                continue;
            }

            toggle.IsOn.Value = entry.LocaleType == settingsManager.LocaleType;
            choices.Add(toggle.WhenTurnsOn(entry.LocaleType));
        }

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, DestroyCancellationToken);
        using (Observable.Merge(choices).Subscribe(settingsManager, static (locale, settings) => settings.SetLocaleType(locale)))
        {
            await (NextButton ?? throw new InvalidOperationException($"'{GameObject.Name}' has no next button.")).WaitPress(linked.Token);
            settingsManager.ApplyPlayModeAndHeightSettings();
        }

        return true;
    }

    /// <summary>One offered language: its toggle and the language it stands for.</summary>
    public readonly record struct LanguageToggle(Toggle? Toggle, LocaleType LocaleType);
}
