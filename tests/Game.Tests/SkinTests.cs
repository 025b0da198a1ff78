/*
 * Checks that wearing a skin keeps three things in step: which model is active, which Animator the
 * hero's controllers drive, and which hand points the tool mirrors copy. The scene tests start
 * from Load, which returns a world and its SkinSelector, and the caller disposes the world.
 * Changes then arrive by a saved number, by the skin change event or by a model's own SkinChanger.
 * The last test leaves the scene out and checks the pose that one MirrorTransform produces.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The hero's skins in the real game scene, and the attach points that follow the hands.</summary>
public class SkinTests
{
    /// <summary>
    /// The number is stored before LoadGame so that the scene starts with it. Null leaves the key
    /// unwritten, which the theory below expects to give skin 0.
    /// </summary>
    static (GameWorld w, SkinSelector skins) Load(int? saved)
    {
        var w = new GameWorld();
        if (saved is int v) w.Rt.Store.SetInt(SkinSelector.LastSkinKey, v);
        w.LoadGame();
        return (w, w.Find<SkinSelector>());
    }

    /// <summary>
    /// Returns the index of the active model, or -1 if none is active. It also checks that no two
    /// are: with models 1 and 3 on, found is already 1 when 3 is reached and the assert fails.
    /// </summary>
    static int Active(SkinSelector s)
    {
        int found = -1;
        for (int i = 0; i < s.skinInfos.Length; i++)
        {
            if (!s.skinInfos[i].animator!.gameObject.activeSelf) continue;
            Assert.Equal(-1, found);
            found = i;
        }
        return found;
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    // a number outside the list (an edited save) takes the nearest skin
    [InlineData(99, 3)]
    [InlineData(-4, 0)]
    public void TheSavedSkinIsWornAndItsHandsHoldTheTools(int? saved, int worn)
    {
        var (w, skins) = Load(saved);
        using (w)
        {
            Assert.True(skins.skinInfos.Length >= 4);
            Assert.Equal(worn, Active(skins));
            Assert.Equal(worn, skins.skinIndex);
            var info = skins.skinInfos[worn];
            Assert.Same(info.animator, skins.playerController!.animator);
            Assert.Same(info.animator, skins.playerWeaponController!.animator);
            Assert.Same(info.animator, skins.animatorMovement!.animator);
            Assert.Same(info.swordPoint, skins.swordPointMirror!.copyFrom);
            Assert.Same(info.shieldPoint, skins.shieldPointMirror!.copyFrom);
            // The mirrors copy their pose as frames run, so a frame must pass before the axe is
            // compared. The sword and shield checks above need none, as they compare references
            // only.
            w.Frames(1);
            var axe = skins.axePointMirror!.transform;
            Assert.True(Vector3.Distance(info.axePoint!.position, axe.position) < 1e-4f);
            Assert.True(Quat.Angle(info.axePoint.rotation, axe.rotation) < 0.05f);
        }
    }

    [Fact]
    public void AChangeWhileRidingSeatsTheNewModelAndAChangeToTheSameSkinDoesNothing()
    {
        var (w, skins) = Load(null);
        using (w)
        {
            var pc = skins.playerController!;
            pc.onMount = true;
            // Skin 0 is already worn. onMount was set directly, so nothing has seated the model
            // yet, and a change that did any work would play Sit here.
            EventsController.RaiseSkinChangeEvent(0);
            Assert.False(pc.animator!.GetCurrentAnimatorStateInfo(0).IsName("Sit"));
            EventsController.RaiseSkinChangeEvent(1);
            Assert.Equal(1, Active(skins));
            Assert.True(pc.animator!.GetCurrentAnimatorStateInfo(0).IsName("Sit"));
            w.Frames(2);
            Assert.True(pc.animator.GetCurrentAnimatorStateInfo(0).IsName("Sit"));
        }
    }

    [Fact]
    public void ASkinSwitchedOnByItsOwnChangerTakesTheTools()
    {
        var (w, skins) = Load(null);
        using (w)
        {
            var model = skins.skinInfos[2].animator!.gameObject;
            var changer = model.GetComponent<SkinChanger>()!;
            // Called directly rather than through the event, so skin 0 stays switched on as well.
            // Active(skins) would fail at this point, because two models are active.
            changer.SetThisSkin();
            Assert.True(model.activeSelf);
            Assert.Same(changer.rightHand, skins.swordPointMirror!.copyFrom);
            Assert.Same(changer.leftHand, skins.shieldPointMirror!.copyFrom);
            Assert.Same(model.GetComponent<Animator>(), skins.playerController!.animator);
            // the other models are left as they were
            Assert.True(skins.skinInfos[0].animator!.gameObject.activeSelf);
        }
    }

    [Theory]
    [InlineData(true, true, 0f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0f)]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 30f)]
    public void AMirrorCopiesThePoseItIsToldTo(bool position, bool rotation, float turn)
    {
        MirrorTransform mirror = null!;
        Transform hand = null!;
        using var w = GameWorld.With(() =>
        {
            hand = new GameObject("Hand").transform;
            hand.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quat.Euler(10f, 70f, -25f));
            mirror = new GameObject("Point").AddComponent<MirrorTransform>();
            mirror.transform.SetPositionAndRotation(new Vector3(-5f, 0f, 0f), Quaternion.Identity);
            mirror.copyFrom = hand;
            mirror.mirrorPosition = position;
            mirror.mirrorRotation = rotation;
            mirror.offset = new Vector3(0f, 0.5f, 0f);
            mirror.rotationOffset = new Vector3(0f, turn, 0f);
        });
        w.Frames(1);
        var t = mirror.transform;
        // The offset is added along the world axes, not turned with the hand: 2 + 0.5 gives 2.5 in
        // Y although the hand is rotated.
        Assert.Equal(position ? new Vector3(1f, 2.5f, 3f) : new Vector3(-5f, 0f, 0f), t.position);
        // Without a turn the rotation must match exactly. A turn is added to the Euler angles, yaw
        // 70 + 30 = 100, and is compared by angle because the conversion can lose precision.
        if (!rotation) Assert.Equal(Quaternion.Identity, t.rotation);
        else if (turn == 0f) Assert.Equal(hand.rotation, t.rotation);
        else Assert.True(Quat.Angle(Quat.Euler(hand.eulerAngles + new Vector3(0f, turn, 0f)), t.rotation) < 0.01f);
    }
}
