using System.Globalization;
using App.Localizations.UIStrings;
using App.Systems;
using App.Systems.Inputs;
using App.UI;
using App.UI.Modals;
using Platform.Engine;
using Platform.Input;
using GlobalCommonCue = kexo.SE_Global_Common.SE_Global_Common;

namespace App.Quests;

/// <summary>The retry question after a death: answered true to try the area again, false to give the quest up.</summary>
public interface IQuestRestartDialog
{
    ValueTask<bool> Ask(int remainRestartCount, bool allowRestart);
}

/// <summary>
/// Asks on the modal's pause layer, over everything. The accept label tells the retries left and, with none left, is
/// disabled so that only giving up answers. Accept and cancel take the buttons, A and B on the controllers, or the keys
/// bound to them; the cursor is free while it asks.
/// </summary>
public sealed class QuestRestartDialog : IQuestRestartDialog
{
    private readonly PlayerModal _modal;
    private readonly ModalViewTemplate<QuestRestartPlayerModalView> _view;
    private readonly RestartModalUILocalizeStringData _strings;
    private readonly SystemGameInputEventProvider? _input;
    private readonly CursorCapture? _cursor;

    public QuestRestartDialog(
        PlayerModal modal,
        ModalViewTemplate<QuestRestartPlayerModalView> view,
        UILocalizeStringDataBase strings,
        SystemGameInputEventProvider? input = null,
        CursorCapture? cursor = null)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(strings);
        _modal = modal;
        _view = view;
        _strings = strings.RestartModals;
        _input = input;
        _cursor = cursor;
    }

    /// <summary>The accept label in the current language with the retries left.</summary>
    public string AcceptLabel(int remainRestartCount)
        => string.Format(CultureInfo.InvariantCulture, _strings.RemainingAcceptButtonText ?? "{0}", remainRestartCount);

    public async ValueTask<bool> Ask(int remainRestartCount, bool allowRestart)
    {
        using var cursor = _cursor?.HoldFree();
        using var session = _modal.PauseViewController.BeginSession()
            .AddDialogue<QuestRestartPlayerModalView>(_view.Template, out var handle)
            .Build();
        handle.Show();
        var view = handle.DialogueView;
        view.SetupAcceptButton(AcceptLabel(remainRestartCount), allowRestart);
        view.PlayJingle(allowRestart ? GlobalCommonCue.Jingle_Dead : GlobalCommonCue.Jingle_QuestFailed);
        return await Answer(view, allowRestart);
    }

    private ValueTask<bool> Answer(QuestRestartPlayerModalView view, bool allowRestart)
        => QuestConfirm.Ask(view, _input, view.DestroyCancellationToken, canAccept: allowRestart);
}
