/*
 * Gives the combat tests a host with an empty scene and short ways to make what a hit needs: an
 * attacker, a damage, parameters and volumes to strike. The static builders need no host, while
 * Volume, PointsManager and EnemyIntake create engine objects and so need a live rig. EnemyIntake
 * joins these parts into a full enemy intake.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Damages.Effects;
using App.Enemies;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Combat;

/// <summary>A headless field with frames of 0.25 s, and small builders for characters, volumes and damages.</summary>
internal sealed class CombatRig : IDisposable
{
    /// <summary>
    /// Made on the first call of EnemyIntake and shared by later ones, so a test without enemies
    /// pays nothing for them.
    /// </summary>
    private (DamageInformationEffectPool Numbers, DamageEffectPool Bursts)? _pools;

    public static readonly CharacterParameter Base = new(100f, 3f, 90f, 1f, 1f, 1f);

    public CombatRig(double frameDelta = 0.25)
    {
        Host = GameHost.Create(o => o.FrameDelta = frameDelta);
        // Frames up to 1 s pass uncut, so a test may ask for a longer frameDelta than 0.25.
        Host.Engine.Time.MaximumDeltaTime = 1f;
        Host.Engine.Scenes.CreateScene("Field");
    }

    public GameHost Host { get; }

    /// <summary>
    /// A new attacker on each read: hold on to one to watch its stream or compare it.
    /// </summary>
    public static PlayerAttacker Player => new(14, 18, null);

    public static Damage OneShot(int health, IAttacker? attacker = null) => Damage.GenerateOneShotHealthDamage(health, attacker ?? Player, CueInfo.Empty());

    /// <summary>
    /// Only defence varies; the rest equals Base.
    /// </summary>
    public static CharacterParameterManager Character(float defence = 1f)
        => new(default, new CharacterParameter(100f, 3f, 90f, 1f, defence, 1f), []);

    public T Volume<T>(string name = "volume", float multiplier = 1f, DamagedType type = DamagedType.Normal)
        where T : DamageablePointBase, new()
    {
        var point = new GameObject(name).AddComponent<T>();
        point.DamageMultiplyValue = new DamageMultiplyValue(multiplier);
        point.DamagedType = type;
        return point;
    }

    public DamageablePointsManager PointsManager(params DamageablePoint[] points)
    {
        var manager = new GameObject("points").AddComponent<DamageablePointsManager>();
        manager.DamageablePoints = points;
        // The points are assigned before this step, so the manager already has them in its first
        // frame.
        Host.Step();
        return manager;
    }

    public static ValueTask Hit(IDamageablePoint point, Damage damage) => point.WaitApplyDamage(damage, Vector3.One, DamageEffectType.Default);

    /// <summary>An enemy's intake over <paramref name="parameters"/>, with volumes of its own and the rig's plain effect pools.</summary>
    public EnemyDamageManager EnemyIntake(CharacterParameterManager parameters, params DamageablePoint[] points)
    {
        _pools ??= (new DamageInformationEffectPool(GameObjectTemplate.Of<DamageInformationEffect>("number")), new DamageEffectPool(GameObjectTemplate.Of<DamageEffect>("burst")));
        return new EnemyDamageManager(parameters, PointsManager(points), _pools.Value.Numbers, _pools.Value.Bursts);
    }

    public void Dispose()
    {
        // The pools go before the host in which their objects were made.
        _pools?.Numbers.Dispose();
        _pools?.Bursts.Dispose();
        Host.Dispose();
    }
}
