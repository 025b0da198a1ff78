namespace Kestrune.Autoplay;

/// <summary>The numbers the autoplay runs share.</summary>
public static class AutoplayRun
{
    /// <summary>The seed of the game and of the bot in the tests' runs.</summary>
    public const int Seed = 1;

    /// <summary>Game time a fresh game is given to reach level 4 (it takes the bot about eleven).</summary>
    public const double GameSecondsToLevelFour = 20 * 60;
}
