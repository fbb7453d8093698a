/*
 * Drives the shield while the scene runs. Start draws the display and ties the gauge to the
 * shield's durability, Update advances one clock for both timer and guards, and OnDestroy releases
 * the subscription and the shield. Shield must be set before Start; without Enemy only the guards
 * are left out.
 */
using App.Attackers;
using App.Damages;
using App.Magics;
using App.Players.Equipments.Shields;
using App.Systems.Audio;
using R3;

namespace App.DevTools;

/// <summary>Keeps the check view's display drawn, counts its timer and lands a guard on the shield every few seconds.</summary>
public sealed class EquipmentCheckRunner : Platform.Engine.Behaviour
{
    private const float GuardIntervalSecond = 1.5f;
    private const int GuardDamage = 12;

    private float _elapsed;
    private float _nextGuard = 0.8f;
    /// <summary>
    /// No shown second is -1, so the first Update writes the timer.
    /// </summary>
    private int _shownSecond = -1;
    private CheckMagic? _magic;
    private IDisposable? _durability;

    public Shield? Shield { get; set; }

    public IAttacker? Enemy { get; set; }

    protected override void Start()
    {
        _magic = new Platform.Engine.GameObject("CheckMagic").AddComponent<CheckMagic>();
        _magic.CanReflect = false;
        if (Shield?.ViewManager is { } view)
        {
            EquipmentCheck.DrawSamples(view, 0);
            // The cast prevents integer division, which would turn 30 / 40 into 0.
            view.UpdateShieldDurabilityGauge((float)Shield.CurrentDurability / Shield.MaxDurability);
            var shield = Shield;
            _durability = shield.OnUpdateCurrentDurability.Subscribe(d => view.UpdateShieldDurabilityGauge((float)d / shield.MaxDurability));
        }
    }

    protected override void Update()
    {
        if (Shield?.ViewManager is not { } view)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        // After 2.7 seconds this gives 83 + 2 = 85.
        var second = 83 + (int)_elapsed;
        if (second != _shownSecond)
        {
            _shownSecond = second;
            view.UpdateTimerText(second);
        }

        if (_elapsed >= _nextGuard && _magic is not null && Enemy is not null)
        {
            // Adding to the due time, not the clock, keeps guards at 0.8, 2.3, 3.8 without drift.
            _nextGuard += GuardIntervalSecond;
            Shield.TryAttack(Damage.GenerateOneShotHealthDamage(GuardDamage, Enemy, CueInfo.Empty()), _magic);
        }
    }

    protected override void OnDestroy()
    {
        _durability?.Dispose();
        Shield?.Dispose();
    }

    /// <summary>The magic the check view's guards are made of; it flies nowhere.</summary>
    private sealed class CheckMagic : BaseMagic
    {
        public override void Emit()
        {
        }

        protected override void OnInitialized()
        {
        }
    }
}
