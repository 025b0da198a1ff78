namespace Kestrune;

/// <summary>Whoever lobbed a <see cref="FireBall"/> hears where it came down.</summary>
public interface IBallThrower
{
    /// <summary>The ball has landed at its end point.</summary>
    void Burst(FireBall ball);
}
