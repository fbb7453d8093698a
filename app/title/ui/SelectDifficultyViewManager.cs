/*
 * Waits on three buttons at once and turns the first press into a difficulty. The waits share one
 * linked token, so that the losing ones can be ended without cancelling the caller's token.
 */
using App.Systems;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.Scenes.Title.UI;

/// <summary>The three difficulty buttons of a new game.</summary>
public sealed class SelectDifficultyViewManager : Behaviour
{
    public Button? EasyButton { get; set; }

    public Button? NormalButton { get; set; }

    public Button? HardButton { get; set; }

    /// <summary>The difficulty of the button pressed first. Cancelling <paramref name="ct"/> raises.</summary>
    public async ValueTask<GameDifficulty> WaitSelectDifficulty(CancellationToken ct)
    {
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        try
        {
            // The position of each wait is the index read by the switch below, so reordering these
            // lines changes which difficulty a button gives.
            var (index, pressed) = await Frame.WhenAny(
                Require(EasyButton, nameof(EasyButton)).WaitPress(race.Token),
                Require(NormalButton, nameof(NormalButton)).WaitPress(race.Token),
                Require(HardButton, nameof(HardButton)).WaitPress(race.Token));
            // Checked before the press result, so a cancelled caller gets its own cancellation and
            // not the message about missing buttons.
            ct.ThrowIfCancellationRequested();
            if (!pressed)
            {
                throw new OperationCanceledException("The difficulty buttons went away before one was pressed.");
            }

            return index switch
            {
                0 => GameDifficulty.Easy,
                1 => GameDifficulty.Normal,
                _ => GameDifficulty.Hard,
            };
        }
        finally
        {
            // Ends the waits that are still open, also when a missing button throws after earlier
            // waits have started.
            race.Cancel();
        }
    }

    private Button Require(Button? button, string name)
        => button ?? throw new InvalidOperationException($"The difficulty choice on '{GameObject.Name}' has no {name}.");
}
