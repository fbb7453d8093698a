using System.Numerics;
using App.Damages.Effects;
using App.Enemies;
using App.Magics;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Boot;
using App.Utilities.Extensions.Chronos;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Navigation;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// A developer's gallery of every enemy kind: the ordinary kinds in a front row, the bosses behind them and the dragon
/// flying at the back, each set up as in a dungeon (injected, with its health bar) and labelled with its name in the
/// current language. Their animators step through idle, walk, attack and hit.
/// Opened with "--enemy-gallery".
/// </summary>
public static class EnemyGallery
{
    public const string Name = "EnemyGallery";
    public const string Flag = "--enemy-gallery";

    private const float FrontSpacing = 2.3f;
    private const float BossRowZ = -8f;

    // Where the camera's eye is: every kind is turned a little away from it, so it shows three quarters of itself.
    private static readonly Vector3 Eye = new(0f, 6.9f, 11.4f);

    // The bosses' places in their row, left to right, and the dragon's above and behind them.
    private static readonly Dictionary<EnemiesType, Vector3> BossPlaces = new()
    {
        [EnemiesType.MakiaBoss] = new(-12.5f, 0f, BossRowZ),
        [EnemiesType.RogueBoss] = new(-8.3f, 0f, BossRowZ),
        [EnemiesType.TankImpact] = new(-4f, 0f, BossRowZ),
        [EnemiesType.Angel] = new(4f, 0f, BossRowZ),
        [EnemiesType.GuildMaster] = new(8.3f, 0f, BossRowZ),
        [EnemiesType.Uketsuke] = new(12.5f, 0f, BossRowZ),
        [EnemiesType.Dragon] = new(0f, 0f, -13f),
    };

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var engine = context.Engine;
        var assets = engine.Assets;
        engine.Clocks.RegisterGlobalClocks();
        CheckSceneLanguage.ApplySaved(engine);
        var database = EnemyDatabase.Load(assets);

        var rig = EnemyArena.Camera(context, Eye, 21f, new Color(0.36f, 0.46f, 0.62f), 55f);

        // The enemies' gateways find the magics they cast in the arena's magic database.
        EnemyArena.AddInstallers(context, rig);

        Stage(context);
        var director = context.CreateObject("Gallery Director").AddComponent<EnemyGalleryDirector>();
        var front = 0;
        // The kinds of enemy only: the database also files the Endless Dungeon's partners.
        var kinds = database.Contents.Keys.Where(static id => Enum.IsDefined((EnemiesType)id)).Order().ToArray();
        var frontCount = kinds.Count(id => !BossPlaces.ContainsKey((EnemiesType)id));
        foreach (var id in kinds)
        {
            var data = database.GetEnemyById(id)!;
            var kind = (EnemiesType)id;
            var place = BossPlaces.TryGetValue(kind, out var boss)
                ? boss
                : new Vector3((front++ - ((frontCount - 1) / 2f)) * FrontSpacing, 0f, 0f);
            director.Add(Place(context, data, kind, place));
        }
    }

    // The fly faces the eye, so its lance points at it rather than across the label of the boss behind it.
    private static float Turn(EnemiesType kind) => kind switch
    {
        EnemiesType.Dragon => 60f,
        EnemiesType.Fly => 0f,
        _ => 25f,
    };

    private static GameObject Place(SceneBuildContext context, EnemyMasterData data, EnemiesType kind, Vector3 place)
    {
        GameObject enemy;
        using (var prefab = context.Engine.Assets.Load<Prefab>(data.EnemyPrefab))
        {
            enemy = EngineObject.Instantiate(prefab.Asset);
        }

        // Flying kinds stand their agent's height above the floor. Each kind faces the eye turned by a quarter, the
        // dragon by more, so that its neck, wings and tail show.
        var lift = enemy.GetComponent<NavMeshAgent>()?.BaseOffset ?? 0f;
        enemy.Transform.Position = place + new Vector3(0f, lift, 0f);
        var toEye = Eye - place;
        var facing = MathF.Atan2(-toEye.X, -toEye.Z) * 180f / MathF.PI;
        enemy.Transform.LocalEulerAngles = new Vector3(0f, facing + Turn(kind), 0f);

        // The label stands on the floor in front of its enemy, leaning back to the eye; the dragon's hangs just under
        // it, where the eye looks for it, rather than alone in the middle of the set.
        var label = context.CreateObject($"{kind} Label");
        label.Transform.Position = place + (kind == EnemiesType.Dragon ? new Vector3(0f, lift - 1.3f, 0.8f)
            : BossPlaces.ContainsKey(kind) ? new Vector3(0f, 0.28f, 0.6f) : new Vector3(0f, 0.28f, 1.3f));
        label.Transform.LocalEulerAngles = new Vector3(kind == EnemiesType.Dragon ? -8f : -21f, 0f, 0f);
        // Farther rows get larger letters, so every name reads at about the same size.
        var size = kind == EnemiesType.Dragon ? 64f : BossPlaces.ContainsKey(kind) ? 54f : 34f;
        Text(label, data.Name ?? kind.ToString(), size, new Color(1f, 0.97f, 0.88f));
        return enemy;
    }

    private static void Text(GameObject go, string text, float size, Color color)
    {
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.FontSize = size;
        mesh.PixelsPerUnit = 100f;
        mesh.Color = color;
    }

    private static void Stage(SceneBuildContext context)
    {
        CheckLight.Create(context, "Sun", new Vector3(-0.35f, -1f, -0.55f), new Color(1f, 0.95f, 0.86f), 0.95f);

        var floor = context.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, 0f, -4f);
        floor.Transform.LocalScale = new Vector3(4.4f, 1f, 3f);
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Plane;
        renderer.SharedMaterial = new Material { Name = "Gallery Floor", Color = new Color(0.42f, 0.4f, 0.37f) };

        // A darker band under each row, so the two rows read apart.
        Band(context, "Front Band", new Vector3(0f, 0.005f, 0.2f), new Vector3(2.2f, 1f, 0.32f), new Color(0.33f, 0.31f, 0.29f));
        Band(context, "Boss Band", new Vector3(0f, 0.005f, BossRowZ), new Vector3(3.3f, 1f, 0.5f), new Color(0.3f, 0.24f, 0.24f));
    }

    private static void Band(SceneBuildContext context, string name, Vector3 position, Vector3 scale, Color color)
    {
        var band = context.CreateObject(name);
        band.Transform.Position = position;
        band.Transform.LocalScale = scale;
        var renderer = band.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Plane;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
    }
}
