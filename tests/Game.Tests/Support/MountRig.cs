using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The real game scene with its mounts, its ride popup and a scripted ad SDK, and what a test does with them.</summary>
public sealed class MountRig : IDisposable
{
    public static readonly MountTable Table = MountTable.Load(Path.Combine(GameContent.DefaultDataDirectory, MountTable.FileName));

    public GameWorld W { get; }
    public ScriptedAdMediation Sdk { get; } = new();

    /// <summary>Every mount whose ride ended, in order.</summary>
    public List<MountAI> Ended { get; } = new();

    public List<MountAI> Mounted { get; } = new();

    public MountRig(params (string key, int value)[] saved)
    {
        W = new GameWorld(ads: Sdk);
        foreach (var (k, v) in saved) Prefs.SetInt(k, v);
        W.LoadGame();
        W.Frames(1);
        EventsController.OnEndMountEvent += Ended.Add;
        EventsController.OnMountedEvent += Mounted.Add;
    }

    public PlayerController Hero => W.Find<PlayerController>();

    public MountDinoUI Popup => W.Find<MountDinoUI>();

    /// <summary>The mount of a kind waiting at its spawn point (there is one at a time).</summary>
    public MountAI Waiting(MountKind kind) =>
        Waitings(kind).SingleOrDefault() ?? throw new InvalidOperationException("no " + kind + " waits");

    public IEnumerable<MountAI> Waitings(MountKind kind) =>
        EngineObject.FindObjectsOfType<MountAI>(true).Where(m => m.dinoIconIndex == (int)kind && m.isActive && !m.IsRidden && !m.IsDestroyed);

    public static Vector3 SpawnOf(MountKind kind) => Table[kind].Spawn;

    /// <summary>Puts the hero beside the mount, inside its trigger, and lets the contact happen.</summary>
    public void StepUp(MountAI mount)
    {
        Hero.transform.position = mount.transform.position + mount.transform.right * 1.8f;
        W.Frames(2);
    }

    /// <summary>Steps up to the mount and takes the ride as the popup does once its video has paid.</summary>
    public MountAI Ride(MountKind kind)
    {
        var mount = Waiting(kind);
        StepUp(mount);
        Assert.True(Popup.isOpened, "the ride is offered");
        Popup.DoUpgrade(0);
        Assert.True(mount.IsRidden);
        return mount;
    }

    /// <summary>The ad SDK has a video loaded.</summary>
    public void VideoReady() => W.VideoReady(Sdk);

    /// <summary>The video that was asked for plays to its end, and the SDK loads the next.</summary>
    public void WatchToTheEnd()
    {
        Sdk.Display();
        Sdk.Reward();
        Sdk.Hide();
        W.Frames(1);
        Sdk.FinishLoad();
        W.Frames(1);
    }

    public void Dispose()
    {
        EventsController.OnEndMountEvent -= Ended.Add;
        EventsController.OnMountedEvent -= Mounted.Add;
        W.Dispose();
    }
}
