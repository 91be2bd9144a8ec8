namespace Thornvale;

/// <summary>An animal's temperament toward the player.</summary>
public enum AnimalBehavior
{
    /// <summary>Never acts: its state logic does not run.</summary>
    None = 0,

    /// <summary>Notices the player and flees.</summary>
    Escape = 5,

    /// <summary>Flees only when hit.</summary>
    PassiveEscape = 10,

    /// <summary>Chases and bites only when hit.</summary>
    PassiveDefense = 15,

    /// <summary>Notices the player, chases and bites.</summary>
    Aggressive = 20,
}
