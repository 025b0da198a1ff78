/*
 * Checks which blocks an OccluderFade marks as in the way of the camera, and how its renderers
 * fade and recover. The scene is a figure at the origin, a camera focused on it and five blocks,
 * each chosen for one case. One frame decides the InTheWay flags, thirty more let the fade settle,
 * and then figure and camera move on together so the wall no longer hides anything.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class OccluderFadeTests
{
    // A camera looking down at 42 degrees from 13 m behind a figure at the origin, as the game's does.
    static Transform Scene()
    {
        var figure = new GameObject("Figure").transform;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetPositionAndRotation(new Vector3(0f, 8.7f, -9.7f), Quat.Euler(42f, 0f, 0f));
        cam.AddComponent<Camera>().focus = figure;
        return figure;
    }

    /// <summary>
    /// The part is raised by half its height, so a block stands on the given point: the wall, 5
    /// high, spans y 0 to 5.
    /// </summary>
    static OccluderFade Block(string name, Vector3 at, Vector3 size)
    {
        var root = new GameObject(name);
        root.transform.position = at;
        var part = new GameObject("Part");
        part.transform.SetParent(root.transform, false);
        part.transform.localPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        part.transform.localScale = size;
        part.AddComponent<MeshRenderer>();
        return root.AddComponent<OccluderFade>();
    }

    [Fact]
    public void WhatHidesTheFigureOrTheLowerScreenFadesAndComesBackOnceClear()
    {
        OccluderFade wall = null!, beside = null!, nearMiddle = null!, nearSide = null!, low = null!;
        Transform figure = null!;
        using var w = new TestWorld(() =>
        {
            figure = Scene();
            wall = Block("Roof between", new Vector3(0f, 0f, -2.5f), new Vector3(4f, 5f, 2f));
            beside = Block("Tree beside", new Vector3(4f, 0f, 0f), new Vector3(1.5f, 4f, 1.5f));
            // The line from camera to figure passes over this one, at y 4.9 above its far edge
            // against a height of 4, so it tests the lower screen rather than the figure.
            nearMiddle = Block("Mountain in front", new Vector3(0.5f, 0f, -6.5f), new Vector3(3f, 4f, 2f));
            nearSide = Block("Tree in a lower corner", new Vector3(-9f, 0f, -6.5f), new Vector3(1.5f, 4f, 1.5f));
            // In front and in the middle too, but only 1.2 high, so position alone must not
            // trigger a fade.
            low = Block("Empty plot in front", new Vector3(0f, 0f, -6f), new Vector3(5f, 1.2f, 4f));
        });
        w.Frames(1);
        Assert.True(wall.InTheWay);
        Assert.True(nearMiddle.InTheWay);
        Assert.False(beside.InTheWay);
        Assert.False(nearSide.InTheWay);
        Assert.False(low.InTheWay);

        // The fade takes its time, then holds; the renderers carry it.
        var part = wall.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(part.fade < 1f && part.fade > wall.fadedAlpha);
        w.Frames(30);
        Assert.Equal(wall.fadedAlpha, part.fade, 3);
        Assert.Equal(1f, beside.GetComponentInChildren<MeshRenderer>()!.fade);

        // The figure walks on with the camera behind it, past the wall: it comes back.
        figure.position = new Vector3(0f, 0f, 12f);
        // The same offset keeps the view angle unchanged and puts the camera at z 2.3, beyond the
        // wall's far face at -1.5.
        Camera.main!.transform.position += new Vector3(0f, 0f, 12f);
        w.Frames(30);
        Assert.False(wall.InTheWay);
        Assert.Equal(1f, part.fade);
    }
}
