using App.Systems.Inputs;
using App.Systems.Options;

namespace App.Scenes.Title.UI;

/// <summary>A page of the title's options: open until a fresh cancel press or its token, then it closes and gives the root menu.</summary>
public interface ITitleOptionPage
{
    ValueTask<TitleOptionViewState> StartViewTask(SettingsManager settingsManager, SystemGameInputEventProvider inputEventProvider, CancellationToken ct);
}
