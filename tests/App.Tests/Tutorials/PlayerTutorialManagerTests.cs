/*
 * Runs PlayerTutorialManager's numbered steps against RecordingTutorialPlayer, which writes each
 * switch it receives to Calls and offers the signals and values the steps wait on. A test asks for
 * a step's task, compares the recorded switches, then raises the signal and looks at whether the
 * task has ended. Switches are compared as an ordered list, so a changed order fails as well as a
 * missing call. Most waits end within the raising call; those on broker messages or movement need
 * host frames.
 */
using System.Numerics;
using App.Dungeons.StageParts.Flags.Tutorials;
using App.Items.ConsumableItems.MasterData;
using App.Players.MoveSystems;
using App.Players.Tutorials;
using App.Utilities;
using Platform.Hosting;
using Platform.Tasks;

namespace App.Tests.Tutorials;

/// <summary>The numbered steps against a recording player: what each switches, in order, and when its wait ends.</summary>
public sealed class PlayerTutorialManagerTests : IDisposable
{
    /// <summary>
    /// The switches that several steps begin with, in the order they are recorded.
    /// </summary>
    private const string MagicOff = "primary off, skill 0 off, skill 1 off, changer off, reloader off";

    /// <summary>
    /// A fixed frame of 1/60 second makes step counts mean time: 100 frames are about 1.67 seconds.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 1.0 / 60.0);
    private readonly RecordingTutorialPlayer _player = new();
    private readonly PlayerTutorialManager _manager;

    public PlayerTutorialManagerTests() => _manager = new PlayerTutorialManager(_player);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps -1 and 27 lie outside the numbered range and, like step 10, finish without touching
    /// the player instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, MagicOff + ", pocket off, free False, blink off, ultimate off, just avoid False, parry False")]
    [InlineData(1, MagicOff + ", free False, primary on")]
    [InlineData(2, "free True")]
    [InlineData(3, MagicOff + ", free False, skill 0 on")]
    [InlineData(4, "free True, primary on")]
    [InlineData(7, "all magic on")]
    [InlineData(10, "")]
    [InlineData(-1, "")]
    [InlineData(27, "")]
    [InlineData(19, "move and turn")]
    [InlineData(23, "changer on")]
    [InlineData(24, "changer off, force skill 1")]
    [InlineData(25, MagicOff)]
    public void An_at_once_step_makes_its_switches_in_order_and_is_already_done(int step, string switches)
    {
        var task = _manager.GetProgressTask(step, CancellationToken.None);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(switches, string.Join(", ", _player.Calls));
    }

    [Fact]
    public void Step_5_is_done_at_once_with_the_second_skill_already_chosen_and_otherwise_waits_for_it_leaving_the_changer_on()
    {
        // Index 1 is the second skill. Already chosen, it makes the step turn the changer on and
        // off again and force that skill.
        _player.SkillIndex.Value = 1;
        Assert.True(_manager.GetProgressTask(5, CancellationToken.None).IsCompletedSuccessfully);
        Assert.Equal(["changer on", "changer off", "force skill 1"], _player.Calls);

        _player.SkillIndex.Value = 0;
        _player.Calls.Clear();
        var wait = _manager.GetProgressTask(5, CancellationToken.None);
        Assert.False(wait.IsCompleted);
        _player.SkillIndex.Value = 1;
        Assert.True(wait.IsCompletedSuccessfully);
        // When the player makes the choice during the wait, the step ends without switching the
        // changer off or forcing the skill.
        Assert.Equal(["changer on"], _player.Calls);
    }

    [Fact]
    public void Step_9_with_the_shield_already_overheating_ends_at_once_and_recovery_goes_back_on_also_when_cancelled()
    {
        _player.Overheating.Value = true;
        Assert.True(_manager.GetProgressTask(9, CancellationToken.None).IsCompletedSuccessfully);
        // Recovery is stopped before durability drops to 1, and must come back on even though
        // there was nothing to wait for.
        Assert.Equal(["recover False", "durability 1", "recover True"], _player.Calls);

        _player.Overheating.Value = false;
        _player.Calls.Clear();
        using var cts = new CancellationTokenSource();
        var wait = _manager.GetProgressTask(9, cts.Token);
        Assert.Equal(["recover False", "durability 1"], _player.Calls);
        cts.Cancel();
        Assert.True(wait.IsCanceled);
        // Cancelling has to restore recovery too, or the shield would stay unable to recover after
        // an abandoned step.
        Assert.Equal(["recover False", "durability 1", "recover True"], _player.Calls);
    }

    [Fact]
    public void Step_13_counts_a_magic_only_after_a_just_avoid()
    {
        var wait = _manager.GetProgressTask(13, CancellationToken.None);
        Assert.Equal(["restrict A A A R"], _player.Calls);
        // A magic before the just avoid must not count. The order needed is avoid, then magic, so
        // this first one leaves the wait open.
        _player.EmitMagic.OnNext(TinyUnit.Default);
        _player.JustAvoid.OnNext(TinyUnit.Default);
        Assert.False(wait.IsCompleted);
        _player.EmitMagic.OnNext(TinyUnit.Default);
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(6, false)]
    [InlineData(14, true)]
    [InlineData(14, false)]
    public void Steps_6_and_14_end_when_a_run_ends_including_one_already_in_progress(int step, bool runningAtCall)
    {
        // Both steps watch a flag and share one rule: they end when it falls from true to false.
        var flag = step == 6 ? _player.Reloading : _player.UltimateEmitting;
        flag.Value = runningAtCall;
        var wait = _manager.GetProgressTask(step, CancellationToken.None);
        Assert.False(wait.IsCompleted);
        // With the flag false at the call, that initial false must not end the step; it has to
        // rise first and then fall.
        if (!runningAtCall)
        {
            flag.Value = true;
            Assert.False(wait.IsCompleted);
        }

        flag.Value = false;
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(step == 6 ? MagicOff + ", reloader on" : "restrict A A A A, fill ultimate", string.Join(", ", _player.Calls));
    }

