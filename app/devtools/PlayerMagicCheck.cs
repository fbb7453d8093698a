/*
 * Builds a firing range in code and hands it to a director that plays it. Build registers the
 * clocks, loads the sound sheets, places the head, light, floor, wall and target, then makes the
 * hand with its muzzle, reticles and cartridges through the private helpers. The director gets
 * what it needs by property, and its object is switched on last, so its script does not start
 * against a half-built range. The class keeps no state after Build returns, but the director goes
 * on reading its position fields while it runs.
 */
using System.Numerics;
using App.Damages;
using App.Magics;
using App.Magics.Reticles;
using App.Players.Avatars;
using App.Players.Avatars.Cartridges;
using App.Systems;
using App.Systems.Audio;
using App.Utilities.Extensions.Chronos;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// The developer's check of the player's magic: a desktop head with the gauntlet hand low at its right, whose muzzle
/// and reticles follow the crosshair, on a range with a training post and a stone wall. A script fires the primary
/// magic light and charged, fires a homing volley at the post, switches skills, runs the cartridges dry and reloads.
/// </summary>
public static class PlayerMagicCheck
{
    public const string Name = "PlayerMagicCheck";
    public const string Flag = "--player-magic-check";

    /// <summary>Where the gauntlet hand sits in the head's frame.</summary>
    public static readonly Vector3 HandOffset = new(0.3f, -0.32f, -0.55f);

    /// <summary>
    /// Centre of the target sphere and also the point the director's script looks at, so changing
    /// it moves target and aim together.
    /// </summary>
    public static readonly Vector3 PostPosition = new(1.2f, 1.3f, -9f);

    /// <summary>The ground a little ahead, where the check looks while it brings a dome down round the hand.</summary>
    public static readonly Vector3 NearPosition = new(0.3f, 0f, -3f);

    // The sheets of the magics the showcase equips, besides the first loadout's.
    private static readonly CueSheet[] MagicCueSheets =
    [
        CueSheet.Magic_Explosion, CueSheet.Magic_GrenadeShot, CueSheet.Magic_LineShot, CueSheet.Magic_SpreadShot, CueSheet.Magic_MachinegunShot,
        CueSheet.Magic_VolumeShot, CueSheet.Magic_Wall, CueSheet.Magic_SlowTrap, CueSheet.Magic_Iceturret, CueSheet.MolotovCocktail, CueSheet.ThunderDome,
    ];

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Engine.Clocks.RegisterGlobalClocks();
        var cues = CueSheetLoader.For(context.Engine);
        cues.LoadCueSheetBy(CueSheet.FireBall);
        cues.LoadCueSheetBy(CueSheet.Magic_Homing);
        cues.LoadCueSheetBy(CueSheet.Magic_Common);
        cues.LoadCueSheetBy(CueSheet.Battle);
        // The sheets for the later loadouts are loaded up front as well, because the director
        // changes loadouts without loading any sound.
        foreach (var sheet in MagicCueSheets)
        {
            cues.LoadCueSheetBy(sheet);
        }

        var head = context.CreateObject("Head");
        head.Tag = Camera.MainCameraTag;
        head.Transform.Position = new Vector3(0f, 1.6f, 0f);
        head.AddComponent<Camera>().BackgroundColor = new Color(0.05f, 0.06f, 0.12f);
        head.AddComponent<AudioListener>();

        CheckLight.Create(context, "Moon", new Vector3(0.3f, -1f, -0.6f), new Color(0.6f, 0.65f, 0.9f), 0.55f);

