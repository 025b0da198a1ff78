using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Shows one of the hero's skins: the saved "last_select_skin" at start, then whichever the skin popups
/// choose. A switch hands the new model's animator to the hero and moves the tools to its hands.
/// </summary>
public class SkinSelector : Behaviour
{
    public const string LastSkinKey = SaveKeys.LastSelectSkin;
    static readonly int Sit = Animator.StringToHash("Sit");

    public PlayerController? playerController;
    public PlayerWeaponController? playerWeaponController;
    public AnimateMovement? animatorMovement;
    public MirrorTransform? swordPointMirror;
    public MirrorTransform? axePointMirror;
    public MirrorTransform? shieldPointMirror;
    public SkinInfo[] skinInfos = [];

    [RuntimeState] public int skinIndex;

    protected override void OnEnable() => EventsController.OnSkinChangeEvent += ChangeSkin;

    protected override void OnDisable() => EventsController.OnSkinChangeEvent -= ChangeSkin;

    protected override void Start()
    {
        skinIndex = Math.Clamp(Prefs.GetInt(LastSkinKey), 0, Math.Max(0, skinInfos.Length - 1));
        ChangeSkin(skinIndex);
    }

    /// <summary>Shows skin <paramref name="id"/>; a number outside the list (an edited save) takes the nearest skin.</summary>
    public void ChangeSkin(int id)
    {
        if (skinInfos.Length == 0) return;
        id = Math.Clamp(id, 0, skinInfos.Length - 1);
        var skin = skinInfos[id];
        if (skin is null || skin.animator is null) return;
        if (playerController is not null && playerController.animator == skin.animator) return;
        for (int i = 0; i < skinInfos.Length; i++) skinInfos[i]?.animator?.gameObject.SetActive(false);
        skinIndex = id;
        var animator = skin.animator;
        animator.gameObject.SetActive(true);
        playerController?.UpdateAnimator(animator);
        if (playerWeaponController is not null) playerWeaponController.animator = animator;
        if (animatorMovement is not null) animatorMovement.animator = animator;
        if (swordPointMirror is not null) swordPointMirror.copyFrom = skin.swordPoint;
        if (axePointMirror is not null) axePointMirror.copyFrom = skin.axePoint;
        if (shieldPointMirror is not null) shieldPointMirror.copyFrom = skin.shieldPoint;
        if (playerController is not null && playerController.onMount) animator.Play(Sit);
    }
}
