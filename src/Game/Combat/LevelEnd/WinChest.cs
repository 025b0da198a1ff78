using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The victory chest: 4 s after the enemy town hall falls it opens, its burst flies out and, just before the
/// burst is over, the coin reward is offered. It closes and sparkles again when the hero is home.
/// </summary>
public class WinChest : Behaviour
{
    static readonly int IsOpen = Animator.StringToHash("IsOpen");

    /// <summary>Seconds from the fall to the opening.</summary>
    public const float OpenDelay = 4f;

    /// <summary>The chest's animation, with the bool "IsOpen"; the opening calls "ChestOpenCallback".</summary>
    public Animator? animator;

    /// <summary>The burst when the lid opens.</summary>
    public ParticleSystem? chestOpenParticle;

    /// <summary>The sparkle of the closed chest.</summary>
    public ParticleSystem? chestSparkleParticle;

    /// <summary>The screen marker pointing to the chest; it goes when the chest opens.</summary>
    public ReturnHomeMarker? chestMarker;

    protected override void OnEnable()
    {
        EventsController.OnEnemyTowerFallEvent += EnemyTowerFall;
        EventsController.OnReachHomeEvent += ReachHome;
    }

    protected override void OnDisable()
    {
        EventsController.OnEnemyTowerFallEvent -= EnemyTowerFall;
        EventsController.OnReachHomeEvent -= ReachHome;
    }

    public void EnemyTowerFall() => Helper.Wait(this, OpenDelay, OpenChest);

    public void ReachHome() => CloseChest();

    public void OpenChest()
    {
        animator?.SetBool(IsOpen, true);
        chestMarker?.SetMarkerTo(false);
        chestSparkleParticle?.Stop();
    }

    public void CloseChest()
    {
        chestSparkleParticle?.Play();
        animator?.SetBool(IsOpen, false);
    }

    /// <summary>The lid is up: the burst, and the reward offer 0.6 s before the burst's length is over.</summary>
    public void ChestOpenCallback()
    {
        if (chestOpenParticle is null) return;
        chestOpenParticle.Play();
        Helper.Wait(this, chestOpenParticle.duration - 0.8f, () => Helper.Wait(this, 0.2f, EventsController.RaiseRewardCoinPopupEvent));
    }
}
