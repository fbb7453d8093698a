/*
 * Moves a dummy towards a target point and shows its state by colour. WalkTo, GrantEnchant and the
 * damage subscription only store values; Update counts the timers down, takes the step and picks
 * the colour. The caster reads Hits and IsSlowed for its caption.
 */
using System.Numerics;
using App.Damages;
using App.Enchants;
using Platform.Engine;
using Platform.Rendering;
using R3;

namespace App.DevTools;

/// <summary>
/// A training dummy of the placed-magic check: it walks where it is sent, flashes when struck, and takes status
/// effects by itself: a slowing one tints it with frost and slows its walk for the effect's length.
/// </summary>
public sealed class MagicPlacedCheckDummy : Behaviour, IEnchantGrantablePoint
{
    private static readonly Color Hit = new(1f, 0.55f, 0.45f);
    private static readonly Color Frost = new(0.55f, 0.8f, 1f);

    private Vector3 _target;
    private float _speed;
    private float _flashLeft;
    private float _slowLeft;
    private float _slowScale = 1f;

    public MeshRenderer? BodyRenderer { get; set; }

    public DamageablePoint? Point { get; set; }

    public Color BaseColor { get; set; } = new(0.55f, 0.45f, 0.34f);

    /// <summary>Hits taken, for the caption.</summary>
    public int Hits { get; private set; }

    public bool IsSlowed => _slowLeft > 0f;

    public void WalkTo(Vector3 target, float speed)
    {
        _target = target;
        _speed = speed;
    }

    /// <summary>
    /// Nothing to bind: the dummy handles its effects itself in GrantEnchant.
    /// </summary>
    public void Initialize(IEnchantGrantable enchantGrantable)
    {
    }

    public ValueTask GrantEnchant(Enchant enchant) => GrantEnchant([enchant]);

    public ValueTask GrantEnchant(Enchant[] enchants)
    {
        ArgumentNullException.ThrowIfNull(enchants);
        foreach (var enchant in enchants)
        {
            // Only time-changing enchants count, and others are passed over. A new one replaces
            // the time left and the scale, so effects do not add up.
            if (enchant.DataReference is ChronosEnchantMasterData chronos)
            {
                _slowLeft = chronos.Duration;
                _slowScale = chronos.ChangeToTimeScale;
            }
        }

        return ValueTask.CompletedTask;
    }

    protected override void Start()
    {
        // Makes the starting place the target, so the dummy stands still until WalkTo is called.
        _target = Transform.Position;
        Point?.OnDamaged.Subscribe(this, static (_, dummy) =>
        {
            dummy.Hits++;
            dummy._flashLeft = 0.18f;
        }).RegisterTo(DestroyCancellationToken);
    }

    protected override void Update()
    {
        var delta = Time.DeltaTime;
        _flashLeft = MathF.Max(0f, _flashLeft - delta);
        _slowLeft = MathF.Max(0f, _slowLeft - delta);
        var position = Transform.Position;
        var way = _target - position;
        // At speed 1.2, scale 0.5 and a frame of 0.02 seconds, the step is 0.012 instead of 0.024.
        var step = _speed * (IsSlowed ? _slowScale : 1f) * delta;
        // Lands exactly on the target when the step would reach or pass it. This also keeps a zero
        // distance away from Normalize, which has no direction to give for it.
        Transform.Position = way.Length() <= step ? _target : position + (Vector3.Normalize(way) * step);
        if (BodyRenderer is { } body)
        {
            // A hit's flash wins over the frost tint, which returns once the 0.18 seconds are over
            // if the slowing still lasts.
            body.Material!.Color = _flashLeft > 0f ? Hit : IsSlowed ? Frost : BaseColor;
        }
    }
}
