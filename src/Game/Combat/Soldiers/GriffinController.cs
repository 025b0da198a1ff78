namespace Kestrune;

/// <summary>The griffin's mount animation: the same as a horse's.</summary>
public class GriffinController : HorsemanController
{
}
