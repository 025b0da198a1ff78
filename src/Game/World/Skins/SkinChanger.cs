using Kestrune.Engine;

namespace Kestrune;

/// <summary>A per-model skin switch the editor may bind: the tools follow this model's hands.</summary>
public class SkinChanger : Behaviour
{
    [RuntimeState] public Animator? animator;
    public Transform? leftHand;
    public Transform? rightHand;
    public MirrorTransform? axePoint;
    public MirrorTransform? swordPoint;
    public MirrorTransform? sheildPoint;
    [RuntimeState] public PlayerController? playerController;

    protected override void Awake() => Find();

    void Find()
    {
        animator ??= GetComponent<Animator>();
        playerController ??= GetComponentInParent<PlayerController>(true);
    }

    public void SetThisSkin()
    {
        // A model that was never shown has not found its parts yet.
        Find();
        if (axePoint is not null) axePoint.copyFrom = rightHand;
        if (swordPoint is not null) swordPoint.copyFrom = rightHand;
        if (sheildPoint is not null) sheildPoint.copyFrom = leftHand;
        playerController?.UpdateAnimator(animator);
        gameObject.SetActive(true);
    }
}
