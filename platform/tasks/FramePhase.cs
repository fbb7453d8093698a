namespace Platform.Tasks;

/// <summary>The phases of one frame, in the order they run. Drawing follows <see cref="EndOfFrame"/>.</summary>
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
}

public static class FramePhases
{
    public const int Count = 8;
}
