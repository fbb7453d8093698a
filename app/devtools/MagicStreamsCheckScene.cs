/*
 * Builds the whole scene in one pass and leaves the running of it to MagicStreamsCheckCaster.
 * BuildField lays out the ground, obstacles, targets, enemy and shield and returns references to
 * them in a MagicStreamsCheckField; PlayerMuzzle makes the hand, and Build wires both into the
 * caster before switching it on. The range runs from the hand near the origin towards -Z, in
 * metres. The caster's script repeats many of these positions as literal aim points and camera
 * views, so moving a target, the ramp or the shield here means changing the script as well.
 */
using System.Numerics;
using App.Damages;
using App.Magics;
using App.Magics.Reticles;
using App.Systems;
using App.Systems.Audio;
using App.Utilities.Extensions.Chronos;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// The developer's check of the streams, the wave, the explosion and the wall: a field at dusk with a stone wall, a
/// ramp up to a platform, target posts, an enemy caster and a parrying shield. A scripted caster fires each magic in
/// turn at gauntlet level 3, over and over, and the camera moves to watch each.
/// </summary>
public static class MagicStreamsCheckScene
{
    public const string Name = "MagicStreamsCheck";

    /// <summary>
    /// The caster shifts the hand from this point for the line shots and puts it back afterwards,
    /// and the head point that enemies aim at is an offset from it.
    /// </summary>
    public static readonly Vector3 HandPosition = new(0f, 1.35f, 0f);

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Engine.Clocks.RegisterGlobalClocks();
        var sounds = CueSheetLoader.For(context.Engine);
        foreach (var sheet in (CueSheet[])[CueSheet.FireBall, CueSheet.Magic_SpreadShot, CueSheet.Magic_MachinegunShot, CueSheet.Magic_Common, CueSheet.Magic_Wall, CueSheet.Magic_Explosion])
        {
            sounds.LoadCueSheetBy(sheet);
        }

