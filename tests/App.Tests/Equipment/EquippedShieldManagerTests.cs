/*
 * Runs the shield manager against a simulated host, with parry input from the keyboard and hits
 * applied directly to the worn shield. The equipment manager, the input, the hub and the vibrator
 * are shared between the rig and the manager under test, so a test acts on one side and reads the
 * result on another. A test equips a shield, activates the manager, then presses or hits. Time
 * moves only when the host is stepped, and each press or release steps one frame itself.
 */
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Systems.Inputs.Vibrations;
using App.Utilities.Extensions.Chronos;
using Platform.Input;

namespace App.Tests.Equipment;

/// <summary>The parry button, the parry window and its cooldown, and the answers to guards, parries and overheats. Frames are 0.05 s.</summary>
public sealed class EquippedShieldManagerTests : IDisposable
{
    private readonly EquipmentRig _rig = new();
    private readonly PlayerCurrentEquipmentManager _current;
    private readonly PlayerEquippedShieldManager _manager;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no shield, cooldown
    /// or vibration request carries over. The hub is opened here because a closed one drops the
    /// points; the manager stays inactive until a test activates it.
    /// </summary>
    public EquippedShieldManagerTests()
    {
        _current = _rig.CurrentManager();
        _manager = new PlayerEquippedShieldManager(_current, _rig.Hub, _rig.DungeonInput, _rig.Vibrator, _rig.SlowMotion());
        _rig.Hub.Activate();
    }

