namespace Platform.Tasks;

/// <summary>
/// The phases of one frame. They run in the order of <see cref="FramePhases.RunOrder"/>; drawing follows
/// <see cref="EndOfFrame"/>. The numbers are names, not the order: the two late sub-phases came later.
/// <list type="bullet">
/// <item><see cref="Initialization"/>: scene loads.</item>
/// <item><see cref="EarlyUpdate"/>: input is read.</item>
/// <item><see cref="FixedUpdate"/>: as many fixed steps as the accumulated time asks (none in some frames).</item>
/// <item><see cref="PreUpdate"/>: before the behaviours' update.</item>
/// <item><see cref="Update"/>: waits resume, then every behaviour's update runs.</item>
/// <item><see cref="LastUpdate"/>: after every behaviour's update, so a value set anywhere in the update is seen once.</item>
/// <item><see cref="PreLateUpdate"/>: waits resume, then every behaviour's late update runs.</item>
/// <item><see cref="LastPreLateUpdate"/>: after every late update (followers that trail what the late updates moved).</item>
/// <item><see cref="LateUpdate"/>: audio.</item>
/// <item><see cref="EndOfFrame"/>: destroyed objects go.</item>
/// </list>
/// </summary>
public enum FramePhase
{
    Initialization = 0,
    EarlyUpdate = 1,
    FixedUpdate = 2,
    PreUpdate = 3,
    Update = 4,
    PreLateUpdate = 5,
    LateUpdate = 6,
    EndOfFrame = 7,
    LastUpdate = 8,
    LastPreLateUpdate = 9,
}

public static class FramePhases
{
    public const int Count = 10;

    /// <summary>Every phase, in the order a frame runs them.</summary>
    public static ReadOnlySpan<FramePhase> RunOrder =>
    [
        FramePhase.Initialization,
        FramePhase.EarlyUpdate,
        FramePhase.FixedUpdate,
        FramePhase.PreUpdate,
        FramePhase.Update,
        FramePhase.LastUpdate,
        FramePhase.PreLateUpdate,
        FramePhase.LastPreLateUpdate,
        FramePhase.LateUpdate,
        FramePhase.EndOfFrame,
    ];
}
