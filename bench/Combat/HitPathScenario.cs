using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Enchants;
using App.Players.BattleSystems;
using App.Players.Parameters;
using App.Players.Repositories.Parameters;
using App.Systems;
using App.Systems.Audio;
using App.Utilities.Extensions.Chronos;
using App.Utilities.Tasks;
using Platform.Engine;
using Platform.Hosting;
using R3;

namespace Bench.Combat;

/// <summary>
/// A player under fire: every frame a thousand hits land on her three hit volumes, each scaled by its volume, then by her
/// defence, run on her parameters and carrying an enchant to her enchant manager; fifty listeners watch her damage and
/// her enchants. Health is refilled before each frame's hits so she never falls.
/// </summary>
public sealed class HitPathScenario : IFrameScenario
{
    public const int HitsPerFrame = 1000;
    public const int Subscribers = 50;

    private readonly GameHost _host;
    private readonly PlayerParameterManagerController _controller;
    private readonly PlayerDamageManager _intake;
    private readonly PlayerEnchantManager _enchants;
    private readonly DamageablePoint[] _points;
    private readonly Damage _magicDamage;
    private readonly Damage[] _handedCopies;
    private readonly bool _copyPerHit;
    private readonly CompositeDisposable _subscriptions = new();
    private long _seen;

    /// <param name="enchantSeconds">How long the hits' enchant lasts once granted: long, so later hits meet it and are dropped; or 0, so it ends and is granted again every frame.</param>
    /// <param name="copyPerHit">Whether each hit makes its own copy of the magic's damage, as a magic does, rather than taking one made beforehand.</param>
    public HitPathScenario(int enchantSeconds, bool copyPerHit)
    {
        _copyPerHit = copyPerHit;
        _host = GameHost.Create();
        _host.Engine.Scenes.CreateScene("bench");
        _controller = new PlayerParameterManagerController(new Sturdy());
        GameMaster.Instance.SetDifficulty(GameDifficulty.Normal);
        _intake = new PlayerDamageManager(_controller);
        _enchants = new PlayerEnchantManager();
        _enchants.Initialize(_controller.ParameterManager, _intake, new StillClock());

        var body = new GameObject("player");
        _points = [body.AddComponent<DamageablePoint>(), body.AddComponent<DamageablePoint>(), body.AddComponent<DamageablePoint>()];
        var pointsManager = body.AddComponent<DamageablePointsManager>();
        pointsManager.DamageablePoints = _points;
        _host.Step();

        // The intake's hit subscription, as the battle system arms it.
        pointsManager.OnDamaged.Subscribe(_intake, static (hit, intake) => intake.WaitApplyDamage(hit.Damage, hit.DamagedInfo).ForgetPooled()).AddTo(_subscriptions);
        for (var i = 0; i < Subscribers; i++)
        {
            _intake.OnDamaged.Subscribe(this, static (_, s) => s._seen++).AddTo(_subscriptions);
            _enchants.OnGrantedEnchant.Subscribe(this, static (_, s) => s._seen++).AddTo(_subscriptions);
            _enchants.OnUnGrantedEnchant.Subscribe(this, static (_, s) => s._seen++).AddTo(_subscriptions);
        }

        var flinch = new ParameterEnchantMasterData(EnchantType.Flinch, ConflictEnchantResolveMethod.Disable, [
            new ParameterEffect(new CalculateCharacterParameterData(new CharacterParameter(1f, 0.5f, 0.5f, 1f, 1f, 1f), CalculateMethodType.Multiply), false, enchantSeconds, 1, false, true),
        ]);
        var enemy = new EnemyAttacker(11, 17, null);
        _magicDamage = new Damage(enemy, [ParameterEffect.OneShotHealthDamageEffect(1)], CueInfo.Empty(), [new Enchant(enemy, flinch)]);
        _handedCopies = new Damage[HitsPerFrame];
        for (var i = 0; i < HitsPerFrame; i++)
        {
            _handedCopies[i] = _magicDamage.CreateCopy();
        }
    }

    /// <summary>Listener calls so far, kept so the work cannot be optimised away.</summary>
    public long Seen => _seen;

    public void Frame()
    {
        _controller.ParameterManager.SetParametersByMaxParameter(true);
        for (var i = 0; i < HitsPerFrame; i++)
        {
            // With multipliers of 1 a copy keeps its values, so the copies made beforehand can be handed again.
            var damage = _copyPerHit ? _magicDamage.CreateCopy() : _handedCopies[i];
            _points[i % _points.Length].WaitApplyDamage(damage, Vector3.Zero, DamageEffectType.Default);
        }

        _host.Step();
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        _enchants.Dispose();
        _intake.Dispose();
        _controller.Dispose();
        _host.Dispose();
    }

    private sealed class Sturdy : IPlayerParameterRepository
    {
        public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(new CharacterParameter(HitsPerFrame * 2f, 2.5f, 1f, 1f, 1f, 1f));

        public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(CharacterParameter.BasicMinParameter());
    }

    private sealed class StillClock : IChronosApplicable
    {
        public ValueTask WaitApplyTimeScaleTo(float timeScale, float duration, CancellationToken externalCancellationToken = default) => ValueTask.CompletedTask;
    }
}
