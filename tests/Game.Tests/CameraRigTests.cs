/*
 * Runs the camera rig of the loaded game scene through simulated time and checks where the camera
 * ends up. The tests get their world, rig and camera from Load, drive the rig by its own methods
 * or by EventsController events, let time pass with Seconds, and compare poses through AssertPose.
 * The saved IsZoomed value decides the expected view: pitch 42 for the normal one, 22 for the one
 * behind the hero. Waits are part of the checks, since a pose is only exact once its movement has
 * ended.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The camera rig of the real game scene: its two views, the popup close-up and riding.</summary>
public class CameraRigTests
{
    /// <summary>
    /// Null leaves the key unset, which tests the view of a player with nothing saved. The value
    /// has to be stored before LoadGame so that the scene starts with it. The caller owns the
    /// returned world and disposes it.
    /// </summary>
    static (GameWorld w, FollowTarget rig, Transform cam) Load(int? zoomed)
    {
        var w = new GameWorld();
        if (zoomed is int z) w.Rt.Store.SetInt(nameof(ToggleType.IsZoomed), z);
        w.LoadGame();
        var rig = w.Find<FollowTarget>();
        return (w, rig, rig.mainCamera!.transform);
    }

    /// <summary>
    /// This is the whole angle away from no rotation, without a sign. It equals the pitch only
    /// while the camera turns about its sideways axis alone; yaw or roll would add to it and fail
    /// the pose checks.
    /// </summary>
    static float Pitch(Transform cam) => Quat.Angle(Quaternion.Identity, cam.localRotation);

    /// <summary>
    /// Works on local values, so the rig's own travel after the hero does not disturb the result.
    /// The position must match within 0.001 and the pitch to one decimal.
    /// </summary>
    static void AssertPose(Transform cam, Vector3 position, float pitch)
    {
        Assert.True(Vector3.Distance(position, cam.localPosition) < 1e-3f, "camera at " + cam.localPosition + ", expected " + position);
        Assert.Equal(pitch, Pitch(cam), 1);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    // The settings' view switch reads anything but 0 as off and writes it back as 1: the view behind the hero.
    [InlineData(2, true)]
    public void TheStartViewIsTheSavedOne(int? zoomed, bool thirdPerson)
    {
        var (w, rig, cam) = Load(zoomed);
        using (w)
        {
            Assert.Equal(thirdPerson, rig.tpCamera);
            if (thirdPerson)
            {
                // At 0.15 s the turn must be under way: a pitch strictly between 23 and 41 rules
                // out a camera that starts at 42 and stays, or jumps straight to 22.
                w.Seconds(0.15f);
                Assert.True(Pitch(cam) < 41f && Pitch(cam) > 23f);
            }
            w.Seconds(0.3f);
            AssertPose(cam, thirdPerson ? HeroContent.ThirdPersonPosition : HeroContent.NormalViewPosition, thirdPerson ? 22f : 42f);
            // The static location must hold the resting place of the view now in force, not that
            // of a fixed view.
            Assert.Equal(cam.localPosition, FollowTarget.mainCameraLocation);
        }
    }

    [Theory]
    // saved value after the toggle, toggle name => view afterwards
    [InlineData(0, 1, "IsZoomed", true)]
    [InlineData(1, 0, "IsZoomed", false)]
    [InlineData(0, 1, "IsSound", false)]
    // a toggle that reports the value already in force keeps the view (an enabled toggle reports itself at start)
    [InlineData(1, 1, "IsZoomed", true)]
    [InlineData(0, 0, "IsZoomed", false)]
    public void AToggleSetsTheViewFromTheSavedValue(int before, int after, string toggle, bool thirdPerson)
    {
        var (w, rig, cam) = Load(before);
        using (w)
        {
            w.Seconds(0.4f);
            w.Rt.Store.SetInt(nameof(ToggleType.IsZoomed), after);
            // The event carries only the toggle's name, so the new value must be in the store
            // before it is raised. In the IsSound case the store says 1 and the view still stays
            // normal, because the name is not the rig's.
            EventsController.RaiseToggleButtonPressed(toggle);
            w.Seconds(0.35f);
            Assert.Equal(thirdPerson, rig.tpCamera);
            AssertPose(cam, thirdPerson ? HeroContent.ThirdPersonPosition : HeroContent.NormalViewPosition, thirdPerson ? 22f : 42f);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void ACloseUpMovesInWithoutTurningAndLocksTheViewButton(int zoomed, bool thirdPerson)
    {
        var (w, rig, cam) = Load(zoomed);
        using (w)
        {
            // The test's own button replaces the rig's, so that its interactable flag can be read
            // directly.
            var button = new GameObject("ViewButton").AddComponent<Button>();
            rig.zoomToggleButton = button;
            w.Seconds(0.4f);
            rig.ZoomIn();
            Assert.False(button.interactable);
            w.Seconds(0.6f);
            // Only the position changes in a close-up; the pitch is still that of the view it
            // began from.
            AssertPose(cam, thirdPerson ? HeroContent.CloseUpThirdPersonPosition : HeroContent.CloseUpPosition, thirdPerson ? 22f : 42f);
            // Calling the method directly gets past the locked button, so the rig itself has to
            // ignore a switch during a close-up.
            rig.ToggleCamera();
            Assert.Equal(thirdPerson, rig.tpCamera);
            rig.ZoomOut();
            // The button is free as soon as ZoomOut returns, before the camera has travelled back.
            Assert.True(button.interactable);
            w.Seconds(0.5f);
            AssertPose(cam, thirdPerson ? HeroContent.ThirdPersonPosition : HeroContent.NormalViewPosition, thirdPerson ? 22f : 42f);
        }
    }

    [Fact]
    public void AViewSwitchDuringACloseUpWaitsForItsEnd()
    {
        var (w, rig, cam) = Load(0);
        using (w)
        {
            w.Seconds(0.2f);
            rig.ZoomIn();
            w.Rt.Store.SetInt(nameof(ToggleType.IsZoomed), 1);
            EventsController.RaiseToggleButtonPressed(nameof(ToggleType.IsZoomed));
            // A plain switch is done within 0.35 s in the toggle test, so after 0.6 s a switch
            // that had not been held back would show.
            w.Seconds(0.6f);
            Assert.False(rig.tpCamera);
            AssertPose(cam, HeroContent.CloseUpPosition, 42f);
            rig.ZoomOut();
            w.Seconds(0.5f);
            Assert.True(rig.tpCamera);
            AssertPose(cam, HeroContent.ThirdPersonPosition, 22f);
        }
    }

    [Fact]
    public void ACloseUpThatCutsAViewChangeShortEndsInTheWholePoseOfTheSavedView()
    {
        var (w, rig, cam) = Load(1);
        using (w)
        {
            // Cuts in 0.1 s after loading, while the camera is still turning from the normal view
            // towards the saved one.
            w.Seconds(0.1f);
            rig.ZoomIn();
            float stopped = Pitch(cam);
            w.Seconds(0.6f);
            Assert.Equal(stopped, Pitch(cam), 2);
            // Proves that the close-up really began in mid-turn. With a turn already finished at
            // 22, the other checks would pass without testing the interruption.
            Assert.True(stopped > 23f && stopped < 41f);
            rig.ZoomOut();
            w.Seconds(0.5f);
            AssertPose(cam, HeroContent.ThirdPersonPosition, 22f);
        }
    }

    [Fact]
    public void ACloseUpEndWithoutACloseUpKeepsTheViewAndFreesTheButton()
    {
        var (w, rig, cam) = Load(null);
        using (w)
        {
            var button = new GameObject("ViewButton").AddComponent<Button>();
            // Disabled by hand, with no ZoomIn before it: ZoomOut must enable the button even when
            // there is no close-up to end.
            button.interactable = false;
            rig.zoomToggleButton = button;
            rig.ZoomOut();
            Assert.True(button.interactable);
            w.Seconds(0.6f);
            AssertPose(cam, FollowTarget.mainCameraLocation, 42f);
        }
    }

    [Fact]
    public void WhileRidingTheRigTrailsTheMountOffsetAndDriftsBackAfter()
    {
        var (w, rig, _) = Load(null);
        using (w)
        {
            var hero = rig.target!;
            var mount = new GameObject("Mount").AddComponent<MountAI>();
            mount.cameraOffset = new Vector3(0f, 3f, -2f);
            EventsController.RaiseMountedEvent(mount);
            w.Seconds(2f);
            // Measures the rig's transform, not the camera's. With the offset (0, 3, -2) it has to
            // settle 3 above the hero and 2 back along Z.
            Assert.True(Vector3.Distance(hero.position + mount.cameraOffset, rig.transform.position) < 0.01f);
            EventsController.RaiseEndMountEvent(mount);
            w.Seconds(0.2f);
            // Shortly after the ride the rig must still be well up, which tells a gradual return
            // from a jump to the hero.
            Assert.True(rig.transform.position.Y > 0.5f);
            w.Seconds(2f);
            Assert.True(Vector3.Distance(hero.position, rig.transform.position) < 0.01f);
        }
    }
}
