namespace Kestrune.Engine;

/// <summary>Shapes of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear = 0,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start values.</summary>
    Restart = 0,

    /// <summary>Plays forward, then backward, and so on.</summary>
    Yoyo = 1,

    /// <summary>Each loop continues from where the last ended, adding the change again.</summary>
    Incremental = 2,
}

/// <summary>How a rotation tween reads its end angles.</summary>
public enum RotateMode
{
    /// <summary>To the end rotation the shortest way.</summary>
    Fast = 0,

    /// <summary>Through the Euler angles themselves, so turns of more than 360 degrees are kept.</summary>
    FastBeyond360 = 1,

    /// <summary>Adds the angles to the current rotation about the axes of the parent's (or the world's) space.</summary>
    WorldAxisAdd = 2,

    /// <summary>Adds the angles to the current rotation about the object's own axes.</summary>
    LocalAxisAdd = 3,
}
