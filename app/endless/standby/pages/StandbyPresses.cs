using App.Utilities.Extensions;
using Platform.UI;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>One button of a race of presses, and whether a press counts only while the button is interactable.</summary>
internal readonly record struct PressSource(Button? Button, bool OnlyInteractable = false);

/// <summary>The standby pages' waits: the first press (pointer down) among several buttons wins, the others are dropped.</summary>
internal static class StandbyPresses
{
    /// <summary>The index of the first counted press; -1 when <paramref name="ct"/> ends the wait or every button went away.</summary>
    public static async ValueTask<int> First(CancellationToken ct, params PressSource[] sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        if (ct.IsCancellationRequested)
        {
            return -1;
        }

        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var waits = new List<Task<bool>>(sources.Length);
        var indexes = new Dictionary<Task<bool>, int>(sources.Length);
        for (var i = 0; i < sources.Length; i++)
        {
            if (sources[i].Button is { } button)
            {
                var wait = button.OnPointerDownAsSuppressTask(sources[i].OnlyInteractable, race.Token).AsTask();
                waits.Add(wait);
                indexes[wait] = i;
            }
        }

        try
        {
            while (waits.Count > 0)
            {
                var first = await Task.WhenAny(waits);
                if (!await first && !ct.IsCancellationRequested)
                {
                    return indexes[first];
                }

                // Cancelled, or its button went away: the others may still answer.
                waits.Remove(first);
                if (ct.IsCancellationRequested)
                {
                    return -1;
                }
            }

            return -1;
        }
        finally
        {
            race.Cancel();
        }
    }

    /// <summary>As <see cref="First"/>, but a wait that ends without a press is the cancellation error.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="ct"/> ended the wait, or the buttons went away.</exception>
    public static async ValueTask<int> FirstOrThrow(CancellationToken ct, params PressSource[] sources)
    {
        var index = await First(ct, sources);
        if (index < 0)
        {
            ct.ThrowIfCancellationRequested();
            throw new OperationCanceledException("The page's buttons went away before one was pressed.");
        }

        return index;
    }
}
