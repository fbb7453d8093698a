namespace Platform.Animation;

/// <summary>Told when a watched animator's speed is set to another value, by anyone.</summary>
internal interface IAnimatorSpeedWatcher
{
    void OnSpeedChanged();
}

// A follower that copies a clock's scale into the speed may leave it alone while it stands at the scale last given:
// its watch tells it once anyone sets another. One watcher an animator; a second one taking the place tells the first.
public sealed partial class Animator
{
    private IAnimatorSpeedWatcher? _speedWatcher;

    internal void WatchSpeed(IAnimatorSpeedWatcher watcher)
    {
        var previous = _speedWatcher;
        if (ReferenceEquals(previous, watcher))
        {
            return;
        }

        _speedWatcher = watcher;
        previous?.OnSpeedChanged();
    }
}
