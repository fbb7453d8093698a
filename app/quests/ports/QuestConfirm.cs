using App.Systems.Inputs;
using App.UI.Modals;
using R3;

namespace App.Quests;

/// <summary>The quests' yes-or-no waits: the dialog's buttons, or a new press of A (accept) or B (cancel) on the controllers or their keys.</summary>
public static class QuestConfirm
{
    /// <summary>True on accept; false on cancel, on <paramref name="ct"/> or when the dialog goes. A refused accept counts only as its button would.</summary>
    public static async ValueTask<bool> Ask(IConfirmModalView view, SystemGameInputEventProvider? input, CancellationToken ct, bool canAccept = true)
    {
        ArgumentNullException.ThrowIfNull(view);
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var buttons = view.BuildConfirmTask(race.Token).AsTask();
        if (input is null)
        {
            return await buttons;
        }

        var ok = canAccept ? NewPress(input.OkInput, race.Token) : Never(race.Token);
        var cancel = NewPress(input.CancelInput, race.Token);
        try
        {
            var first = await Task.WhenAny(buttons, ok, cancel);
            return first == buttons ? await buttons : first == ok && first.IsCompletedSuccessfully && !ct.IsCancellationRequested;
        }
        finally
        {
            race.Cancel();
        }
    }

    private static async Task NewPress(ReadOnlyReactiveProperty<bool> action, CancellationToken ct)
        => await action.Skip(1).Where(static held => held).FirstAsync(ct);

    private static Task Never(CancellationToken ct)
    {
        var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ct.Register(static state => ((TaskCompletionSource)state!).TrySetCanceled(), never);
        return never.Task;
    }
}
