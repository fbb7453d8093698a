/*
 * Builds the grounds on which MagicCheckCaster fires: a floor, a stone wall and a target on a
 * post, seen by a fixed camera from the side. Clocks and sounds are set up first, then the
 * scenery, and the caster last, because it needs the muzzle, target and caption made before it.
 * Solid makes the painted shapes here and for the placed-magic check; it adds no collider, so
 * callers attach their own.
 */
using System.Numerics;
using App.Magics;
using App.Systems;
using App.Systems.Audio;
using App.Utilities.Extensions.Chronos;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// The developer's magic check: a scripted caster charges the fire ball to full and fires it at a stone wall, then
/// turns and fires a half charge at a target post, over and over. Dusk light, so the glow of the magic reads.
/// </summary>
public static class MagicCheckScene
{
    public const string Name = "MagicCheck";

    /// <summary>
    /// The muzzle's place. Both aims of the caster lie towards negative z from here.
    /// </summary>
    public static readonly Vector3 HandPosition = new(-0.4f, 1.35f, 0f);

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Engine.Clocks.RegisterGlobalClocks();
        CueSheetLoader.For(context.Engine).LoadCueSheetBy(CueSheet.FireBall);

        var camera = context.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(2.9f, 1.9f, 1.9f);
        camera.Transform.LookAt(new Vector3(-0.5f, 1.25f, -5.2f));
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.05f, 0.06f, 0.12f);
        camera.AddComponent<AudioListener>();

        CheckLight.Create(context, "Moon", new Vector3(0.4f, -1f, -0.5f), new Color(0.55f, 0.6f, 0.85f), 0.45f);

        var floor = Solid(context, "Floor", Mesh.Plane, new Vector3(0f, 0f, -6f), new Vector3(1.6f, 1f, 1.8f), new Color(0.16f, 0.17f, 0.22f));
        // The size is in the plane's own units, so the object's scale stretches it to 16 by 18 on
        // the ground.
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.02f, 10f);
        var wall = Solid(context, "Wall", Mesh.Box, new Vector3(-0.4f, 1.5f, -11f), new Vector3(6f, 3f, 0.5f), new Color(0.33f, 0.31f, 0.34f));
        // The wall is on the field layer and the target on the enemy layer, so a hit can tell
        // scenery from something to damage.
        wall.Layer = LayerNumber.Field;
        wall.AddComponent<BoxCollider>();

        var post = Solid(context, "Target Post", Mesh.Cylinder, new Vector3(2.3f, 0.6f, -8.5f), new Vector3(0.35f, 0.6f, 0.35f), new Color(0.4f, 0.27f, 0.18f));
        // The cylinder is two units high before scaling. At scale 0.6 it is 1.2 high and, centred
        // at 0.6, stands on the floor.
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var target = Solid(context, "Target", Mesh.Sphere, new Vector3(2.3f, 1.45f, -8.5f), new Vector3(0.55f), new Color(0.75f, 0.2f, 0.22f));
        target.Layer = LayerNumber.Enemy;
        // Scaled by 0.55, the radius is 0.275, so the ball spans from 1.175 upwards and rests on
        // the post's top at 1.2.
        target.AddComponent<SphereCollider>().Radius = 0.5f;

        // Drawn slightly below and behind the muzzle, so that the charge appears in front of the
        // hand.
        var hand = Solid(context, "Hand", Mesh.Sphere, HandPosition + new Vector3(0f, -0.12f, 0.12f), new Vector3(0.16f), new Color(0.85f, 0.72f, 0.6f));
        var muzzleObject = context.CreateObject("Muzzle");
        muzzleObject.Transform.Position = HandPosition;
        var muzzle = muzzleObject.AddComponent<MagicMuzzle>();

        var caption = CheckCaption.Create(context);

        var caster = context.CreateObject("Caster");
        // Kept inactive while its properties are filled in. Start throws without a muzzle, so it
        // must not run until the object is activated at the end.
        caster.SetActive(false);
        var script = caster.AddComponent<MagicCheckCaster>();
        script.Muzzle = muzzle;
        script.Target = target.AddComponent<App.Damages.DamageablePoint>();
        script.Caption = caption;
        script.Hand = hand.Transform;
        caster.SetActive(true);
    }

    /// <summary>A plain painted shape for the check grounds.</summary>
    internal static GameObject Solid(SceneBuildContext context, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = context.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A new material per shape, so recolouring one leaves the others as they are.
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        return go;
    }
}
