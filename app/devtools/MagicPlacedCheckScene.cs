/*
 * Builds the grounds for MagicPlacedCheckCaster: floor, pillars, a head carrying a hand and
 * muzzle, and seven dummies. Sounds and clocks come first and the caster last, filled in while
 * inactive. DummyPlaces ties scene and script together: its order gives the dummies their indices,
 * and the caster uses the same list to put them back each round. RangeReticles supplies the
 * muzzle's aiming markers, and Dummy assembles one target from body, torso and head.
 */
using System.Numerics;
using App.Damages;
using App.Magics;
using App.Magics.Reticles;
using App.Systems;
using App.Systems.Audio;
using App.Utilities.Extensions.Chronos;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// The developer's check of the placed and thrown magics: a scripted player throws icicle mines that a walking dummy
/// springs, an ice bottle whose turret shoots at two dummies, a molotov into a group, then charges a thunder dome among
/// the dummies around them, over and over. Evening light, so the glow of the magic reads.
/// </summary>
public static class MagicPlacedCheckScene
{
    public const string Name = "MagicPlacedCheck";

    /// <summary>Where the player stands, and the height of their eyes.</summary>
    public static readonly Vector3 Feet = new(0f, 0f, 3f);

    public const float EyeHeight = 1.6f;

    /// <summary>The area magics' ground marker, as the player's avatar places it.</summary>
    public const string RangeReticleAddress = "prefabs/magic/reticles/RangeReticle";

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Engine.Clocks.RegisterGlobalClocks();
        var sounds = CueSheetLoader.For(context.Engine);
        foreach (var sheet in new[] { CueSheet.Magic_SlowTrap, CueSheet.Magic_Common, CueSheet.Magic_Iceturret, CueSheet.MolotovCocktail, CueSheet.ThunderDome })
        {
            sounds.LoadCueSheetBy(sheet);
        }

        context.Engine.Rendering.Settings.AmbientColor = new Color(0.3f, 0.32f, 0.4f);
        // No position is set here, since the caster moves the camera every frame or places it for
        // the spectator view.
        var camera = context.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        var lens = camera.AddComponent<Camera>();
        lens.BackgroundColor = new Color(0.08f, 0.09f, 0.16f);
        lens.FieldOfView = 70f;
        camera.AddComponent<AudioListener>();

        CheckLight.Create(context, "Moon", new Vector3(0.35f, -1f, -0.6f), new Color(0.7f, 0.72f, 0.9f), 0.6f);

        var floor = MagicCheckScene.Solid(context, "Floor", Mesh.Plane, new Vector3(0f, 0f, -3f), new Vector3(2.4f, 1f, 2.4f), new Color(0.23f, 0.24f, 0.27f));
        floor.Tag = TagName.Floor;
        floor.Layer = LayerNumber.Field;
        // The visible plane has no collider; this slab carries it. It is 0.2 thick and centred at
        // -0.1, so its top lies at height 0, level with the plane.
        var slabObject = context.CreateObject("FloorSlab");
        slabObject.Tag = TagName.Floor;
        slabObject.Layer = LayerNumber.Field;
        slabObject.Transform.Position = new Vector3(0f, -0.1f, -3f);
        var slab = slabObject.AddComponent<BoxCollider>();
        slab.Size = new Vector3(24f, 0.2f, 24f);
        for (var i = 0; i < 5; i++)
        {
            // Five pillars at x = -7, -3.5, 0, 3.5 and 7, in a row behind the dummies.
            var x = -7f + (i * 3.5f);
            var pillar = MagicCheckScene.Solid(context, "Pillar" + i, Mesh.Cylinder, new Vector3(x, 1.6f, -12f), new Vector3(0.7f, 1.6f, 0.7f), new Color(0.36f, 0.34f, 0.38f));
            pillar.Layer = LayerNumber.Field;
            // In the pillar's own units; scaled by 1.6 it is 3.2 high, from the floor up.
            pillar.AddComponent<CapsuleCollider>().Height = 2f;
        }

