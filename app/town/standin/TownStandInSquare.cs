/*
 * Assembles the square from primitive meshes and box colliders, all under one root object. Build
 * first asks CurrentLook for situation and time slot; that pair selects the sky and fog, the
 * colour and strength of the sun, and the glow of the lamps. Shape places parts in world space and
 * Local places them relative to a house, and both finish in Paint, while Solid adds collision to
 * the few parts that block the player. Nothing is random: a district looks the same on each build
 * under the same situation and slot.
 */
using System.Numerics;
using App.Enemies;
using App.Systems;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.Towns;

/// <summary>The stand-in district's square: paving, house fronts round it, a fountain and lamps, under the sky of the town's situation and hour.</summary>
internal static class TownStandInSquare
{
    private static readonly Color Paving = new(0.46f, 0.43f, 0.39f);
    private static readonly Color Plaster = new(0.78f, 0.72f, 0.62f);
    private static readonly Color Timber = new(0.36f, 0.25f, 0.18f);
    private static readonly Color Roof = new(0.55f, 0.24f, 0.18f);
    private static readonly Color Stone = new(0.6f, 0.6f, 0.62f);
    private static readonly Color Water = new(0.3f, 0.55f, 0.75f);
    private static readonly Color LampGlow = new(1f, 0.8f, 0.45f);

    public static void Build(SceneBuildContext context, string district)
    {
        var root = context.CreateObject("Square");
        var (situation, slot) = CurrentLook();
        ApplySky(root, situation, slot);

        var sunObject = new GameObject("Sun", root.Transform);
        sunObject.Transform.Forward = Vector3.Normalize(new Vector3(0.35f, -0.8f, -0.5f));
        var sun = sunObject.AddComponent<Light>();
        // Midnight and rain count as dark whatever the hour, so a rainy noon also gets the dim
        // bluish sun and the bright lamps.
        var dark = situation != TownSituation.Common || slot == TownTimeSlot.Night;
        sun.Color = dark ? new Color(0.55f, 0.62f, 0.85f) : new Color(1f, 0.93f, 0.8f);
        sun.Intensity = dark ? 0.45f : 1f;
        sun.Shadows = LightShadows.Soft;

        var paving = Shape(root, "Paving", Mesh.Plane, new Vector3(0f, 0f, -6f), new Vector3(3f, 1f, 3f), Paving).GameObject;
        paving.Tag = "Floor";
        // The box is in local units and the object is scaled by 3, so it covers 30 by 30. Its
        // centre lies half its thickness below zero, which puts the walking surface exactly at y
        // 0.
        Solid(paving).Size = new Vector3(10f, 0.1f, 10f);
        paving.GetComponent<BoxCollider>()!.Center = new Vector3(0f, -0.05f, 0f);

        // An unseen wall behind the arrival point: the square's open side leads nowhere yet.
        var back = new GameObject("BackBoundary", root.Transform) { Layer = LayerNumber.Field };
        // A centre at 1.5 with a height of 3 stands the wall on the ground, and its width of 30
        // matches the paving.
        back.Transform.Position = new Vector3(0f, 1.5f, 4f);
        back.Transform.LocalScale = new Vector3(30f, 3f, 0.5f);
        back.AddComponent<BoxCollider>();

        // House fronts on three sides, leaving the way the player came open.
        var roof = EnemyMeshes.Pyramid();
        // The length of the district's name shifts the pattern of house heights. With a length of
        // 6 the back row is 4.2, 5.2, 6.2, 4.2 and 5.2 high; names of equal length give equal
        // heights.
        var seed = district.Length;
        for (var i = 0; i < 5; i++)
        {
            // Centres are 5 apart and walls 4.6 wide, so the gaps are 0.4 while the 5 wide roofs
            // meet.
            House(root, roof, $"HouseBack{i}", new Vector3(-10f + (5f * i), 0f, -15f), 0f, 4.2f + ((i + seed) % 3), i);
        }

        for (var i = 0; i < 3; i++)
        {
            // A yaw of 90 turns the front, local positive z, towards positive x, and -90 does the
            // reverse, so both rows face the square. The different variant offsets give houses
            // opposite each other different wall colours.
            House(root, roof, $"HouseLeft{i}", new Vector3(-13f, 0f, -10f + (5f * i)), 90f, 4.5f + ((i + seed) % 2), i + 1);
            House(root, roof, $"HouseRight{i}", new Vector3(13f, 0f, -10f + (5f * i)), -90f, 5f - ((i + seed) % 2), i + 2);
        }

        // Scaled by the basin's 3, 0.25 and 3, this box becomes 3 wide and 0.5 high, resting on
        // the ground. The water and the column get no collider of their own.
        Solid(Shape(root, "FountainBasin", Mesh.Cylinder, new Vector3(0f, 0.25f, -9f), new Vector3(3f, 0.25f, 3f), Stone).GameObject).Size = new Vector3(1f, 2f, 1f);
        Shape(root, "FountainWater", Mesh.Cylinder, new Vector3(0f, 0.45f, -9f), new Vector3(2.6f, 0.05f, 2.6f), Water);
        Shape(root, "FountainColumn", Mesh.Cylinder, new Vector3(0f, 1.1f, -9f), new Vector3(0.35f, 0.7f, 0.35f), Stone);
        for (var i = 0; i < 4; i++)
        {
            // The first two lamps stand on the left and the last two on the right, with even
            // indexes near and odd ones far: 0 is at (-5, -4) and 3 at (5, -12).
            var x = i < 2 ? -5f : 5f;
            var z = (i % 2 == 0) ? -4f : -12f;
            Shape(root, $"LampPost{i}", Mesh.Cylinder, new Vector3(x, 1.4f, z), new Vector3(0.12f, 1.4f, 0.12f), Timber);
            var lamp = Shape(root, $"Lamp{i}", Mesh.Sphere, new Vector3(x, 2.9f, z), new Vector3(0.35f), LampGlow);
            // Paint gives each shape its own material, so this glow stays on the one lamp.
            lamp.SharedMaterial!.EmissionColor = LampGlow;
            lamp.SharedMaterial.EmissionIntensity = dark ? 2.5f : 0.6f;
        }
    }

