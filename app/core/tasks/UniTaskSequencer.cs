using Platform.Tasks;

namespace App.Utilities;

/// <summary>
/// Awaits tasks one after another and reports whether one was cancelled; the tasks after a cancelled one are not awaited.
/// The tasks are already running when passed; other failures pass on.
/// </summary>
public static class UniTaskSequencer
{
    public static ValueTask<bool> ExecuteWithSuppressCancellationThrow(ValueTask task1, ValueTask task2)
        => Execute([task1, task2]);

    public static ValueTask<bool> ExecuteWithSuppressCancellationThrow(ValueTask task1, ValueTask task2, ValueTask task3)
        => Execute([task1, task2, task3]);

    public static ValueTask<bool> ExecuteWithSuppressCancellationThrow(ValueTask task1, ValueTask task2, ValueTask task3, ValueTask task4)
        => Execute([task1, task2, task3, task4]);

    public static ValueTask<bool> ExecuteWithSuppressCancellationThrow(ValueTask task1, ValueTask task2, ValueTask task3, ValueTask task4, ValueTask task5)
        => Execute([task1, task2, task3, task4, task5]);

    private static async ValueTask<bool> Execute(ValueTask[] tasks)
    {
        foreach (var task in tasks)
        {
            if (await task.SuppressCancellationThrow())
            {
                return true;
            }
        }

        return false;
    }
}