        var camera = context.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.04f, 0.05f, 0.1f);
        camera.AddComponent<AudioListener>();

        // The enemy's magics aim at the player's head: the check's is a point above the hand.
        var head = context.CreateObject("Player Head");
        head.Transform.Position = HandPosition + new Vector3(0.2f, 0.3f, 0.2f);
        context.CreateObject("Player Head Store").AddComponent<App.Players.Avatars.PlayerHeadColliderStore>().PlayerHeadColliderTransform = head.Transform;

        CheckLight.Create(context, "Moon", new Vector3(0.4f, -1f, -0.5f), new Color(0.55f, 0.6f, 0.85f), 0.45f);

        var field = BuildField(context);
        var caster = context.CreateObject("Caster");
        // The object stays inactive while its properties are filled, so that Start cannot run too
        // early: it throws without a field and hands the muzzles to the emitters. It is switched
        // on only when everything is wired.
        caster.SetActive(false);
        var script = caster.AddComponent<MagicStreamsCheckCaster>();
        script.Camera = camera.Transform;
        script.Field = field;
        script.Muzzle = PlayerMuzzle(context, camera.Transform);
        script.EnemyMuzzle = context.CreateObject("Enemy Muzzle").AddComponent<MagicMuzzle>();
        // The script only turns the enemy's muzzle and never moves it, so this position holds for
        // the whole run.
        script.EnemyMuzzle.Transform.Position = field.EnemyHand;
        var caption = CheckCaption.Create(context);
        script.Caption = caption;
        caster.SetActive(true);
    }

    // The ground, the wall, the ramp and its platform, the targets, the enemy with its point and the shield.
    private static MagicStreamsCheckField BuildField(SceneBuildContext context)
    {
        var floor = MagicCheckScene.Solid(context, "Floor", Mesh.Plane, new Vector3(0f, 0f, -6f), new Vector3(2f, 1f, 2.2f), new Color(0.15f, 0.16f, 0.21f));
        floor.Tag = TagName.Floor;
        floor.Layer = LayerNumber.Field;
        // The box is given in the floor's own space. The scale of 2 by 2.2 turns 10 by 10 into 20
        // by 22 m, and the centre at -0.5 puts the top face at y = 0, the height the posts stand
        // on.
        var floorBox = floor.AddComponent<BoxCollider>();
        floorBox.Center = new Vector3(0f, -0.5f, 0f);
        floorBox.Size = new Vector3(10f, 1f, 10f);

        var wall = MagicCheckScene.Solid(context, "Wall", Mesh.Box, new Vector3(-1f, 1.5f, -14f), new Vector3(9f, 3f, 0.5f), new Color(0.33f, 0.31f, 0.34f));
        wall.Layer = LayerNumber.Field;
        wall.AddComponent<BoxCollider>();

        // A ramp of 25 degrees up to a platform 1.2 m high, on the right.
        var angle = 25f * MathF.PI / 180f;
        // The ground length of the slope: 1.2 / tan 25° is about 2.57 m, so the surface climbs
        // from y = 0 at z = -4 to y = 1.2 at about z = -6.57.
        var run = 1.2f / MathF.Tan(angle);
        // Despite the name this is the middle of the sloping surface, at half the height and half
        // the run.
        var rampTop = new Vector3(3f, 0.6f, -4f - (run / 2f));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        // The box is positioned by its centre, so it is moved back along the slope's normal by
        // 0.1, half its thickness, to bring its top face onto the slope. Its length is run / cos
        // 25°, about 2.84 m, plus 0.3 that overruns both ends by 0.15 and leaves no gap at the
        // ground or the platform.
        var ramp = MagicCheckScene.Solid(context, "Ramp", Mesh.Box, rampTop - (Vector3.Transform(Vector3.UnitY, rotation) * 0.1f), new Vector3(2f, 0.2f, (run / MathF.Cos(angle)) + 0.3f), new Color(0.3f, 0.27f, 0.24f));
        ramp.Transform.Rotation = rotation;
        ramp.Tag = TagName.Floor;
        ramp.Layer = LayerNumber.Field;
        ramp.AddComponent<BoxCollider>();
        // The platform is 3 m deep, so its centre lies 1.5 m beyond the end of the ramp, at about
        // z = -8.07, and its near edge meets the slope. Both heights are 1.2 and have to change
        // together.
        var platformZ = -4f - run - 1.5f;
        var platform = MagicCheckScene.Solid(context, "Platform", Mesh.Box, new Vector3(3f, 0.6f, platformZ), new Vector3(2f, 1.2f, 3f), new Color(0.3f, 0.27f, 0.24f));
        platform.Tag = TagName.Floor;
        platform.Layer = LayerNumber.Field;
        platform.AddComponent<BoxCollider>();

        var fan = new[] { Target(context, new Vector3(-1.9f, 0f, -5f)), Target(context, new Vector3(-0.8f, 0f, -5.4f)), Target(context, new Vector3(0.3f, 0f, -5f)) };
        var onPlatform = Target(context, new Vector3(3f, 1.2f, platformZ + 0.4f), onPost: false);
        var cluster = new[] { Target(context, new Vector3(-1.6f, 0f, -10f)), Target(context, new Vector3(-0.6f, 0f, -10.6f)), Target(context, new Vector3(0.3f, 0f, -9.8f)) };

        var enemyBody = MagicCheckScene.Solid(context, "Enemy", Mesh.Capsule, new Vector3(-4f, 0.9f, -11f), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.45f, 0.2f, 0.35f));
        enemyBody.Layer = LayerNumber.Enemy;
        enemyBody.AddComponent<CapsuleCollider>();
        var enemyPoint = enemyBody.AddComponent<DamageablePoint>();
        // The counter must sit on the same object as the enemy's point, because the caster finds
        // it through EnemyPoint.GetComponent for the parry segment.
        enemyBody.AddComponent<MagicStreamsCheckTarget>().Point = enemyPoint;

        var shield = MagicCheckScene.Solid(context, "Shield", Mesh.Cylinder, new Vector3(-4f, 1.3f, -6.5f), new Vector3(1.1f, 0.04f, 1.1f), new Color(0.55f, 0.75f, 1f, 0.5f));
        // A quarter turn about X lays the cylinder's axis along Z, so the flat face of the disc
        // looks towards the enemy. Its local Y is then the thickness, and the box height of 2
        // times the scale of 0.04 gives 0.08 m.
        shield.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        shield.Layer = LayerNumber.PlayerEquipment;
        var shieldBox = shield.AddComponent<BoxCollider>();
        shieldBox.Size = new Vector3(1f, 2f, 1f);
        var guard = shield.AddComponent<MagicStreamsCheckShield>();

        // The enemy's hand is 0.6 m in front of its body's centre, on the side of the shield, so
        // its shots start outside the capsule.
        return new MagicStreamsCheckField(fan, onPlatform, cluster, enemyPoint, guard, new Vector3(-4f, 1.4f, -10.4f), wall.Transform.Position, new Vector3(3f, 1.2f, platformZ));
    }

    // A red ball on a post that magics pass, or on the ground where a wave reaches it.
    private static MagicStreamsCheckTarget Target(SceneBuildContext context, Vector3 foot, bool onPost = true)
    {
        if (onPost)
        {
            // The post is centred 0.45 above the foot with a scale of 0.45, and its box is 2 high
            // in local units, so it reaches from the foot to 0.9 m.
            var post = MagicCheckScene.Solid(context, "Target Post", Mesh.Cylinder, foot + new Vector3(0f, 0.45f, 0f), new Vector3(0.25f, 0.45f, 0.25f), new Color(0.4f, 0.27f, 0.18f));
            post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
            post.Layer = LayerNumber.Field;
            post.Tag = TagName.IgnoreByMagic;
        }

        // On a post the ball's centre is at 1.15, and with a radius of 0.25 it rests on the post's
        // top at 0.9. Without one the centre is at 0.3, leaving 0.05 m below the ball.
        var target = MagicCheckScene.Solid(context, "Target", Mesh.Sphere, foot + new Vector3(0f, onPost ? 1.15f : 0.3f, 0f), new Vector3(0.5f), new Color(0.75f, 0.2f, 0.22f));
        target.Layer = LayerNumber.Enemy;
        // The radius is in local units: 0.5 times the scale of 0.5 gives 0.25 m.
        target.AddComponent<SphereCollider>().Radius = 0.5f;
        var point = target.AddComponent<DamageablePoint>();
        var check = target.AddComponent<MagicStreamsCheckTarget>();
        // Set during the build, ahead of the target's Start, which subscribes to the point.
        check.Point = point;
        return check;
    }

    // The player's hand, carried by its muzzle, with the enemies' line and lock-on reticles and the check's changeable one.
    private static MagicMuzzle PlayerMuzzle(SceneBuildContext context, Transform camera)
    {
        var muzzleObject = context.CreateObject("Muzzle");
        var palm = MagicCheckScene.Solid(context, "Hand", Mesh.Sphere, new Vector3(0f, -0.12f, 0.12f), new Vector3(0.16f), new Color(0.85f, 0.72f, 0.6f));
        palm.Layer = LayerNumber.Player;
        // As a child of the muzzle the palm follows each turn and move the script gives the hand.
        // The local position is set after parenting, so it is an offset from the muzzle, not a
        // place in the world.
        palm.Transform.SetParent(muzzleObject.Transform, worldPositionStays: false);
        palm.Transform.LocalPosition = new Vector3(0f, -0.12f, 0.12f);
        muzzleObject.Transform.Position = HandPosition;
        var muzzle = muzzleObject.AddComponent<MagicMuzzle>();
        var reticles = muzzleObject.AddComponent<MagicReticleManager>();
        reticles.LineMagicReticle = muzzleObject.AddComponent<NPCLineMagicReticle>();
        reticles.LockOnMagicReticle = muzzleObject.AddComponent<NPCLockOnMagicReticle>();
        reticles.ChangableByMagicReticle = muzzleObject.AddComponent<MagicStreamsCheckReticle>();
        reticles.Initialize(camera);
        muzzle.ReticleManager = reticles;
        return muzzle;
    }
}

/// <summary>What the check's caster aims at.</summary>
public sealed record MagicStreamsCheckField(
    MagicStreamsCheckTarget[] Fan,
    MagicStreamsCheckTarget OnPlatform,
    MagicStreamsCheckTarget[] Cluster,
    DamageablePoint EnemyPoint,
    MagicStreamsCheckShield Shield,
    Vector3 EnemyHand,
    Vector3 Wall,
    Vector3 Platform);
