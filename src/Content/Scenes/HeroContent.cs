/*
 * Builds the player's side of the game scene: the hero with his outfits, tools, effects and
 * controllers, the camera rig that follows him, and the touch stick that steers him. The results
 * go into the shared scene parts, which must already hold the canvas, the camera and the data
 * manager. The hero is assembled from the bottom up, with body, outfits, tool holders and effects
 * made before the controllers that are given references to them. One set of tool holders serves
 * all the outfits, tied to the hands of the current one by mirrors. The small particle helpers
 * only configure an emitter and return it for wiring.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>The hero, the camera rig and the on-screen stick.</summary>
internal static class HeroContent
{
    /// <summary>Where the hero stands when the game starts: by the town hall, facing the enemy.</summary>
    public static readonly Vector3 StartPosition = new(6f, 0f, -2f);

    /// <summary>
    /// Becomes the move speed of the hero's JoystickMovement.
    /// </summary>
    public const float WalkSpeed = 5f;
    /// <summary>
    /// Three bricks lie in a row, so 30 make ten rows. Each further row adds 0.145 to the height
    /// and brings the stack closer to the health bar's anchor at 2.55.
    /// </summary>
    public const int StackBricks = 30;

    /// <summary>The camera's pose in the rig: the normal view looks down at 42 degrees from behind.</summary>
    public static readonly Vector3 NormalViewPosition = new(0f, 8.7f, -9.7f);
    /// <summary>
    /// This and the two close-up poses are handed to FollowTarget as alternatives, while the normal
    /// view is simply where the camera starts. All are local to the rig, which starts at the hero's
    /// feet, so a negative z lies behind him.
    /// </summary>
    public static readonly Vector3 ThirdPersonPosition = new(0f, 4.6f, -8.3f);
    public static readonly Vector3 CloseUpPosition = new(0f, 6.3f, -5.9f);
    public static readonly Vector3 CloseUpThirdPersonPosition = new(0f, 3.45f, -5.6f);

    /// <summary>The hero's height with a full stack of bricks on his back; his health bar is above it.</summary>
    public const float BodyHeight = 2.3f;

    /// <summary>
    /// The order matters: the hero's controller takes the stick from the scene parts, and the rig
    /// takes the hero's transform as its target.
    /// </summary>
    public static void Build(GameSceneParts scene)
    {
        scene.Joystick = BuildJoystick(scene.Canvas);
        scene.Hero = BuildHero(scene);
        // BuildHero has already set the life field, so the component lookup only serves as a
        // fallback if that field is null.
        scene.Data.playerLife = scene.Hero.life ?? scene.Hero.GetComponent<ALife>();
        scene.CameraRig = BuildCameraRig(scene);
    }

    // ---------------- the hero ----------------

    static PlayerController BuildHero(GameSceneParts scene)
    {
        var hero = new GameObject("Player") { tag = Tag.Player, layer = Layer.Player };
        hero.transform.SetPositionAndRotation(StartPosition, Quaternion.Identity);
        var body = hero.AddComponent<CharacterController>();
        // The centre is half the height, which puts the bottom of the body at the hero's origin,
        // level with the ground he stands on.
        body.center = new Vector3(0f, 1f, 0f);
        body.radius = 0.5f;
        body.height = 2f;
        var agent = hero.AddComponent<NavMeshAgent>();
        agent.radius = 0.5f;
        // The agent must not turn him, so his facing is left to other components.
        agent.updateRotation = false;
        var life = hero.AddComponent<PlayerLife>();
        life.health = PlayerController.FullHealth(0);
        // Markers and the world's labels keep off his body, up to the top of a full stack of bricks.
        var sight = hero.AddComponent<KeepInSight>();
        // Centred at half its height, the box reaches from his feet to BodyHeight.
        sight.center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        sight.size = new Vector3(1f, BodyHeight, 1f);

        // The visible model: the skins and the tools they hold.
        var model = Pivot(hero.transform, "Model", Vector3.Zero);
        var holder = Pivot(model, "ModelHolder", Vector3.Zero);
        var skins = new SkinInfo[HeroModel.Outfits.Length];
        // The tool holders sit beside the outfits, not inside one, so they stay active when an
        // outfit's object is switched off.
        var weapons = Pivot(model, "WeaponHolder", Vector3.Zero);
        var swordPoint = Pivot(weapons, "SwordPoint", Vector3.Zero);
        var shieldPoint = Pivot(weapons, "ShieldPoint", Vector3.Zero);
        var axePoint = Pivot(weapons, "AxePoint", Vector3.Zero);
        var swordMirror = swordPoint.gameObject.AddComponent<MirrorTransform>();
        var shieldMirror = shieldPoint.gameObject.AddComponent<MirrorTransform>();
        var axeMirror = axePoint.gameObject.AddComponent<MirrorTransform>();
        // Every outfit is built up front with its own animator and hands, and only the first is
        // left active. The entries of skins keep the order of HeroModel.Outfits, so an index means
        // the same outfit in both.
        for (int i = 0; i < skins.Length; i++)
        {
            var (root, handL, handR) = HeroModel.Build(holder, HeroModel.Outfits[i]);
            var animator = root.gameObject.AddComponent<Animator>();
            animator.runtimeAnimatorController = HeroAnimations.Controller;
            root.gameObject.AddComponent<AnimationEvents>();
            var changer = root.gameObject.AddComponent<SkinChanger>();
            changer.leftHand = handL;
            changer.rightHand = handR;
            // All the changers share the same three mirrors, since there is just one set of tools
            // to re-aim at an outfit's hands.
            changer.axePoint = axeMirror;
            changer.swordPoint = swordMirror;
            changer.sheildPoint = shieldMirror;
            // The right hand carries both the sword and the axe, the left hand the shield.
            skins[i] = new SkinInfo { animator = animator, swordPoint = handR, axePoint = handR, shieldPoint = handL };
            root.gameObject.SetActive(i == 0);
        }
        // The mirrors start on outfit 0 because it is the one left active above. The animators
        // given to the controllers below use the same index, and the two must change together.
        swordMirror.copyFrom = skins[0].swordPoint;
        shieldMirror.copyFrom = skins[0].shieldPoint;
        axeMirror.copyFrom = skins[0].axePoint;

        HeroTools.Swords(swordPoint);
        HeroTools.Shields(shieldPoint);
        var (axe, axeTrailPoint) = HeroTools.Axe(axePoint);
        var axeTrail = axeTrailPoint.gameObject.AddComponent<TrailRenderer>();
        axeTrail.time = 0.12f;
        axeTrail.startWidth = 0.22f;
        axeTrail.endWidth = 0f;
        axeTrail.startColor = Color.Rgb(255, 255, 255, 150);
        axeTrail.endColor = Color.Rgb(255, 255, 255, 0);
        axeTrail.minVertexDistance = 0.05f;

        // The sword's swing trail streams from its blade, following the sword's holder.
        var swordTrail = Pivot(weapons, "SwordTrail", Vector3.Zero);
        // Copying the sword's holder instead of a hand keeps the trail on the blade whichever
        // outfit the holder is following.
        swordTrail.gameObject.AddComponent<MirrorTransform>().copyFrom = swordPoint;
        var trailTip = Pivot(swordTrail, "Tip", new Vector3(0f, -0.6f, 0.5f));
        var weaponTrail = trailTip.gameObject.AddComponent<TrailRenderer>();
        // The trail starts silent and is handed to the weapon controller below; otherwise it would
        // streak behind him as he walks.
        weaponTrail.emitting = false;
        weaponTrail.time = 0.25f;
        weaponTrail.startWidth = 0.45f;
        weaponTrail.endWidth = 0f;
        weaponTrail.startColor = Color.Rgb(210, 235, 255, 190);
        weaponTrail.endColor = Color.Rgb(150, 200, 255, 0);
        weaponTrail.minVertexDistance = 0.05f;

        var swordSparkles = Sparkles(weapons, "SwordLevelUp", new Vector3(0.45f, 1.3f, 0.2f), Color.Rgb(255, 220, 120), Color.Rgb(255, 255, 255));
        var shieldSparkles = Sparkles(weapons, "ShieldLevelUp", new Vector3(-0.45f, 1.2f, 0.2f), Color.Rgb(120, 190, 255), Color.Rgb(255, 255, 255));

        // The brick stack on the back and the block behind it.
        var depositor = Pivot(hero.transform, "RockDepositPoint", new Vector3(0f, 0f, PlayerController.StackDepth(0)));
        for (int i = 0; i < StackBricks; i++)
        {
            // Bricks fill a row from left to right, then start the next one up. Brick 4 has col 1
            // and row 1, so it lies at x 0 and y 1.165.
            int col = i % 3, row = i / 3;
            var at = new Vector3((col - 1) * 0.19f, 1.02f + row * 0.145f, -0.22f);
            // i + row equals 4 * row + col, so its parity is that of col: the middle column is
            // dark and the outer two are light.
            var tint = (i + row) % 2 == 0 ? FieldHeroPalette.Brick : FieldHeroPalette.BrickDark;
            // The remainder runs from 0 to 8, giving each brick a small fixed turn between -4 and
            // 4 so the stack looks hand-laid. Brick 4 gets 52 % 9 - 4 = 3.
            Box(depositor, "Brick", at, new Vector3(0.18f, 0.13f, 0.26f), tint, new Vector3(0f, (i * 13 % 9) - 4f, 0f), shadow: true);
        }
        var stackShadow = Pivot(hero.transform, "StackShadow", Vector3.Zero);
        var rockDepositor = depositor.gameObject.AddComponent<PlayerRockDepositor>();
        rockDepositor.shadowCast = stackShadow;

        var front = new GameObject("FrontCollider") { layer = Layer.Player };
        front.transform.SetParent(hero.transform, false);
        front.transform.localPosition = new Vector3(0f, 1f, 0.85f);
        var frontBox = front.AddComponent<BoxCollider>();
        // As a trigger it reports what is in front of him without blocking his way. With the size
        // below it covers 0.35 to 1.35 ahead of him, from the ground up to 2.
        frontBox.isTrigger = true;
        frontBox.size = new Vector3(1.1f, 2f, 1f);
        var frontCollider = front.AddComponent<FrontCollider>();

        var walkDust = WalkDust(hero.transform);
        var levelUp = LevelUpGlow(hero.transform);
        var portal = RevivePortal(hero.transform);
        scene.HeroHealthBarAnchor = Pivot(hero.transform, "HealthBarAnchor", new Vector3(0f, 2.55f, 0f));
        var healthBar = HudModels.HealthBar(scene.HeroHealthBarAnchor, Vector3.Zero, 1.3f, Color.Rgb(90, 210, 100), autoFade: false);

        // Added once the parts it refers to exist. It begins with outfit 0's animator, as do the
        // weapon controller and the movement relay.
        var pc = hero.AddComponent<PlayerController>();
        pc.joystick = scene.Joystick;
        pc.uIHealth = healthBar;
        pc.animator = skins[0].animator;
        pc.weaponHolder = weapons;
        pc.rockDepositePoint = depositor;
        pc.playerHealthParticle = levelUp;
        pc.playerWalkParticle = walkDust;
        pc.revivePortal = portal;
        hero.AddComponent<JoystickMovement>().moveSpeed = WalkSpeed;

        var tools = hero.AddComponent<PlayerWeaponController>();
        tools.axePoint = axePoint;
        tools.swordPoint = swordPoint;
        tools.shieldPoint = shieldPoint;
        tools.weaponTrail = weaponTrail;
        tools.animator = skins[0].animator;
        tools.frontCollider = frontCollider;
        tools.rockDepositor = rockDepositor;
        tools.axeModel = axe;
        tools.axeIdlePos = HeroTools.AxeIdlePos;
        tools.axeIdleRotation = HeroTools.AxeIdleRotation;
        tools.axeHitPos = HeroTools.AxeHitPos;
        tools.axeHitRotation = HeroTools.AxeHitRotation;
        tools.swordUpdateParticle = swordSparkles;
        tools.shieldUpgradeParticle = shieldSparkles;

        var relay = hero.AddComponent<AnimateMovement>();
        relay.animator = skins[0].animator;
        // The selector receives the three components that hold outfit 0's animator, the three
        // mirrors and the full outfit list, so everything tied to one outfit can be reached from
        // here.
        var selector = hero.AddComponent<SkinSelector>();
        selector.playerController = pc;
        selector.playerWeaponController = tools;
        selector.animatorMovement = relay;
        selector.swordPointMirror = swordMirror;
        selector.axePointMirror = axeMirror;
        selector.shieldPointMirror = shieldMirror;
        selector.skinInfos = skins;

        // Components found at creation, so the scene's builders can wire to them before it starts.
        pc.life = life;
        return pc;
    }

    static ParticleSystem WalkDust(Transform hero)
    {
        var ps = ParticleKit.Emitter(hero, "WalkDust", new Vector3(0f, 0.05f, -0.15f))
            .Stream(7f, 1f, loop: true, maxParticles: 24)
            .Starts((0.35f, 0.6f), (0.3f, 0.8f), (0.18f, 0.32f), Color.Rgb(230, 210, 170, 170), Color.Rgb(210, 190, 150, 120), ParticleShape.Cone(35f, 0.25f));
        ps.sizeOverLifetime = new ParticleCurve((0f, 0.6f), (1f, 1.4f));
        ps.colorOverLifetime = ParticleGradient.FadeOut;
        // In world space the puffs stay where they were raised instead of travelling along with
        // the hero.
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    static ParticleSystem LevelUpGlow(Transform hero)
    {
        var ps = ParticleKit.Emitter(hero, "LevelUpGlow", new Vector3(0f, 0.1f, 0f))
            .Stream(50f, 0.6f, loop: false, maxParticles: 80)
            .Starts((0.7f, 1.2f), (1.8f, 3.4f), (0.12f, 0.26f), Color.Rgb(120, 255, 140), Color.Rgb(255, 240, 120), ParticleShape.Cone(12f, 0.7f));
        // The glow waits to be played, and then opens with a burst of 24 particles on top of its
        // stream.
        ps.playOnAwake = false;
        ps.bursts = [new ParticleBurst(0f, 24)];
        ps.sizeOverLifetime = new ParticleCurve((0f, 1f), (1f, 0f));
        return ps;
    }

    static ParticleSystem Sparkles(Transform parent, string name, Vector3 at, Color a, Color b)
    {
        var ps = ParticleKit.Emitter(parent, name, at)
            .Burst(26, 0.4f)
            .Starts((0.4f, 0.8f), (1.2f, 2.6f), (0.08f, 0.18f), a, b, ParticleShape.Sphere(0.25f));
        ps.maxParticles = 40;
        // Negative gravity makes the sparks drift upwards.
        ps.gravityModifier = -0.2f;
        ps.colorOverLifetime = ParticleGradient.FadeOut;
        return ps;
    }

    static GameObject RevivePortal(Transform hero)
    {
        var go = new GameObject("RevivePortal");
        go.transform.SetParent(hero, false);
        var glow = new Material(Color.Rgb(110, 220, 255, 150), "PortalGlow") { unlit = true, emission = new Color(0.2f, 0.5f, 0.6f) };
        Rod(go.transform, "Disc", new Vector3(0f, 0.02f, 0f), new Vector3(2.4f, 0.02f, 2.4f), glow);
        // The stream must not loop: the stop action below depends on the effect coming to an end.
        var ps = go.AddComponent<ParticleSystem>()
            .Stream(40f, 1.6f, loop: false, maxParticles: 90)
            .Starts((0.6f, 1.1f), (1.5f, 3f), (0.1f, 0.22f), Color.Rgb(120, 220, 255), Color.Rgb(230, 250, 255), ParticleShape.Cone(5f, 1.1f));
        ps.colorOverLifetime = ParticleGradient.FadeOut;
        // The portal puts itself away when its effect has run.
        ps.stopAction = ParticleStopAction.Disable;
        // It starts hidden, and as its effect switches the whole object off at the end, disc
        // included, it has to be activated again for each showing.
        go.SetActive(false);
        return go;
    }

    // ---------------- the camera ----------------

    static FollowTarget BuildCameraRig(GameSceneParts scene)
    {
        var rig = new GameObject("CameraRig");
        rig.transform.position = scene.Hero.transform.position;
        var cam = scene.Camera.transform;
        // The camera's earlier world pose is dropped here; the local position and angles set next
        // decide the view.
        cam.SetParent(rig.transform, false);
        cam.localPosition = NormalViewPosition;
        cam.localEulerAngles = FollowTarget.NormalRotation;
        // What stands between the camera and the hero fades while it is in the way.
        scene.Camera.focus = scene.Hero.transform;
        var follow = rig.AddComponent<FollowTarget>();
        follow.target = scene.Hero.transform;
        follow.mainCamera = scene.Camera;
        follow.cameraPosition = ThirdPersonPosition;
        follow.zoomCameraPos = CloseUpPosition;
        follow.zoomCameraPosTPS = CloseUpThirdPersonPosition;
        return follow;
    }

    // ---------------- the stick ----------------

    static DynamicJoystick BuildJoystick(Canvas canvas)
    {
        // The touch area: the lower part of the screen, drawn as nothing.
        var area = UIElements.Element("Joystick", canvas, Vector2.Zero, new Vector2(1f, 0.62f), Vector2.Zero, Vector2.Zero);
        // Though invisible, the area must block the pointer, because that is how it receives the
        // touches. The pictures inside it do not, so a press on the ring or knob still reaches the
        // area.
        UIElements.Picture(area, null, Color.Clear, blocksPointer: true);

        var bgRect = UIElements.Element("Background", area, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(340f, 340f));
        UIElements.Picture(bgRect, Sprites.Circle, new Color(0.1f, 0.12f, 0.18f, 0.28f), blocksPointer: false);
        bgRect.gameObject.AddComponent<LabelKeepOut>();
        UIElements.Picture(UIElements.Filling("Ring", bgRect), Sprites.Ring, new Color(1f, 1f, 1f, 0.75f), blocksPointer: false);

        // Anchored to the middle of the background, the knob rests at its centre and moves along
        // with it.
        var knobRect = UIElements.Element("Handle", bgRect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        UIElements.Picture(knobRect, Sprites.Circle, new Color(1f, 1f, 1f, 0.9f), blocksPointer: false);

        // The stick component sits on the area, the one element here that takes the pointer, and
        // JoystickKeys is pointed at this same stick.
        var stick = area.gameObject.AddComponent<DynamicJoystick>();
        stick.background = bgRect;
        stick.handle = knobRect;
        area.gameObject.AddComponent<JoystickKeys>().joystick = stick;
        return stick;
    }
}
