namespace App.Shops.ModalViews;

/// <summary>
/// Races waits under one token: the index of the first to end, the others cancelled and their endings observed so
/// that none is left unseen. A winner that failed with something other than cancellation passes its failure on.
/// </summary>
internal static class ModalRace
{
    public static async Task<int> First(CancellationToken ct, params Func<CancellationToken, Task>[] waits)
    {
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var started = new Task[waits.Length];
        for (var i = 0; i < waits.Length; i++)
        {
            started[i] = waits[i](race.Token);
        }

        var first = await Task.WhenAny(started);
        race.Cancel();
        foreach (var task in started)
        {
            if (!ReferenceEquals(task, first))
            {
                _ = task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
        }

        if (first.IsFaulted && first.Exception!.InnerException is not OperationCanceledException)
        {
            await first;
        }

        return Array.IndexOf(started, first);
    }
}
