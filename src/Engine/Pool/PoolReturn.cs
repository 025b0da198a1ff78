namespace Kestrune.Engine;

/// <summary>
/// A pooled copy's own call that puts it back in the pool, made with the copy (copies are made ahead), so a
/// callback such as a tween's end can be handed it without a closure made at the copy's first use.
/// </summary>
public sealed class PoolReturn : Component
{
    public readonly Action despawn;

    public PoolReturn() => despawn = () => Pool.Despawn(gameObject);

    /// <summary>The call of the copy, added to it when its template had none.</summary>
    public static Action Of(GameObject copy) => (copy.GetComponent<PoolReturn>() ?? copy.AddComponent<PoolReturn>()).despawn;
}
