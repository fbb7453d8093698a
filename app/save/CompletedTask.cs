namespace App.Systems.SaveData;

/// <summary>Runs work that finishes at once and hands its outcome over as a completed task, so failures never escape the call.</summary>
internal static class CompletedTask
{
    public static Task<T> From<T>(Func<T> work)
    {
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }

    public static Task From(Action work)
    {
        try
        {
            work();
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}
