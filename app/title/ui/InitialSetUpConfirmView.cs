using App.Systems.Inputs;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.Scenes.Title.UI;

/// <summary>The set-up's confirmation: accept ends the set-up, cancel starts it over from the language.</summary>
public sealed class InitialSetUpConfirmView : Behaviour
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>True for accept, false for cancel. Ends quietly when <paramref name="ct"/> is cancelled.</summary>
    public async ValueTask<bool> StartViewTask(SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        var accept = AcceptButton ?? throw new InvalidOperationException($"The confirmation on '{GameObject.Name}' has no accept button.");
        var cancel = CancelButton ?? throw new InvalidOperationException($"The confirmation on '{GameObject.Name}' has no cancel button.");
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct, DestroyCancellationToken);
        var (index, pressed) = await Frame.WhenAny(accept.WaitPress(race.Token), cancel.WaitPress(race.Token));
        race.Cancel();

        // Only a real press of accept ends the set-up; a wait cut short by the token is not a confirmation.
        return index == 0 && pressed;
    }
}
