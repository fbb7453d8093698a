using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Magics;
using App.Systems;
using Platform.Engine;
using Platform.Physics;

namespace App.DevTools;

/// <summary>
/// The training post's bolt: a slow glowing ball with a small damage that flies straight at where the player's head
/// was. A shield guards or parries it (a parried bolt flies back faster), her hit volumes take it, scenery stops it;
/// enemy attacks' layer makes a blink beside it a just avoid.
/// </summary>
public sealed class TrainingBolt : BaseMagic, IAvoidableAttack
{
    public const float LifeSecond = 12f;

    private readonly RaycastHit[] _sweepHits = new RaycastHit[8];
    private Vector3 _direction = -Vector3.UnitZ;
    private float _age;

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 3f;

    public float Radius { get; set; } = 0.15f;

    public IAttacker Attacker => OriginalAttacker ?? throw new InvalidOperationException("The bolt was not launched.");

    /// <summary>True from its launch until it bursts or runs out of time.</summary>
    public bool IsInFlight => !IsDestroyed && GameObject.ActiveSelf;

    /// <summary>Where a bolt that has ended goes back to, to fly again; none destroys it.</summary>
    public Action<TrainingBolt>? ReturnTo { get; set; }

    /// <summary>Sends the bolt from <paramref name="origin"/> toward <paramref name="target"/> with its damage's effects.</summary>
    public void Launch(Vector3 origin, Vector3 target, IAttacker attacker, ParameterEffect[] effects)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        Initialize(1, null, null, null, null, attacker, null);
        DamagedCountManager.Clear();
        ReflectByInstanceId = null;
        UpdateCurrentDamage(effects);
        Transform.Position = origin;
        var toTarget = target - origin;
        _direction = toTarget.LengthSquared() > 1e-6f ? Vector3.Normalize(toTarget) : -Vector3.UnitZ;
        _age = 0f;
        Emit();
    }

    public override void Emit() => GameObject.SetActive(true);

    public override void Dispose()
    {
        if (ReturnTo is { } returnTo && !IsDestroyed)
        {
            GameObject.SetActive(false);
            returnTo(this);
            return;
        }

        base.Dispose();
    }

    protected override void OnInitialized()
    {
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        if (_age > LifeSecond)
        {
            Dispose();
            return;
        }

        var from = Transform.Position;
        var step = Speed * dt;
        var count = Engine.GetPhysics().SphereCastNonAlloc(from, Radius, _direction, _sweepHits, step, LayerNumber.BuildLayerMaskIgnoreForMagic(), QueryTriggerInteraction.Collide);
        var firstDistance = float.MaxValue;
        Collider? first = null;
        for (var i = 0; i < count; i++)
        {
            var collider = _sweepHits[i].Collider;
            if (collider.IsAlive() && collider.GameObject != GameObject && !IsIgnoreLayer(collider.GameObject.Layer) && !HasIgnoreTagOn(collider.GameObject)
                && (!collider.IsTrigger || collider.GameObject.GetComponent<IMagicHittable>() is not null) && _sweepHits[i].Distance < firstDistance)
            {
                firstDistance = _sweepHits[i].Distance;
                first = collider;
            }
        }

        Array.Clear(_sweepHits, 0, count);
        Transform.Position = from + (_direction * step);
        if (first is not null)
        {
            OnTouch(first.GameObject);
        }
    }

    protected override void Reflect(IAttacker? reflectTo, Vector3 hitPosition)
    {
        var back = reflectTo?.ReflectDamageHomingTo is { } homing && homing.IsAlive() ? homing.Transform.Position - hitPosition : -_direction;
        _direction = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -_direction;
        Speed *= 2f;
        Transform.Position = hitPosition + (_direction * (Radius * 2f));
    }

    private void OnTouch(GameObject hitObject)
    {
        var reflectedBefore = ReflectByInstanceId;
        if (hitObject.GetComponent<IMagicHittable>() is { } hittable)
        {
            OnHit(hittable, Transform.Position, hitObject, isSetMultipleHitsCount: true, maxHitCount: 1);
            if (ReflectByInstanceId != reflectedBefore && ReflectByInstanceId is not null)
            {
                // Parried: it flies on, back toward the post.
                return;
            }

            if (ReflectByInstanceId is { } reflectedBy && reflectedBy == hitObject.InstanceId)
            {
                return;
            }
        }

        Dispose();
    }
}
