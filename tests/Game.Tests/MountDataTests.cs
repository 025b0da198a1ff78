/*
 * Loads the game scene and compares it with the tuning table, kind by kind. The popup's templates,
 * spawn points and icons are arrays indexed by the kind's number, so their lengths are checked
 * before the loop indexes them. Extent then measures each waiting mount's model for the size
 * checks.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The mounts' tuning file and what the scene builds from it.</summary>
public sealed class MountDataTests
{
    [Fact]
    public void EachMountKindWaitsOffThePathBiggerThanTheHeroWithItsIconTemplateAndSpawnPoint()
    {
        using var w = new GameWorld().LoadGame();
        var popup = w.Find<MountDinoUI>();
        var table = MountRig.Table;
        Assert.Equal(table.Kinds.Count, popup.mountTemplates.Length);
        Assert.Equal(table.Kinds.Count, popup.spawnPoint.Length);
        Assert.Equal(table.Kinds.Count, popup.dinoSprite.Length);
        Assert.Equal(table.Kinds.Count, popup.dinoTimer!.transform.GetChild(0).childCount);
        var hero = w.Find<PlayerController>();
        float heroTop = hero.GetComponent<CharacterController>()!.bounds.max.Y;
        foreach (var tuning in table.Kinds)
        {
            // Single throws when a kind has no mount in the scene or more than one, so this also
            // checks that exactly one waits.
            var mount = EngineObject.FindObjectsOfType<MountAI>().Single(m => m.dinoIconIndex == (int)tuning.Kind);
            Assert.Equal(popup.mountTemplates[(int)tuning.Kind].name, tuning.Kind.ToString());
            Assert.True(Vec3.FlatDistance(mount.transform.position, popup.spawnPoint[(int)tuning.Kind].position) < 0.01f);
            Assert.True(MathF.Abs(mount.transform.position.X) > FieldContent.PathHalfWidth + 10f, tuning.Kind + " waits on the path");
            Assert.True(w.Rt.GetSystem<NavigationWorld>().IsWalkable(mount.transform.position));
            Assert.True(Kestrune.Content.GameIcons.Mounts[(int)tuning.Kind] == popup.dinoSprite[(int)tuning.Kind]);
            // its model stands well over the hero, in length too
            var (low, high) = Extent(mount.transform);
            Assert.True(high.Y > heroTop + 0.5f, tuning.Kind + " is " + high.Y + " m tall");
            Assert.True(high.Z - low.Z > 4f, tuning.Kind + " is " + (high.Z - low.Z) + " m long");
            Assert.Equal((Tag.Untagged, Layer.Default), (mount.tag, mount.gameObject.layer));
            Assert.False(mount.uIHealth!.gameObject.activeSelf);
            // the ride's clips and the hit events its weapon answers
            var graph = mount.animateMovement!.animator!.runtimeAnimatorController!;
            // Compares the parameters as a sequence, so their order counts as well as their names.
            Assert.Equal(["Velocity", "IsDead", "SwordAttack", "Rand"], graph.parameters.Select(p => p.name));
        }
        Assert.False(w.Log.Has(LogType.Warning, "Animator"));
    }

    // Where the centres of the mount's parts reach, in its own space.
    static (Vector3 low, Vector3 high) Extent(Transform mount)
    {
        // The bounds start inverted, so the first part sets both. With no parts, high.Y stays at
        // the lowest float and the height check fails.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var r in mount.GetChild(0).GetComponentsInChildren<MeshRenderer>())
        {
            // Working in the mount's space takes out its rotation, so Z measures its length
            // whichever way it faces. Only part centres count, not the meshes around them.
            var p = mount.InverseTransformPoint(r.transform.position);
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }
        return (low, high);
    }
}
