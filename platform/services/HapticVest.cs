namespace Platform.Services;

/// <summary>A haptic vest that plays patterns authored under names.</summary>
public interface IHapticVest
{
    /// <summary>Whether a vest is connected; patterns played without one are only recorded.</summary>
    bool IsConnected { get; }

    void Play(string patternName);

    /// <summary>Stops a pattern that is playing (a held one, such as a charge); nothing when it is not.</summary>
    void Stop(string patternName);
}
