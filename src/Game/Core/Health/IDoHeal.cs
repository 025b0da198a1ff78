namespace Kestrune;

/// <summary>Something that can be healed.</summary>
public interface IDoHeal
{
    void Heal(int amount);
}