        var floor = MagicCheckScene.Solid(context, "Floor", Mesh.Plane, new Vector3(0f, 0f, -7f), new Vector3(1.6f, 1f, 1.8f), new Color(0.16f, 0.17f, 0.22f));
        floor.Layer = LayerNumber.Field;
        floor.Tag = TagName.Floor;
        // The size is scaled by the object: 10 by 10 under 1.6 by 1.8 covers 16 by 18, from z 2
        // behind the head to z -16 beyond the wall.
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.02f, 10f);
        var wall = MagicCheckScene.Solid(context, "Wall", Mesh.Box, new Vector3(-1.6f, 1.5f, -12f), new Vector3(5f, 3f, 0.5f), new Color(0.33f, 0.31f, 0.34f));
        wall.Layer = LayerNumber.Field;
        wall.AddComponent<BoxCollider>();
        var post = MagicCheckScene.Solid(context, "Training Post", Mesh.Cylinder, PostPosition - new Vector3(0f, 0.7f, 0f), new Vector3(0.3f, 0.6f, 0.3f), new Color(0.42f, 0.28f, 0.18f));
        // The size is local: a height of 2 at scale 0.6 gives 1.2, so the box runs from the floor
        // to y 1.2 and overlaps the foot of the target sphere, which begins at y 1.0.
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var dummy = MagicCheckScene.Solid(context, "Training Dummy", Mesh.Sphere, PostPosition, new Vector3(0.6f), new Color(0.75f, 0.22f, 0.22f));
        dummy.Layer = LayerNumber.Enemy;
        dummy.AddComponent<SphereCollider>().Radius = 0.5f;
        // The director's hit count comes from this point alone; the post and the wall are given
        // none.
        var target = dummy.AddComponent<DamageablePoint>();

        var hand = MagicCheckScene.Solid(context, "Gauntlet Hand", Mesh.Sphere, Vector3.Zero, new Vector3(0.07f), new Color(0.55f, 0.6f, 0.75f));
        var muzzle = context.CreateObject("Gauntlet Muzzle").AddComponent<MagicMuzzle>();
        muzzle.Transform.SetParent(hand.Transform, worldPositionStays: false);
        // Cancels the hand's scale: 0.07 times 1/0.07 leaves the muzzle, and the reticle markers
        // parented to it, at a world scale of 1.
        muzzle.Transform.LocalScale = new Vector3(1f / 0.07f);
        var reticles = Reticles(context, muzzle, head.Transform);

        var caption = CheckCaption.Create(context, 20f);

        var director = context.CreateObject("Director");
        // Kept inactive until the properties are set, because the director's Start reads them and
        // throws when the muzzle, hand or head is missing.
        director.SetActive(false);
        var script = director.AddComponent<PlayerMagicCheckDirector>();
        script.Head = head.Transform;
        script.Hand = hand.Transform;
        script.Muzzle = muzzle;
        script.Reticles = reticles;
        script.Target = target;
        script.Caption = caption;
        script.Cartridges = Gauntlet(context, hand.Transform);
        director.SetActive(true);
    }

    private static MagicReticleManager Reticles(SceneBuildContext context, MagicMuzzle muzzle, Transform head)
    {
        // The reticles share the muzzle's object, so they move with the aim. They are assigned to
        // the manager before Initialize runs, and the muzzle receives the manager only once it is
        // complete.
        var go = muzzle.GameObject;
        var manager = go.AddComponent<MagicReticleManager>();
        var line = go.AddComponent<PlayerLineMagicReticle>();
        line.LineRenderer = context.CreateObject("Aim Line").AddComponent<LineRenderer>();
        line.LineRenderer.Color = new Color(0.6f, 0.95f, 1f, 0.8f);
        line.CenterReticle = Image(context, "Aim Centre", new Color(0.7f, 1f, 1f), go.Transform);
        line.FollowReticle = Image(context, "Aim Follow", new Color(0.4f, 0.8f, 1f, 0.6f), go.Transform);
        // One mask serves the three reticles, so they agree on what can be aimed at. The
        // director's crosshair ray builds its mask from the same two layers; a change here has to
        // be made there too.
        line.TargetLayerMask = LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Player, LayerNumber.PlayerEquipment);
        line.IsPcInputMode = true;
        line.ImageScale = 0.05f;
        var lockOn = go.AddComponent<PlayerLockOnMagicReticle>();
        lockOn.FollowReticle = Image(context, "Lock Follow", new Color(0.5f, 0.9f, 1f), go.Transform);
        lockOn.LockOnReticle = Image(context, "Lock On", new Color(1f, 0.35f, 0.3f, 0.85f), go.Transform);
        lockOn.TargetLayerMask = line.TargetLayerMask;
        lockOn.ImageScale = 0.035f;
        var changable = go.AddComponent<PlayerChangableByMagicReticle>();
        changable.TargetLayerMask = line.TargetLayerMask;
        manager.LineMagicReticle = line;
        manager.LockOnMagicReticle = lockOn;
        manager.ChangableByMagicReticle = changable;
        manager.Initialize(head);
        muzzle.ReticleManager = manager;
        return manager;
    }

    // A flat ring-like marker: a thin disc facing its forward, so it faces the head once turned to it.
    private static GameObject Image(SceneBuildContext context, string name, Color color, Transform parent)
    {
        var go = context.CreateObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        // The flattening sits on a child, so the marker object keeps an even scale and can be
        // turned or resized without distorting the disc.
        var disc = context.CreateObject(name + " Disc");
        disc.Transform.SetParent(go.Transform, worldPositionStays: false);
        disc.Transform.LocalScale = new Vector3(1f, 1f, 0.05f);
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Sphere;
        renderer.SharedMaterial = new Material { Name = name, Color = color, EmissionColor = color };
        go.SetActive(false);
        return go;
    }

    private static HandCartridgesManagerProvider Gauntlet(SceneBuildContext context, Transform hand)
    {
        // The cartridge list and UseCartridge are set before Initialize is called. The provider is
        // returned rather than the manager, since that is what the director passes on to the
        // avatar's components.
        var gauntlet = context.CreateObject("Gauntlet");
        gauntlet.Transform.SetParent(hand, worldPositionStays: false);
        var manager = gauntlet.AddComponent<HandCartridgesManager>();
        // Six cartridges, the same number as the primary presses in the director's loop that runs
        // them dry, so a change to one calls for a look at the other.
        manager.Cartridges = [.. Enumerable.Range(0, 6).Select(i =>
        {
            var cartridge = context.CreateObject("Cartridge " + i);
            cartridge.Transform.SetParent(gauntlet.Transform, worldPositionStays: false);
            return cartridge.AddComponent<MagicCartridge>();
        })];
        manager.UseCartridge = false;
        manager.Initialize();
        var provider = gauntlet.AddComponent<HandCartridgesManagerProvider>();
        provider.DefaultHandCartridgesManager = manager;
        return provider;
    }
}
