namespace App.Scenes.Dungeon.GameManagers.Entities;

/// <summary>
/// Holds an area's start-up until the area's own inject method has run. The base area manager starts the start-up from
/// its inject method, which runs first; the continuation runs inline when the area's own dependencies arrive.
/// </summary>
internal sealed class AreaInjection
{
    private readonly TaskCompletionSource _injected = new();

    public Task Injected => _injected.Task;

    public void Complete() => _injected.TrySetResult();
}
