using Kestrune.Engine;

namespace Kestrune;

/// <summary>One hero skin: its animated model and the hand points its tools follow.</summary>
[Serializable]
public class SkinInfo
{
    /// <summary>The model's animator; its object is the one switched on.</summary>
    public Animator? animator;

    public Transform? swordPoint;
    public Transform? axePoint;
    public Transform? shieldPoint;
}
