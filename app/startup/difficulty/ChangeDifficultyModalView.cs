/*
 * Offers the two difficulties not in force and reports which button was pressed first, leaving it
 * to the caller to apply the choice.
 */
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;

namespace App.Systems.Difficulties;

/// <summary>The difficulty panel: a button per difficulty, the current one not selectable, and a cancel button.</summary>
public sealed class ChangeDifficultyModalView : Behaviour
{
    /// <summary>
    /// Must keep the order of the buttons array in WaitSelectDifficulty, since a button's index is
    /// looked up here.
    /// </summary>
    private static readonly GameDifficulty[] ByPosition = [GameDifficulty.Easy, GameDifficulty.Normal, GameDifficulty.Hard];

    public Button? EasyButton { get; set; }

    public Button? NormalButton { get; set; }

    public Button? HardButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>The difficulty whose button the player pressed first; the current difficulty's button does not count.</summary>
    public async ValueTask<GameDifficulty> WaitSelectDifficulty(CancellationToken ct)
    {
        Button[] buttons = [Require(EasyButton), Require(NormalButton), Require(HardButton)];
        // Undoes the disabling from an earlier wait, when another difficulty may have been
        // current.
        foreach (var button in buttons)
        {
            button.Interactable = true;
        }

        var current = GameMaster.Instance.GameDifficulty;
        var disabled = current switch
        {
            GameDifficulty.Normal => buttons[1],
            GameDifficulty.Easy => buttons[0],
            GameDifficulty.Hard => buttons[2],
            _ => throw new ArgumentOutOfRangeException(nameof(current), current, "The difficulty in force is not one of the three."),
        };
        disabled.Interactable = false;

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // ToArray starts each wait exactly once and keeps the task objects that IndexOf compares
        // below.
        var waits = buttons.Select(b => b.OnPointerDownAsSuppressTask(skipNonInteractable: true, linked.Token).AsTask()).ToArray();
        var first = await Task.WhenAny(waits);
        linked.Cancel();
        var position = Array.IndexOf(waits, first);
        // With Normal in force, pressing Hard completes waits[2] and returns ByPosition[2], Hard.
        // After a cancellation the value is no real pick, so callers must test their token.
        return position >= 0 && position < ByPosition.Length ? ByPosition[position] : GameDifficulty.Normal;
    }

    private Button Require(Button? button)
        => button ?? throw new InvalidOperationException($"The difficulty panel on '{GameObject.Name}' is missing a button.");
}
