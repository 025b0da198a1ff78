using Kestrune.Engine;

namespace Kestrune;

/// <summary>A rideable mount.</summary>
public class MountAI : Behaviour
{
}
