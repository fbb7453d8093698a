using App.Utilities.Extensions;
using Platform.UI;

namespace App.UI.Menus;

/// <summary>The race of a hub's buttons: which one was pressed first (at pointer-down), or whether the wait was cancelled.</summary>
public static class MenuButtons
{
    /// <summary>
    /// The index of the first button pressed, or cancelled when <paramref name="ct"/> ends first. A hidden button
    /// simply never wins.
    /// </summary>
    /// <exception cref="InvalidOperationException">A button is missing from its view.</exception>
    public static Task<(int Index, bool Cancelled)> FirstPressAsync(CancellationToken ct, params Button?[] buttons)
        => FirstPressAsync(skipNonInteractable: false, ct, buttons);

    /// <summary>As above; with <paramref name="skipNonInteractable"/>, presses on a button that is not interactable do not count.</summary>
    public static async Task<(int Index, bool Cancelled)> FirstPressAsync(bool skipNonInteractable, CancellationToken ct, params Button?[] buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        for (var i = 0; i < buttons.Length; i++)
        {
            _ = buttons[i] ?? throw new InvalidOperationException($"The menu's button {i} is missing from its view.");
        }

        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var waits = Array.ConvertAll(buttons, b => b!.OnPointerDownAsSuppressTask(skipNonInteractable, race.Token).AsTask());

        try
        {
            var first = await Task.WhenAny(waits);
            return (Array.IndexOf(waits, first), await first);
        }
        finally
        {
            race.Cancel();
        }
    }
}
