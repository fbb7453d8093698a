namespace Platform.Engine;

/// <summary>
/// Told when a watched transform's own position, rotation or scale is set, a watched object is switched on or off, or
/// a watched renderer takes another mesh, by anyone: something that keeps writing the same values (an animator holding
/// a still pose) stops rereading them and starts again once told. One watcher a node; a second one asking finds the
/// place taken.
/// </summary>
internal interface IObjectWatcher
{
    void OnWatchedChanged();
}
