using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// What unit movement and the hero's sword ask of a soldier: its state, and being struck by the hero.
/// The soldier controller implements it.
/// </summary>
public interface INPCController
{
    NPCState state { get; set; }

    void AttackedByPlayer(Transform player);
}