    public void Dispose()
    {
        _manager.Dispose();
        _current.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Read afresh on each use, so it follows a shield change. A test that needs the earlier shield
    /// must keep it in a local first.
    /// </summary>
    private IShield Shield => _current.Shield!;

    [Fact]
    public void A_press_opens_a_window_of_0_1_s_then_a_cooldown_that_drops_presses_and_holding_keeps_the_grip_only()
    {
        Equip(10);
        _manager.Activate();
        var modes = Record(Shield);

        Press();
        Assert.True(Shield.IsParryMode.CurrentValue);
        Assert.True(Shield.IsGripping.CurrentValue);
        _rig.Host.StepSeconds(0.15);
        Assert.False(Shield.IsParryMode.CurrentValue);
        Assert.True(Shield.IsGripping.CurrentValue);

        // Releasing and pressing again takes two frames, so this press lands about 0.25 s after
        // the first: the window has closed but the cooldown still runs. The check at about 0.45 s
        // finds it still executing, and the one at about 0.9 s finds it over.
        Release();
        Press();
        _rig.Host.StepSeconds(0.2);
        Assert.False(Shield.IsParryMode.CurrentValue);
        Assert.True(_manager.IsParryExecuting);

        Release();
        _rig.Host.StepSeconds(0.4);
        Assert.False(_manager.IsParryExecuting);
        Press();
        Assert.True(Shield.IsParryMode.CurrentValue);
        // The first false is the value delivered on subscribing. The dropped press leaves no
        // entry, so the second true belongs to the last press.
        Assert.Equal([false, true, false, true], modes);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Overheated_or_restricted_a_press_opens_no_window_and_does_not_grip(bool overheated, bool restricted)
    {
        Equip(10);
        _manager.Activate();
        if (overheated)
        {
            Shield.TryAttack(_rig.Hit(500), _rig.Magic());
        }

        // In the overheated row this passes true, and in the restricted row the shield is unhurt,
        // so each row blocks the press for one reason only.
        _manager.UpdateCanParryStatus(!restricted);
        Press();

        Assert.False(Shield.IsParryMode.CurrentValue);
        Assert.False(Shield.IsGripping.CurrentValue);
        Assert.False(_manager.IsParryExecuting);
    }

    [Fact]
    public void Guards_and_parries_send_2_and_4_points_vibrate_the_left_controller_and_a_parry_or_an_overheat_slows_time()
    {
        Equip(10);
        _manager.Activate();
        var points = new List<float>();
        using var sent = R3.ObservableSubscribeExtensions.Subscribe(_rig.Hub.OnReceive, points.Add);
        var enemyClock = _rig.Host.Engine.Clocks.GetEnemyGlobalClock();

        Shield.TryAttack(_rig.Hit(5), _rig.Magic());
        Assert.Equal(1f, enemyClock.LocalTimeScale);
        Press();
        Shield.TryAttack(_rig.Hit(5), _rig.Magic());
        Assert.True(enemyClock.LocalTimeScale < 1f);
        // Three seconds let the slowdown from the parry run out. Without the return to 1, the drop
        // after the next hit could be left over from the parry.
        _rig.Host.StepSeconds(3);
        Assert.Equal(1f, enemyClock.LocalTimeScale);
        Shield.TryAttack(_rig.Hit(500), _rig.Magic(canReflect: false));
        Assert.True(enemyClock.LocalTimeScale < 1f);
        _rig.Host.StepSeconds(6);

        Assert.Equal([2f, 4f, 2f], points);
        // The 500 hit asks for the overheat loop before its guard pulse, and the finish comes
        // during the six seconds stepped afterwards. Three hits therefore give five requests but
        // only three point values.
        ShieldVibrationPattern[] patterns =
            [ShieldVibrationPattern.Guard, ShieldVibrationPattern.Parry, ShieldVibrationPattern.OverHeatLoop, ShieldVibrationPattern.Guard, ShieldVibrationPattern.OverHeatFinish];
        Assert.Equal(patterns.Select(EquippedShieldVibrator.PropertyOf), _rig.Vibrator.Requests.Select(r => r.Property));
        Assert.All(_rig.Vibrator.Requests, r => Assert.Equal(VibrationTarget.ControllerLeft, r.Target));
    }

    [Fact]
    public void A_closed_hub_drops_the_points()
    {
        Equip(10);
        _manager.Activate();
        _rig.Hub.DeActivate();
        var points = new List<float>();
        using var sent = R3.ObservableSubscribeExtensions.Subscribe(_rig.Hub.OnReceive, points.Add);

        Shield.TryAttack(_rig.Hit(5), _rig.Magic());

        Assert.Empty(points);
    }

    [Fact]
    public void After_a_shield_change_only_the_new_shield_is_answered_and_its_parry_mode_is_off()
    {
        Equip(10);
        _manager.Activate();
        var old = Shield;
        // Parry mode is set directly on the old shield, so the check below shows that it does not
        // pass to the new one.
        old.UpdateParryStatus(true);
        Equip(11);
        _rig.Vibrator.Requests.Clear();

        old.TryAttack(_rig.Hit(5), _rig.Magic(canReflect: false));
        Assert.Empty(_rig.Vibrator.Requests);
        Assert.False(Shield.IsParryMode.CurrentValue);
        Shield.TryAttack(_rig.Hit(5), _rig.Magic());
        Assert.Single(_rig.Vibrator.Requests);
    }

    [Fact]
    public void Without_a_shield_a_press_does_nothing_and_a_window_that_loses_its_shield_ends_quietly()
    {
        _manager.Activate();
        Press();
        _rig.Host.StepSeconds(0.1);
        Assert.False(_manager.IsParryExecuting);
        // The key has to come up before the next Press can count as a new one.
        Release();

        Equip(10);
        Press();
        _current.UpdateShieldTo(null);
        _rig.Host.StepSeconds(1);

        Assert.False(_manager.IsParryExecuting);
        _manager.RequestRestart();
        Assert.Empty(_rig.Unobserved);
    }

    [Fact]
    public void Deactivated_the_manager_hears_neither_the_button_nor_the_shield_and_a_restart_refills_the_shield()
    {
        Equip(10);
        _manager.Activate();
        _manager.DeActivate();

        Press();
        Shield.TryAttack(_rig.Hit(500), _rig.Magic());
        Assert.False(Shield.IsParryMode.CurrentValue);
        Assert.Empty(_rig.Vibrator.Requests);

        // The restart works on a deactivated manager too. The 500 hit before it matters, since it
        // leaves durability to refill.
        _manager.RequestRestart();
        Assert.Equal((false, Shield.MaxDurability), (Shield.IsOverheating.CurrentValue, Shield.CurrentDurability));
    }

    [Fact]
    public void A_vibration_pattern_outside_the_four_names_its_argument()
        => Assert.Equal("pattern", Assert.Throws<ArgumentOutOfRangeException>(() => EquippedShieldVibrator.PropertyOf((ShieldVibrationPattern)4)).ParamName);

    /// <summary>
    /// Subscribing adds the current mode at once, and the list goes on filling after this method
    /// returns because the subscription stays open.
    /// </summary>
    private static List<bool> Record(IShield shield)
    {
        var modes = new List<bool>();
        R3.ObservableSubscribeExtensions.Subscribe(shield.IsParryMode, modes.Add);
        return modes;
    }

    private void Equip(int id) => _current.UpdateShieldByMasterData(_rig.Data<ShieldMasterData>(id));

    // The keyboard's left hand key is the parry button; the input is read at the start of the next frame.
    private void Press()
    {
        _rig.Host.Input.Press(Key.LeftControl);
        _rig.Host.Step();
    }

    private void Release()
    {
        _rig.Host.Input.Release(Key.LeftControl);
        _rig.Host.Step();
    }
}
