using App.Localizations;
using App.Localizations.UIStrings;
using App.Players;
using App.Quests;
using App.Systems.Inputs;
using App.UI;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.DevTools;

/// <summary>
/// The modal check's quest dialogs: a result with an S rank (then the new-best-rank notice), the reward announcement,
/// the information of a quest the board offers, and the name entry. Each runs as its caller in the game would run it.
/// </summary>
public sealed class ModalCheckDialogs
{
    /// <summary>The result the check shows: 12:34, 18 of 20 enemies, no retry, 1,500 OD, S overall.</summary>
    public static readonly QuestAllScoreRank CheckRanks = new(QuestScoreRank.S, QuestScoreRank.A, QuestScoreRank.S, QuestScoreRank.S);

    private readonly GameObjectTemplate _result;
    private readonly GameObjectTemplate _updateScore;
    private readonly GameObjectTemplate _announce;
    private readonly GameObjectTemplate _questInformation;
    private readonly ModalCheckSamples _samples;
    private readonly InputPlayerNameModalController _names;
    private readonly PlayerInfoManager _playerInfo;
    private readonly SystemGameInputEventProvider _input;

    private readonly QuestRestartDialog _restart;

    public ModalCheckDialogs(MenuDialogStrings strings, ModalCheckSamples samples, InputPlayerNameModalController names, PlayerInfoManager playerInfo, SystemGameInputEventProvider input,
        PlayerModal modal, UILocalizeStringDataBase uiStrings)
    {
        ArgumentNullException.ThrowIfNull(strings);
        _restart = new QuestRestartDialog(modal, new ModalViewTemplate<QuestRestartPlayerModalView>(QuestRestartLayout.RestartView(strings)), uiStrings, input);
        _result = QuestResultLayout.ResultView(strings);
        _updateScore = QuestResultLayout.UpdateScoreAnnounceView(strings);
        _announce = QuestInformationLayout.QuestRewardAnnounceView(strings);
        _questInformation = QuestInformationLayout.QuestInformationView(strings);
        _samples = samples;
        _names = names;
        _playerInfo = playerInfo;
        _input = input;
    }

    public async ValueTask Result(PlayerModalViewController layer, CancellationToken ct)
    {
        using (var session = layer.BeginSession().AddUI<ResultPlayerModalView>(_result, out var handle).Build())
        {
            var view = handle.ModalView;
            view.SetResultScore(754, 0, 18, 20, 1500, CheckRanks);
            _input.AcceptInput.Skip(1).Where(static held => !held).Subscribe(view, static (_, v) => v.CanvasFadeSkip()).RegisterTo(view.DestroyCancellationToken);
            handle.Show();
            view.ShowResultView().Forget();
            view.PlayJingle();
            await Task.WhenAny(view.CreateOnAcceptWithInput(null).AsTask(), view.CreateOnCancelWithInput(null).AsTask());
        }

        using (var session = layer.BeginSession().AddUI<UpdateScoreAnnounceView>(_updateScore, out var handle).Build())
        {
            handle.ModalView.Initialize(QuestScoreRank.A, CheckRanks.TotalRank);
            handle.Show();
            await _input.OkInput.Skip(1).Where(static held => held).FirstAsync(handle.ModalView, ct);
        }
    }

    /// <summary>The retry question as a second fall in a quest asks it: one retry left.</summary>
    public ValueTask<bool> Restart() => _restart.Ask(1, allowRestart: true);

    public async ValueTask Reward(PlayerModalViewController layer, CancellationToken ct)
    {
        using var session = layer.BeginSession().AddUI<QuestRewardAnnounceView>(_announce, out var handle).Build();
        handle.Show();
        var messages = Array.ConvertAll(_samples.Announcements, static a => new QuestRewardAnnounceMessage(a.Message, a.Type));
        await handle.ModalView.PlaySequence(messages, _input, ct);
    }

    public async ValueTask<bool> QuestInformation(PlayerModalViewController layer, CancellationToken ct)
    {
        using var session = layer.BeginSession().AddDialogue<QuestInformationView>(_questInformation, out var handle).Build();
        handle.DialogueView.Initialize(_samples.Quest);
        handle.Show();
        return await handle.DialogueView.BuildConfirmTask(ct);
    }

    /// <summary>The name entry; the name stored last, or the empty name when none was.</summary>
    public async ValueTask<string> Name(PlayerModalViewController layer, CancellationToken ct)
    {
        await _names.InputPlayerNameModalTask(layer, ct, positionOverride: null);
        return _playerInfo.PlayerName;
    }
}
