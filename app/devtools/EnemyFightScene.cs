using System.Numerics;
using App.Enemies;
using App.Utilities.Extensions.Chronos;
using Platform.Engine;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// A developer's fight: a few kinds of enemy round a stand-in player who strolls in a circle on a floor with blocks,
/// each hunting her with its own brain: patrolling up to her, chasing, keeping its distance, charging, casting.
/// Opened with "--enemy-fight".
/// </summary>
public static class EnemyFightScene
{
    public const string Name = "EnemyFight";
    public const string Flag = "--enemy-fight";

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

    private static readonly (Vector3 Position, Vector3 Size)[] Blocks =
    [
        (new(-4f, 0f, 1f), new(1.2f, 2.2f, 1.2f)),
        (new(4.5f, 0f, 2.5f), new(2.4f, 1.4f, 0.8f)),
        (new(-1.5f, 0f, -6f), new(1f, 2.6f, 1f)),
    ];

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var engine = context.Engine;
        engine.Clocks.RegisterGlobalClocks();
        var database = EnemyDatabase.Load(engine.Assets);

        var rig = EnemyArena.Camera(context, Eye, 33f, new Color(0.3f, 0.38f, 0.52f), 60f);
        EnemyArena.AddInstallers(context, rig);

        var sun = context.CreateObject("Sun");
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.5f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.95f;
        EnemyArena.Floor(context, 20f, Blocks, new Color(0.4f, 0.38f, 0.35f), new Color(0.5f, 0.47f, 0.52f));

        var player = EnemyArena.Player(context, Vector3.Zero);
        player.StrollSpeed = 0.8f;
        player.StrollRadius = 3f;

        var director = context.CreateObject("Arena Director").AddComponent<EnemyArenaDirector>();
        foreach (var (kind, place) in Cast)
        {
            var data = database.GetEnemyById((int)kind) ?? throw new InvalidOperationException($"The enemy database has no {kind}.");
            director.Add(EnemyArena.Enemy(engine, data, place, EnemyArena.YawTowards(place, Vector3.Zero)));
        }

        var caption = context.CreateObject("Caption").AddComponent<ScreenText>();
        caption.Position = new Vector2(14f, 12f);
        caption.FontSize = 22f;
        context.CreateObject("Caption Writer").AddComponent<FightCaption>().Set(caption, player);
    }

    /// <summary>Says what the scene is and how often the stand-in has been hit.</summary>
    private sealed class FightCaption : Behaviour
    {
        private ScreenText? _text;
        private PlayerStandIn? _player;
        private int _shown = -1;

        public void Set(ScreenText text, PlayerStandIn player)
        {
            _text = text;
            _player = player;
        }

        protected override void Update()
        {
            if (_text is null || _player is null || _player.Hits == _shown)
            {
                return;
            }

            _shown = _player.Hits;
            _text.Text = $"Enemy fight: every kind hunts the stand-in with its own brain. Hits taken: {_shown}";
        }
    }
}
