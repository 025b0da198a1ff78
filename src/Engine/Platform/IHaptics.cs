namespace Kestrune.Engine;

/// <summary>Short physical feedback: a vibration on a phone, a small camera shake on the desktop.</summary>
public interface IHaptics
{
    void Light();

    void Medium();

    void Heavy();
}
