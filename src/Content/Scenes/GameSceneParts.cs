using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>What the builders of the game scene share while they build it.</summary>
internal sealed class GameSceneParts
{
    public Camera Camera = null!;
    public DataManager Data = null!;

    /// <summary>The screen canvas (1080 x 1920 reference) that every screen widget sits under.</summary>
    public Canvas Canvas = null!;

    /// <summary>The plots of both bases as the tuning file lists them.</summary>
    public BaseTable Bases = null!;

    /// <summary>Every building's title and introduction.</summary>
    public BuildingTexts Texts = null!;

    /// <summary>The walkable ground of the soldiers and mounts.</summary>
    public NavSurface Surface = null!;

    /// <summary>The soldiers' tuning.</summary>
    public SoldierTable Soldiers = null!;

    /// <summary>The enemy hero's tuning and the tower cannons'.</summary>
    public EnemyHeroTable EnemyHeroTuning = null!;
    public CannonTable Cannons = null!;

    /// <summary>The wave director, with both sides' spawn entries and the spawner.</summary>
    public AIManager Director = null!;

    /// <summary>The plots built from <see cref="Bases"/>, in the same order.</summary>
    public List<BaseController> Plots = new();

    /// <summary>The victory chest in the enemy's square.</summary>
    public WinChest Chest = null!;

    /// <summary>The hero; his health bar is his <see cref="PlayerController.uIHealth"/>.</summary>
    public PlayerController Hero = null!;

    /// <summary>Where the hero's health bar belongs: above his head, a child of the hero.</summary>
    public Transform HeroHealthBarAnchor = null!;

    /// <summary>The on-screen stick the hero and the popups share.</summary>
    public DynamicJoystick Joystick = null!;

    /// <summary>The camera rig; the camera is its child.</summary>
    public FollowTarget CameraRig = null!;

    /// <summary>The screen coordinator: every popup is built under it and registered with it.</summary>
    public UIManager UI = null!;
}
