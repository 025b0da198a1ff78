/*
 * Sets up a bare scene with a 120 by 120 navigation surface centred on the origin, where tests
 * place soldiers one at a time. The constructor builds the scene and its projectiles, and Soldier
 * then clones a template, which is made on first request and reused after that.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>Small scenes of real soldiers: the game's templates and projectiles on the navigation surface, placed by hand.</summary>
public sealed class SoldierWorld : IDisposable
{
    public static readonly SoldierTable Table = SoldierTable.Load(Path.Combine(GameContent.DefaultDataDirectory, SoldierTable.FileName));

    public GameWorld W { get; }
    internal SoldierContent.Projectiles Shots { get; private set; } = null!;
    /// <summary>
    /// Keyed by kind, side and elite flag, so an elite and a plain soldier of one kind get separate
    /// templates.
    /// </summary>
    readonly Dictionary<(NPCType, bool, bool), GameObject> templates = new();

    public SoldierWorld(params (string key, int value)[] saved)
    {
        W = GameWorld.With(() =>
        {
            // Saved values go in first, so whatever reads them while the services and projectiles
            // are built finds them.
            foreach (var (k, v) in saved) Prefs.SetInt(k, v);
            var surface = new GameObject("NavSurface").AddComponent<NavSurface>();
            surface.center = new Vector3(0f, 0f, 0f);
            surface.size = new Vector3(120f, 0f, 120f);
            BaseWorld.Services();
            Shots = SoldierContent.Projectiles.Make();
        });
        W.Frames(1);
    }

    GameObject Template(NPCType kind, bool enemy, bool elite)
    {
        if (!templates.TryGetValue((kind, enemy, elite), out var t))
        {
            t = SoldierTemplates.Make(kind, enemy, elite, Table, Shots);
            templates[(kind, enemy, elite)] = t;
        }
        return t;
    }

    /// <summary>A soldier of the kind standing at <paramref name="at"/> in formation (Ready), facing its side's way, started.</summary>
    public NPCController Soldier(NPCType kind, bool enemy, Vector3 at, bool elite = false, NPCState state = NPCState.Ready)
    {
        var go = EngineObject.Instantiate(Template(kind, enemy, elite), at, Quat.Euler(0f, enemy ? 180f : 0f, 0f));
        var npc = go.GetComponent<NPCController>()!;
        npc.SetNavAgent(true);
        // Advances the whole world, so soldiers placed earlier also live through this frame.
        W.Frames(1);
        // Set after the frame, so start-up code run during it cannot overwrite the requested
        // state.
        npc.state = state;
        return npc;
    }

    public void Dispose() => W.Dispose();
}
