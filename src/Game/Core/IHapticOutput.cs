namespace Kestrune;

/// <summary>Where the game's vibrations go: the platform's haptics, or a recorder in tests.</summary>
public interface IHapticOutput
{
    void Light();

    void Medium();

    void Heavy();
}
