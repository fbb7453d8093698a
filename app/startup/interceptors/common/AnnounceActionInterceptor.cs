/*
 * Plays a given array of announcement messages in a modal session when a scene's manager pops this
 * executor from an intercept chain and runs it. The session supplies the view, the messages play
 * through, and the session is disposed before true tells the manager to go on. RequestRemove only
 * sets a flag; the chain reads it at its next pop, before it asks CanExecute.
 */
using App.Players.Cameras;
using App.Systems.Inputs;
using App.UI;
using App.UI.Modals;
using Platform.Engine;
using Platform.Tasks;

namespace App.Systems.SceneRoutes.Interceptors;

/// <summary>Once a scene has loaded, shows announcement messages in a modal panel, one after another; then lets the scene go on.</summary>
public sealed class AnnounceActionInterceptor : ISceneInterceptActionExecutor
{
    public const float BlinderFadeSecond = 2f;

    private readonly PlayerModal _modal;
    private readonly SystemGameInputEventProvider _inputEventProvider;
    private readonly GameObjectTemplate _questRewardAnnounceView;
    private readonly QuestRewardAnnounceMessage[] _announceMessages;

    public AnnounceActionInterceptor(PlayerModal modal, SystemGameInputEventProvider inputEventProvider, GameObjectTemplate questRewardAnnounceView, QuestRewardAnnounceMessage[] announceMessages)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        ArgumentNullException.ThrowIfNull(questRewardAnnounceView);
        ArgumentNullException.ThrowIfNull(announceMessages);
        _modal = modal;
        _inputEventProvider = inputEventProvider;
        _questRewardAnnounceView = questRewardAnnounceView;
        _announceMessages = announceMessages;
    }

    public bool IsRequestedRemove { get; private set; }

    public async ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        // The using block keeps the session open for the whole sequence and disposes it even if
        // the sequence throws.
        using (var session = _modal.CommonViewController.BeginSession(positionOverride: null, skipInteract: false)
                   .AddUI<QuestRewardAnnounceView>(_questRewardAnnounceView, out var view)
                   .Build())
        {
            view.Show();
            // Not awaited, so the two-second fade runs while the messages start; the cancellation
            // token does not reach it.
            PlayerGlobalBlinder.HideBy(BlinderFadeSecond).Forget();
            await view.ModalView.PlaySequence(_announceMessages, _inputEventProvider, externalCancellationToken);
        }

        return true;
    }

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose()
    {
    }
}
