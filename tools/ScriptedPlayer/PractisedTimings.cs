namespace ScriptedPlayer;

/// <summary>
/// How long the practised fighter's moves take, in frames of a run at a given rate: one player, whether the game steps
/// 60 frames a second (the flow tests' host) or 72 (the recorded runs).
/// </summary>
public sealed record PractisedTimings
{
    private PractisedTimings(float framesPerSecond)
    {
        // A full charge of the fire ball at gauntlet level 1 is 1.4 s; a little more, so the last level is reached.
        FullCharge = Frames(1.5f);

        // Half a charge is enough for the small ones.
        HalfCharge = Frames(0.7f);
        Reload = Frames(0.67f);
        AfterShot = Frames(0.2f);

        // From the arm coming up to the burst aimed (the attack's emit is 0.7 s into it).
        BurstAim = Frames(0.73f);
        BlinkRest = Frames(0.33f);

        int Frames(float seconds) => (int)MathF.Round(seconds * framesPerSecond);
    }

    public int FullCharge { get; }

    public int HalfCharge { get; }

    /// <summary>How long R is held to reload.</summary>
    public int Reload { get; }

    /// <summary>The rest after a shot before the next charge.</summary>
    public int AfterShot { get; }

    /// <summary>From an attack showing to its burst leaving the muzzle.</summary>
    public int BurstAim { get; }

    /// <summary>The rest after a blink before the next.</summary>
    public int BlinkRest { get; }

    public static PractisedTimings At(float framesPerSecond) => new(framesPerSecond);
}