        var head = context.CreateObject("Head");
        head.Transform.Position = Feet + new Vector3(0f, EyeHeight, 0f);
        // A child of the head, so hand, palm and emit point follow when the script turns the head
        // to aim. Negative z is forward, which puts the hand to the right, below and in front of
        // the eyes.
        var muzzleObject = new GameObject("Hand", head.Transform);
        muzzleObject.Transform.LocalPosition = new Vector3(0.28f, -0.38f, -0.35f);
        var palm = new GameObject("Palm", muzzleObject.Transform);
        palm.Transform.LocalScale = new Vector3(0.12f);
        var hand = palm.AddComponent<MeshRenderer>();
        hand.Mesh = Mesh.Sphere;
        hand.SharedMaterial = new Material { Name = "Hand", Color = new Color(0.85f, 0.72f, 0.6f) };
        var emitPoint = new GameObject("EmitPoint", muzzleObject.Transform);
        // Magic leaves a little ahead of the hand, not from inside the palm.
        emitPoint.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.12f);
        var muzzle = muzzleObject.AddComponent<MagicMuzzle>();
        muzzle.EmitByTransform = emitPoint.Transform;
        muzzle.ReticleManager = RangeReticles(context, muzzleObject);

        var caption = CheckCaption.Create(context);

        var caster = context.CreateObject("Caster");
        // Start needs the head and the muzzle, so the object stays inactive until all the
        // properties are set.
        caster.SetActive(false);
        var script = caster.AddComponent<MagicPlacedCheckCaster>();
        script.Head = head.Transform;
        script.Camera = camera.Transform;
        script.Muzzle = muzzle;
        script.Caption = caption;
        // Created in the order of DummyPlaces. The caster relies on it: index 0 walks, and dummy i
        // returns to place i.
        script.Dummies = [.. DummyPlaces.Select((p, i) => Dummy(context, "Dummy" + i, p))];
        caster.SetActive(true);
    }

    /// <summary>Where the dummies start: the walker, the two the turret shoots, the group for the fire, the two near the player.</summary>
    public static IReadOnlyList<Vector3> DummyPlaces { get; } =
    [
        new(-6f, 0f, -2.0f),
        new(-2.6f, 0f, -7f),
        new(2.8f, 0f, -7.5f),
        new(-0.8f, 0f, -5.2f),
        new(0.4f, 0f, -5.8f),
        new(1.8f, 0f, 1.2f),
        new(-1.9f, 0f, 1.6f),
    ];

    private static MagicReticleManager RangeReticles(SceneBuildContext context, GameObject hand)
    {
        var manager = hand.AddComponent<MagicReticleManager>();
        // The manager gets an NPC reticle for the line, lock-on and changeable kinds. Only the
        // range kind uses a marker from a prefab.
        manager.LineMagicReticle = hand.AddComponent<NPCLineMagicReticle>();
        manager.LockOnMagicReticle = hand.AddComponent<NPCLockOnMagicReticle>();
        manager.ChangableByMagicReticle = hand.AddComponent<NPCChangableByMagicReticle>();

        // The avatar's own range marker, on the floor under the hand, growing with the charge.
        GameObject marker;
        // The prefab handle is needed only for the copy and is released right after it; the marker
        // stays in the scene.
        using (var prefab = context.Engine.Assets.Load<Prefab>(RangeReticleAddress))
        {
            marker = EngineObject.Instantiate(prefab.Asset);
        }

        // Just above the floor, so it is not hidden in it, at (0.28, 0.02, 2.65). It is not a
        // child of the hand and so keeps this place when the head turns.
        marker.Transform.Position = Feet + new Vector3(0.28f, 0.02f, -0.35f);
        // Stops the build with the prefab's address if the component is missing, instead of
        // leaving the manager without a range reticle.
        manager.RangeMagicReticle = marker.GetComponent<RangeMagicReticle>()
            ?? throw new InvalidOperationException($"The range reticle '{RangeReticleAddress}' has no RangeMagicReticle on its root.");
        return manager;
    }

    private static MagicPlacedCheckDummy Dummy(SceneBuildContext context, string name, Vector3 at)
    {
        // The root sits on the floor and is what walks; everything else hangs below it.
        var root = context.CreateObject(name);
        root.Transform.Position = at;
        var dummy = root.AddComponent<MagicPlacedCheckDummy>();
        var body = new GameObject("Body", root.Transform) { Layer = LayerNumber.Enemy };
        // Centred at 0.85, the 1.6 high capsule reaches from 0.05 to 1.65 above the floor. The
        // body holds both the collider and the damage point, on the enemy layer.
        body.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        var collider = body.AddComponent<CapsuleCollider>();
        collider.Radius = 0.28f;
        collider.Height = 1.6f;
        dummy.Point = body.AddComponent<DamageablePoint>();
        // A separate child, so that its flattening scale shapes the mesh but leaves the body's
        // collider alone.
        var torso = new GameObject("Torso", body.Transform);
        torso.Transform.LocalScale = new Vector3(0.5f, 0.62f, 0.5f);
        dummy.BodyRenderer = torso.AddComponent<MeshRenderer>();
        dummy.BodyRenderer.Mesh = Mesh.Capsule;
        dummy.BodyRenderer.SharedMaterial = new Material { Name = name, Color = dummy.BaseColor };
        // Solid places in world coordinates, so the head is put at its final spot first and then
        // attached with its world position kept. From then on it moves with the root. It is not
        // the BodyRenderer, so hits and frost do not recolour it.
        var headBall = MagicCheckScene.Solid(context, name + "Head", Mesh.Sphere, at + new Vector3(0f, 1.72f, 0f), new Vector3(0.3f), new Color(0.7f, 0.6f, 0.45f));
        headBall.Transform.SetParent(root.Transform, worldPositionStays: true);
        return dummy;
    }
}
