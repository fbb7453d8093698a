/*
 * Supplies the moving parts that the streams check sets in its field: an aiming reticle, a shield
 * that sends magic back, and targets that record what struck them. The scene builder adds them to
 * objects and fills in their properties, then MagicStreamsCheckCaster resets the targets' counts
 * before a segment and reads Hits, LastDamage and Parries for its caption. The reticle and the
 * target do their drawing in Update, from state that other calls have set. The shield has no frame
 * work and acts only when its guard methods are called.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Magics;
using App.Magics.Reticles;
using App.Systems;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace App.DevTools;

/// <summary>
/// The streams check's changeable reticle: a thin line from the hand to where it aims, and the magic's marker standing
/// upright there (turned with the hand's heading, or to the camera). The player's own reticle is not part of the check.
/// </summary>
public sealed class MagicStreamsCheckReticle : BaseChangableByMagicReticle
{
    private LineRenderer? _line;
    private Transform? _camera;

    public override void Initialize(Transform? cameraTransform)
    {
        OwnTransform = Transform;
        _camera = cameraTransform;
        _line = GameObject.AddComponent<LineRenderer>();
        _line.Width = 0.012f;
        _line.Color = new Color(0.85f, 0.9f, 1f, 0.55f);
        _line.PositionCount = 2;
        _line.Enabled = false;
        LineDistance = DefaultLineDistance;
    }

    public override void SetGameObjectReticle(GameObject? gameObjectReticle)
    {
        // The old marker is hidden before the base call replaces it, because afterwards this class
        // no longer reaches it and it would stay visible. Passing the same marker again leaves it
        // as it is.
        if (GameObjectReticle.IsAlive() && !ReferenceEquals(GameObjectReticle, gameObjectReticle))
        {
            GameObjectReticle.SetActive(false);
        }

        base.SetGameObjectReticle(gameObjectReticle);
    }

    protected override void OnActivate() => SetIsRender(true);

    /// <summary>
    /// Update returns early once the reticle is inactive, so the line and marker have to be hidden
    /// here or they would stay where they last stood.
    /// </summary>
    protected override void OnDeActivate()
    {
        if (_line is { } line)
        {
            line.Enabled = false;
        }

        if (GameObjectReticle.IsAlive())
        {
            GameObjectReticle.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!IsActivate || OwnTransform is not { } aim)
        {
            return;
        }

        var from = aim.Position;
        var forward = aim.Forward;
        var mask = LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Player, LayerNumber.PlayerEquipment);
        // The point is worked out even when nothing is drawn. On a miss it lies at full reach:
        // from (0, 1.35, 0) along -Z with a LineDistance of 10 it is (0, 1.35, -10).
        CurrentHitPoint = Engine.GetPhysics().Raycast(from, forward, out var hit, LineDistance, mask, QueryTriggerInteraction.Ignore)
            ? hit.Point
            : from + (forward * LineDistance);
        if (_line is { } line)
        {
            line.Enabled = IsVisualize;
            line.RenderSingleLine(from, CurrentHitPoint);
        }

        if (IsVisualize && GameObjectReticle.IsAlive())
        {
            var marker = GameObjectReticle.Transform;
            GameObjectReticle.SetActive(true);
            marker.Position = CurrentHitPoint;
            var toward = IsFollowMuzzleRotation || _camera is null ? forward : CurrentHitPoint - _camera.Position;
            var heading = new Vector3(toward.X, 0f, toward.Z);
            // Aiming straight up or down leaves almost nothing once Y is dropped, and LookAt would
            // have no direction to turn to. Below about 1 mm of flat length the marker keeps its
            // last rotation.
            if (heading.LengthSquared() > 1e-6f)
            {
                marker.LookAt(CurrentHitPoint + heading, Vector3.UnitY);
            }
        }
    }
}

/// <summary>The check's shield: it parries every magic that can be sent back, as its holder's attack, and guards the rest.</summary>
public sealed class MagicStreamsCheckShield : Behaviour, IMagicGuardable
{
    /// <summary>
    /// Has to be set before the first parry, which names it as the attacker of the returned damage;
    /// the caster does so in its Start.
    /// </summary>
    public IAttacker OwnerAttacker { get; set; } = null!;

    public Guid HittableId { get; set; } = Guid.NewGuid();

    public int Parries { get; private set; }

    public MagicGuardResult TryAttack(Damage damage, BaseMagic magic)
    {
        ArgumentNullException.ThrowIfNull(magic);
        if (!magic.CanReflect)
        {
            return MagicGuardResult.Success(null);
        }

        // Only reflected magic is counted. The new damage keeps the incoming effects and hit cue
        // but carries the shield's owner as attacker, so the counter-shot no longer belongs to the
        // enemy.
        Parries++;
        return MagicGuardResult.SuccessByParry(new Damage(OwnerAttacker, damage.ParameterEffects, damage.OnHitCueInfo, null));
    }

    public void OnHit(BaseMagic? magic)
    {
    }

    public bool CanHit(int attackerLayerNumber) => true;
}

/// <summary>A target of the check: it counts its hits and flashes white for a moment when struck.</summary>
public sealed class MagicStreamsCheckTarget : Behaviour
{
    private const float FlashSecond = 0.12f;

    private Material? _material;
    private Color _color;
    private float _flash;

    /// <summary>
    /// Must be assigned before Start, which subscribes once; with no point the target never counts
    /// a hit.
    /// </summary>
    public DamageablePoint? Point { get; set; }

    public int Hits { get; private set; }

    public int LastDamage { get; private set; }

    /// <summary>Counts afresh, for the next magic watched.</summary>
    public void ResetCount()
    {
        // Only the counts are cleared, so a flash already under way still fades out.
        Hits = 0;
        LastDamage = 0;
    }

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>()?.Material is { } material)
        {
            _material = material;
            _color = material.Color;
        }

        // The health sum is negated for display: a sum of -30 is recorded as 30. The subscription
        // ends when the target is destroyed.
        Point?.OnDamaged.Subscribe(this, static (hit, target) => target.OnDamaged(-hit.Damage.ParameterEffects.GetHealthDamageSum())).RegisterTo(DestroyCancellationToken);
    }

    protected override void Update()
    {
        if (_material is null || _flash <= 0f)
        {
            return;
        }

        // Clamping at zero makes the last write exactly the base colour, after which Update
        // returns early. Halfway, at 0.06 s left, t is 0.5 and a red of 0.75 shows as 0.875.
        _flash = MathF.Max(0f, _flash - Time.DeltaTime);
        var t = _flash / FlashSecond;
        _material.Color = new Color(_color.R + ((1f - _color.R) * t), _color.G + ((1f - _color.G) * t), _color.B + ((1f - _color.B) * t), _color.A);
    }

    private void OnDamaged(int damage)
    {
        Hits++;
        LastDamage = damage;
        // A new hit restarts the flash at full length instead of adding to what is left.
        _flash = FlashSecond;
    }
}