    /// <summary>
    /// Without a town manager the square gets an ordinary noon, and the situation is not asked for.
    /// </summary>
    private static (TownSituation Situation, TownTimeSlot Slot) CurrentLook()
    {
        var town = GameMaster.Instance.TownSituationManagerOrNone;
        return town is null ? (TownSituation.Common, TownTimeSlot.Noon) : (TownSituationManager.GetSituationType(), town.CurrentTownTimeSlot);
    }

    /// <summary>
    /// The arms are tried in order, so midnight and rain win over the time slot: a rainy night gets
    /// the rainy sky, and the night sky appears only in the ordinary town.
    /// </summary>
    private static void ApplySky(GameObject root, TownSituation situation, TownTimeSlot slot)
    {
        var look = root.AddComponent<SceneRenderSettings>().Settings;
        (look.Sky, look.AmbientColor, look.FogColor) = (situation, slot) switch
        {
            (TownSituation.MidNight, _) => (new SkyLook(new Color(0.02f, 0.02f, 0.07f), new Color(0.1f, 0.08f, 0.2f), new Color(0.05f, 0.05f, 0.08f), 0.1f), new Color(0.16f, 0.16f, 0.26f), new Color(0.08f, 0.07f, 0.16f)),
            (TownSituation.Rainy, _) => (new SkyLook(new Color(0.3f, 0.33f, 0.38f), new Color(0.5f, 0.53f, 0.57f), new Color(0.3f, 0.3f, 0.32f), 0.1f), new Color(0.34f, 0.36f, 0.4f), new Color(0.45f, 0.48f, 0.52f)),
            (_, TownTimeSlot.Night) => (new SkyLook(new Color(0.04f, 0.06f, 0.16f), new Color(0.18f, 0.2f, 0.36f), new Color(0.08f, 0.08f, 0.12f), 0.2f), new Color(0.2f, 0.22f, 0.32f), new Color(0.12f, 0.14f, 0.24f)),
            _ => (new SkyLook(new Color(0.32f, 0.55f, 0.9f), new Color(0.78f, 0.86f, 0.95f), new Color(0.45f, 0.42f, 0.38f)), new Color(0.48f, 0.5f, 0.55f), new Color(0.75f, 0.82f, 0.9f)),
        };
        look.Fog = true;
        look.FogMode = FogMode.Exponential;
        // With exponential fog, at a distance of 20 about 37 percent of a surface's colour remains
        // in rain (density 0.05) and about 74 percent otherwise.
        look.FogDensity = situation == TownSituation.Rainy ? 0.05f : 0.015f;
    }

    /// <summary>
    /// The house's origin is on the ground at its centre, and its parts are placed relative to it,
    /// so position and yaw move them together. Only the walls are solid.
    /// </summary>
    private static void House(GameObject root, Mesh roof, string name, Vector3 position, float yaw, float height, int variant)
    {
        var house = new GameObject(name, root.Transform);
        house.Transform.Position = position;
        house.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
        var wall = variant % 2 == 0 ? Plaster : new Color(0.7f, 0.66f, 0.58f);
        Solid(Local(house, "Walls", Mesh.Box, new Vector3(0f, height / 2f, 0f), new Vector3(4.6f, height, 3f), wall).GameObject);
        Local(house, "Roof", roof, new Vector3(0f, height + 0.8f, 0f), new Vector3(5f, 1.6f, 3.4f), Roof);
        // The wall's front is at z 1.5; a centre at 1.52 lets the thin door and window stand out
        // slightly, so their faces don't coincide with the wall.
        Local(house, "Door", Mesh.Box, new Vector3(-1f, 1f, 1.52f), new Vector3(0.9f, 2f, 0.05f), Timber);
        Local(house, "Window", Mesh.Box, new Vector3(1f, height * 0.6f, 1.52f), new Vector3(1f, 0.9f, 0.05f), new Color(0.25f, 0.3f, 0.38f));
    }

    // Solid to walk against: on the level's own layer, a box round the object's shape.
    private static BoxCollider Solid(GameObject go)
    {
        go.Layer = LayerNumber.Field;
        return go.AddComponent<BoxCollider>();
    }

    private static MeshRenderer Local(GameObject parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        return Paint(go, name, mesh, color);
    }

    /// <summary>
    /// Takes a world position, unlike Local; the two agree only while the parent is unmoved and
    /// unrotated.
    /// </summary>
    private static MeshRenderer Shape(GameObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return Paint(go, name, mesh, color);
    }

    private static MeshRenderer Paint(GameObject go, string name, Mesh mesh, Color color)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A new material for every part: changing one part's colour or glow leaves the others
        // alone.
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        return renderer;
    }
}
