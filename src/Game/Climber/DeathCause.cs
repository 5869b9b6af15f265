namespace Characters;

/// <summary>What ended a climb, as the death screen names it.</summary>
public enum DeathCause
{
    /// <summary>Not dead, or dead of something nothing names.</summary>
    None = 0,

    /// <summary>More people on the rope than it holds slowed the climber to a stop.</summary>
    TooHeavy = 1,

    Saw = 2,
    Spears = 3,
    Hammer = 4,

    /// <summary>A bar of spikes.</summary>
    Spikes = 5,

    /// <summary>A falling object hit the climber's body.</summary>
    FallingObject = 6,

    /// <summary>A falling object reached an over-weighted climber, which cannot shake it off.</summary>
    FallingWhileTooHeavy = 7,
}
