namespace Kestrune;

/// <summary>A stick whose base stays where it was placed.</summary>
public class FixedJoystick : Joystick
{
}
