namespace Kestrune.Engine;

/// <summary>What a layer's current (or next) state is doing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, bool loop, float speed)
    {
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
        this.speed = speed;
    }

    /// <summary>Hash of the state's name.</summary>
    public int shortNameHash { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash { get; }

    /// <summary>Plays so far, in clip lengths: the integer part counts finished loops.</summary>
    public float normalizedTime { get; }

    /// <summary>Clip length in seconds (1 for a state without a clip).</summary>
    public float length { get; }

    public bool loop { get; }

    /// <summary>The state's speed times its speed parameter.</summary>
    public float speed { get; }

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }
}
