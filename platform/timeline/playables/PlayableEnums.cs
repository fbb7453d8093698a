namespace Platform.Playables;

/// <summary>Whether a node (or a director) runs.</summary>
public enum PlayState
{
    Paused = 0,
    Playing = 1,
}

/// <summary>Which inputs of a node an evaluation walks into.</summary>
public enum PlayableTraversalMode
{
    /// <summary>Every input, weighted.</summary>
    Mix = 0,

    /// <summary>Only the input of the same index as the output port the walk came in by.</summary>
    Passthrough = 1,
}

/// <summary>What an evaluation is for.</summary>
public enum FrameEvaluationType
{
    /// <summary>A pose at the time that stands: nothing advances, no notification is sent.</summary>
    Evaluate = 0,

    /// <summary>A frame of play: times advance and passed markers are sent.</summary>
    Playback = 1,
}

/// <summary>The clock a graph (or a director) advances by.</summary>
public enum DirectorUpdateMode
{
    /// <summary>The sound's own clock, which runs on whatever the game's time does.</summary>
    DSPClock = 0,

    /// <summary>Scaled game time: slowed, sped up and stopped with the time scale.</summary>
    GameTime = 1,

    /// <summary>Game time without the time scale.</summary>
    UnscaledGameTime = 2,

    /// <summary>Only when its owner steps it.</summary>
    Manual = 3,
}
