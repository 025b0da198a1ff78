namespace Kestrune.Engine;

/// <summary>How the local ad simulation behaves, so each path of a rewarded video can be tried by hand.</summary>
public sealed record SimulatedAdOptions
{
    /// <summary>Real seconds from the start call to the initialised notice.</summary>
    public float InitSeconds { get; init; } = 1f;

    /// <summary>Real seconds a load takes before it reports loaded or failed.</summary>
    public float LoadSeconds { get; init; } = 2f;

    /// <summary>Whether a load finds a video; without fill every load fails with <see cref="NoFillCode"/>.</summary>
    public bool Fill { get; init; } = true;

    /// <summary>Real seconds of the video; watching them all earns the reward.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>How many shows fail to display before one plays (each with <see cref="DisplayFailureCode"/>).</summary>
    public int DisplayFailures { get; init; }

    /// <summary>The error code of a failed display.</summary>
    public int DisplayFailureCode { get; init; } = -1;

    /// <summary>A watched video reports closing first and its reward a moment later, as some networks do.</summary>
    public bool RewardAfterHidden { get; init; }

    /// <summary>Error code of a load that found no video.</summary>
    public const int NoFillCode = 204;

    /// <summary>Seconds between the closing notice and a late reward.</summary>
    public const float LateRewardSeconds = 0.3f;
}
