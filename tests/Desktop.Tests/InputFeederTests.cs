namespace Kestrune.Desktop.Tests;

/// <summary>What the game sees of a key, frame by frame, from the key held now and the presses queued since the last frame.</summary>
public sealed class InputFeederTests
{
    // Each frame: whether the key is held when the frame starts, the presses queued since the last one, what the game sees.
    public static TheoryData<string, (bool held, int presses, bool seen)[]> Cases => new()
    {
        { "no press", [(false, 0, false), (false, 0, false)] },
        { "held over frames", [(true, 1, true), (true, 0, true), (false, 0, false)] },
        { "a tap between two frames is down for one", [(false, 1, true), (false, 0, false)] },
        { "two taps between two frames are two presses", [(false, 2, true), (false, 0, false), (false, 0, true), (false, 0, false)] },
        { "let go and pressed again between two frames", [(true, 1, true), (true, 1, false), (true, 0, true), (true, 0, true)] },
        { "a tap while the last one shows", [(false, 1, true), (false, 1, false), (false, 0, true), (false, 0, false)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryQueuedPressReachesTheGameAsAPress(string what, (bool held, int presses, bool seen)[] frames)
    {
        bool shown = false;
        int unseen = 0;
        for (int f = 0; f < frames.Length; f++)
        {
            unseen += frames[f].presses;
            shown = InputFeeder.Show(frames[f].held, shown, ref unseen);
            Assert.True(frames[f].seen == shown, what + ": frame " + f);
        }
    }
}
