using System.Numerics;
using App.Enemies;
using App.Utilities.Extensions.Chronos;
using Platform.Engine;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// Six kinds of enemy round a stand-in player who strolls in a circle on a floor with blocks, each hunting her with its
/// own brain: patrolling up to her, chasing, keeping its distance, charging, casting. The bench's reference fight: it
/// needs no boot and no player; the battle check ("--enemy-fight") fights the same kinds with the whole player.
/// </summary>
public static class EnemyFightScene
{
    public const string Name = "EnemyFight";
    public const string BossName = "EnemyBossFight";

    private static readonly Vector3 Eye = new(0f, 10f, 13f);

    // Each kind with where it starts, round the player who starts at the origin.
    private static readonly (EnemiesType Kind, Vector3 Place)[] Cast =
    [
        (EnemiesType.Crab, new(-6f, 0f, -4f)),
        (EnemiesType.Dog, new(7f, 0f, -3f)),
        (EnemiesType.Wizard, new(-8f, 0f, 5f)),
        (EnemiesType.Makia, new(5f, 0f, 7f)),
        (EnemiesType.Fly, new(0f, 0f, -9f)),
        (EnemiesType.Dragon, new(0f, 0f, -16f)),
    ];

    // The bosses but the dragon, which the first fight has, spread wide so that each has room for its own range.
    private static readonly (EnemiesType Kind, Vector3 Place)[] Bosses =
    [
        (EnemiesType.MakiaBoss, new(-9f, 0f, -6f)),
        (EnemiesType.RogueBoss, new(9f, 0f, -5f)),
        (EnemiesType.TankImpact, new(0f, 0f, -12f)),
        (EnemiesType.Angel, new(-8f, 0f, 2f)),
        (EnemiesType.GuildMaster, new(8f, 0f, 3f)),
        (EnemiesType.Uketsuke, new(-5f, 0f, -15f)),
    ];

    private static readonly (Vector3 Position, Vector3 Size)[] Blocks =
    [
        (new(-4f, 0f, 1f), new(1.2f, 2.2f, 1.2f)),
        (new(4.5f, 0f, 2.5f), new(2.4f, 1.4f, 0.8f)),
        (new(-1.5f, 0f, -6f), new(1f, 2.6f, 1f)),
    ];

    public static void Build(SceneBuildContext context) => Build(context, Cast, "six kinds hunt the stand-in, each with its own brain");

    public static void BuildBosses(SceneBuildContext context) => Build(context, Bosses, "six bosses cast their magic at the stand-in");

    private static void Build(SceneBuildContext context, (EnemiesType Kind, Vector3 Place)[] cast, string caption)
    {
        ArgumentNullException.ThrowIfNull(context);
        var engine = context.Engine;
        engine.Clocks.RegisterGlobalClocks();
        CheckSceneLanguage.ApplySaved(engine);
        var database = EnemyDatabase.Load(engine.Assets);

        var rig = EnemyArena.Camera(context, Eye, 33f, new Color(0.3f, 0.38f, 0.52f), 60f);
        EnemyArena.AddInstallers(context, rig);

        CheckLight.Create(context, "Sun", new Vector3(-0.4f, -1f, -0.5f), new Color(1f, 0.95f, 0.86f), 0.95f);
        EnemyArena.Floor(context, 20f, Blocks, new Color(0.4f, 0.38f, 0.35f), new Color(0.5f, 0.47f, 0.52f));

        var player = EnemyArena.Player(context, Vector3.Zero);
        player.StrollSpeed = 0.8f;
        player.StrollRadius = 3f;

        var director = context.CreateObject("Arena Director").AddComponent<EnemyArenaDirector>();
        foreach (var (kind, place) in cast)
        {
            var data = database.GetEnemyById((int)kind) ?? throw new InvalidOperationException($"The enemy database has no {kind}.");
            director.Add(EnemyArena.Enemy(engine, data, place, EnemyArena.YawTowards(place, Vector3.Zero)));
        }

        var text = CheckCaption.Create(context);
        context.CreateObject("Caption Writer").AddComponent<FightCaption>().Set(text, player, caption);
    }

    /// <summary>Says what the scene is and how often the stand-in has been hit.</summary>
    private sealed class FightCaption : Behaviour
    {
        private ScreenText? _text;
        private PlayerStandIn? _player;
        private string _what = string.Empty;
        private int _shown = -1;

        public void Set(ScreenText text, PlayerStandIn player, string what)
        {
            _text = text;
            _player = player;
            _what = what;
        }

        protected override void Update()
        {
            if (_text is null || _player is null || _player.Hits == _shown)
            {
                return;
            }

            _shown = _player.Hits;
            _text.Text = $"Enemy fight: {_what}. Hits taken: {_shown}, health lost: {_player.HealthLost}";
        }
    }
}
