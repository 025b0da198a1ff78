namespace Kestrune;

/// <summary>Something that can be hit.</summary>
public interface ITakeDamage
{
    void TakeDamage(int damage);
}
