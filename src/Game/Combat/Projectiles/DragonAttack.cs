using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A flying unit's fire ball: it flies at 10 m/s to the first live opponent that entered the front
/// trigger and bursts there, 2.5 m around.
/// </summary>
public class DragonAttack : FireAttack
{
    public const float Speed = 10f;

    /// <summary>Live opponents that entered the front trigger, in order of entry (twice when they entered twice).</summary>
    // room for a crowd from the start: the list held up to 31 at the caps
    [RuntimeState] public List<Transform> target = new(64);

    protected override float Radius => 2.5f;

    protected override int RollDamage()
    {
        int max = npcWC?.maxDamage ?? 0;
        return (int)Rand.Range(0.8f * max, max);
    }

    static bool Live(Component c) => c.GetComponent<ALife>() is { health: > 0 };

    public void OnTriggerEnterFromChild(Collider other)
    {
        if (npcWC is null || !other.CompareTag(npcWC.attackTag) || !Live(other)) return;
        target.Add(other.transform);
    }

    public void OnTriggerExitFromChild(Collider other)
    {
        if (npcWC is null || !other.CompareTag(npcWC.attackTag) || !Live(other)) return;
        target.Remove(other.transform);
    }

    public void PyroAttackCallback()
    {
        // The fallen, the removed and what has no health at all leave the list.
        for (int i = target.Count - 1; i >= 0; i--)
        {
            var t = target[i];
            if (!Alive(t) || !Live(t)) target.RemoveAt(i);
        }
        if (target.Count == 0) return;
        var landing = target[0].position;
        var from = launchPoint is not null ? launchPoint.position : transform.position;
        Launch(landing, 0f, System.Numerics.Vector3.Distance(from, landing) / Speed);
    }
}