    [Theory]
    [InlineData(8, "")]
    [InlineData(11, "restrict R R A R")]
    [InlineData(12, "blink on, restrict A R A R")]
    [InlineData(17, "")]
    public void A_step_on_a_signal_switches_first_then_ends_on_it(int step, string switches)
    {
        // The switches are compared before the signal is raised, which shows that they do not wait
        // for it.
        var wait = _manager.GetProgressTask(step, CancellationToken.None);
        Assert.Equal(switches, string.Join(", ", _player.Calls));
        Assert.False(wait.IsCompleted);
        (step switch { 8 => _player.Guard, 11 => _player.Parry, 12 => _player.Blink, _ => _player.PocketSelection }).OnNext(TinyUnit.Default);
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void Step_15_ends_only_on_scarecrow_0_and_a_cancelled_wait_ends_cancelled()
    {
        _host.Run(() =>
        {
            var wait = _manager.GetProgressTask(15, CancellationToken.None).AsTask();
            // Publishing is not awaited, so a frame is stepped before the result is read.
            // Scarecrow 1 must leave the wait open.
            TaskMessageBroker.Default.PublishAsync(new ScarecrowHitEventMessage(1)).Forget();
            _host.Step();
            Assert.False(wait.IsCompleted);
            TaskMessageBroker.Default.PublishAsync(new ScarecrowHitEventMessage(0)).Forget();
            _host.Step();
            Assert.True(wait.IsCompletedSuccessfully);

            using var cts = new CancellationTokenSource();
            var cancelled = _manager.GetProgressTask(15, cts.Token).AsTask();
            cts.Cancel();
            _host.Step();
            Assert.True(cancelled.IsCanceled);
        });
    }

    [Fact]
    public void Item_steps_fail_before_the_items_are_set_up_and_16_twice_adds_198()
    {
        Assert.Throws<InvalidOperationException>(() => _manager.GetProgressTask(16, CancellationToken.None));
        // The pocket is switched on before the missing items are noticed, so a failed step 16
        // still leaves that change behind.
        Assert.Equal(["pocket on"], _player.Calls);
        foreach (var step in new[] { 21, 22, 26 })
        {
            Assert.Throws<InvalidOperationException>(() => _manager.GetProgressTask(step, CancellationToken.None));
        }

        _manager.InitializeItemManager(new ConsumableItemMasterData(1, default, null, default, itemTemplate: null), new ConsumableItemMasterData(2, default, null, default, itemTemplate: null));
        // Step 16 adds 99 each time it is called and does not check for an earlier run, so two
        // calls give 198.
        _manager.GetProgressTask(16, CancellationToken.None);
        _manager.GetProgressTask(16, CancellationToken.None);
        _manager.GetProgressTask(21, CancellationToken.None);
        _manager.GetProgressTask(26, CancellationToken.None);
        // Step 22 records nothing of its own and waits for the drink signal, which is why the list
        // below has no entry for it.
        var drink = _manager.GetProgressTask(22, CancellationToken.None);
        Assert.False(drink.IsCompleted);
        _player.Items.Drink.OnNext(TinyUnit.Default);
        Assert.True(drink.IsCompletedSuccessfully);
        Assert.Equal(["first +99", "first +99", "second +99", "clear"], _player.Items.Calls);
    }

    [Fact]
    public void Step_3_without_a_skill_emitter_fails_after_switching_off()
    {
        // With no skill emitter the index is out of range. The switches made before that are not
        // undone.
        _player.SkillEmitterCount = 0;
        Assert.Throws<ArgumentOutOfRangeException>(() => _manager.GetProgressTask(3, CancellationToken.None));
        Assert.Equal(MagicOff + ", free False", string.Join(", ", _player.Calls));
    }

    [Fact]
    public void Step_20_switches_magic_off_and_ends_when_the_disposal_has()
    {
        var wait = _manager.GetProgressTask(20, CancellationToken.None);
        Assert.Equal(MagicOff + ", dispose magic", string.Join(", ", _player.Calls));
        Assert.False(wait.IsCompleted);
        // The disposal is completed by hand here, so the step is seen waiting on it; the host then
        // awaits the task to its end.
        _player.Disposal.SetResult();
        _host.Run(() => _host.Await(wait));
    }

    [Theory]
    [InlineData(PlayerMoveControllerType.Direct)]
    [InlineData(PlayerMoveControllerType.Holoport)]
    public void Step_18_waits_for_a_move_in_the_chosen_style_and_disposes_its_detector(PlayerMoveControllerType style)
    {
        // The style is chosen before the step starts, and it decides which input the test
        // supplies.
        _player.MoveStyle.Value = style;
        _host.Run(() =>
        {
            var wait = _manager.GetProgressTask(18, CancellationToken.None).AsTask();
            // Ten idle frames show that the step does not end without movement.
            _host.Step(10);
            Assert.False(wait.IsCompleted);
            if (style == PlayerMoveControllerType.Holoport)
            {
                _player.Holoport.OnNext(TinyUnit.Default);
            }
            else
            {
                _player.Stick.Value = new Vector2(0f, 1f);
            }

            // The stick is held for up to 100 frames, whereas a single holoport signal has to be
            // enough within two.
            _host.Step(style == PlayerMoveControllerType.Direct ? 100 : 2);
            Assert.True(wait.IsCompletedSuccessfully);
        });
        // The detector made for the wait must be released once it ends, and just once.
        Assert.Equal(1, _player.DetectorsDisposed);
    }
}
