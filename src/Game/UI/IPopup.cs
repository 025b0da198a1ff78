using Kestrune.Engine;

namespace Kestrune;

/// <summary>Base of every popup.</summary>
public abstract class IPopup : Behaviour
{
}
