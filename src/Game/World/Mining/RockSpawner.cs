using System.Collections;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The scene's re-creator of mined rocks.</summary>
public class RockSpawner : Behaviour
{
    public const float RespawnDelay = 60f;

    static readonly RuntimeLocal<RockSpawner?> instance = new();

    public static RockSpawner? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    public GameObject? rockTemplate;

    protected override void Awake() => Instance = this;

    /// <summary>After a minute of game time, a fresh rock at this pose, without a parent. Run it on the spawner.</summary>
    public IEnumerator SpawnWithDelay(Vector3 position, Quaternion rotation)
    {
        yield return Helper.GetWaitForSeconds(RespawnDelay);
        if (rockTemplate is null)
        {
            Debug.LogError("RockSpawner on '" + name + "' has no rock template; the mined rock is not re-created.", this);
            yield break;
        }
        Instantiate(rockTemplate, position, rotation);
    }
}
