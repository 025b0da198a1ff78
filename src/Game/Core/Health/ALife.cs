using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Health of anything that can be hurt. Death is health at 0 as seen through
/// <see cref="OnHealthChangeEvent"/>; nothing here stops later hits on a dead object.
/// </summary>
public abstract class ALife : Behaviour, ITakeDamage, IDoHeal
{
    public int health;

    /// <summary>Upper bound for healing; taken from <see cref="health"/> at creation.</summary>
    public int maxHealth;

    /// <summary>While false, hits are ignored entirely.</summary>
    public bool isActive = true;

    /// <summary>Percent chance (0..100) that a hit does no damage; -1 and 0 mean never.</summary>
    public int damageIgnoreChance = -1;

    /// <summary>Factor applied to every hit.</summary>
    public float damageMultiplier = 1f;

    /// <summary>Called after every hit on an active object, every heal and every <see cref="SetHealth"/>.</summary>
    public event Action? OnHealthChangeEvent;

    protected override void Awake() => maxHealth = health;

    /// <summary>
    /// One hit: a draw of 0..99 on every hit of an active object decides the ignore chance; the counted
    /// damage times the multiplier is truncated toward zero. A negative hit heals past the maximum.
    /// </summary>
    public virtual void TakeDamage(int damage)
    {
        if (!isActive) return;
        int roll = Rand.Range(0, 100);
        int counted = roll < damageIgnoreChance ? 0 : damage;
        float scaled = counted * damageMultiplier;
        int dealt = (int)scaled;
        health = ClampToInt(Math.Max(0L, (long)health - dealt));
        OnHealthChange();
        OnHealthChangeEvent?.Invoke();
    }

    /// <summary>Adds health, kept within 0 and <see cref="maxHealth"/>.</summary>
    public virtual void Heal(int amount)
    {
        long next = (long)health + amount;
        health = (int)Math.Clamp(next, 0L, Math.Max(0L, maxHealth));
        OnHealthChange();
        OnHealthChangeEvent?.Invoke();
    }

    /// <summary>Sets both the health and its maximum; tells the listeners but not <see cref="OnHealthChange"/>.</summary>
    public void SetHealth(int amount)
    {
        maxHealth = health = amount;
        OnHealthChangeEvent?.Invoke();
    }

    /// <summary>What a change of health means for this kind of object.</summary>
    public abstract void OnHealthChange();

    static int ClampToInt(long v) => v > int.MaxValue ? int.MaxValue : (int)v;
}
