/*
 * Steps the rig's clock to check two kinds of magazine: one that regains bullets by itself, and
 * one that spends the cartridges of a HandCartridgesManager. Gauntlet builds such a manager with
 * its cartridges and shell template, and Provider wraps it for the magazine under test. Ejected
 * shells are counted by how far the pool's IdleCount falls, so each of those tests steps a few
 * frames and notes that count before spending or reloading.
 */
using System.Numerics;
using App.Magics;
using App.Players.Avatars.Cartridges;
using Platform.Engine;
using Platform.Physics;
using Platform.Services;

namespace App.Tests.Magic;

/// <summary>Skill magazines recover one bullet per interval; the gauntlet's cartridges are spent, eject shells and reload; nothing goes below zero.</summary>
public sealed class MagazineTests : IDisposable
{
    private readonly MagicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_skill_magazine_regains_one_bullet_per_interval_while_it_is_short()
    {
        using var magazine = new SkillMagicEmitterMagazine(new SkillMagicProperty(3, 2f));
        magazine.ConsumeBullet(1);
        _rig.Frames(2);
        // The countdown runs down from the 2 s interval, and two frames have barely touched it.
        Assert.InRange(magazine.RecoveryBulletTimer.CurrentValue, 1.9f, 2f);

        magazine.ConsumeBullet(1);
        // With the two frames before, this is still short of the 2 s since the first shot, so the
        // count stays at 3 - 2 = 1. The next 0.3 s passes that point.
        _rig.Seconds(1.85);
        Assert.Equal(1, magazine.RemainBulletCount.CurrentValue);
        _rig.Seconds(0.3);
        Assert.Equal(2, magazine.RemainBulletCount.CurrentValue);
        // Two of three is still short, so a new countdown from 2 s has begun, less than 0.4 s ago.
        Assert.InRange(magazine.RecoveryBulletTimer.CurrentValue, 1.6f, 2f);
        _rig.Seconds(2.0);
        Assert.Equal(3, magazine.RemainBulletCount.CurrentValue);

        // Full: the loop waits for the next shot.
        _rig.Seconds(3.0);
        Assert.Equal(3, magazine.RemainBulletCount.CurrentValue);
    }

    [Fact]
    public void Filling_up_while_recovering_sets_the_maximum_and_the_running_countdown_changes_nothing_when_it_ends()
    {
        using var magazine = new SkillMagicEmitterMagazine(new SkillMagicProperty(3, 1f));
        magazine.ConsumeBullet(2);
        _rig.Seconds(0.5);

        magazine.FillUpBullet();
        // The countdown had 0.5 s left when the magazine was filled, so it ends within this
        // second. An unchecked recovery would make the count 4.
        _rig.Seconds(1.0);

        Assert.Equal(3, magazine.RemainBulletCount.CurrentValue);
    }

    /// <summary>
    /// Taking 3 from 1 stops at 0 instead of -2, and a maximum of 0 starts with nothing to take. No
    /// time is stepped, so recovery plays no part in the results.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 0)]
    [InlineData(1, 3, false, 0)]
    [InlineData(2, 1, true, 1)]
    public void A_skill_magazine_never_goes_below_zero_and_one_without_bullets_never_shoots(int max, int taken, bool canShootAfter, int left)
    {
        using var magazine = new SkillMagicEmitterMagazine(new SkillMagicProperty(max, 5f));

        magazine.ConsumeBullet(taken);

        Assert.Equal(left, magazine.RemainBulletCount.CurrentValue);
        Assert.Equal(canShootAfter, magazine.CanConsumeBullet(1));
    }

    [Fact]
    public void In_free_mode_nothing_is_counted()
    {
        using var skill = new SkillMagicEmitterMagazine(new SkillMagicProperty(1, 5f));
        var cartridges = Gauntlet(2, out _);
        var cartridge = new CartridgeMagicEmitterMagazine(Provider(cartridges));
        // Emptied directly through the manager, so that the later permission to shoot can come
        // from free mode alone.
        cartridges.ConsumeCartridge(2);

        skill.UpdateIsFreeModeStatus(true);
        cartridge.UpdateIsFreeModeStatus(true);
        skill.ConsumeBullet(1);
        cartridge.ConsumeBullet(1);

        // Five is more than the maximum of one, so the normal count would refuse it.
        Assert.True(skill.CanConsumeBullet(5));
        Assert.True(cartridge.CanConsumeBullet(5));
        Assert.Equal(1, skill.RemainBulletCount.CurrentValue);
        Assert.Equal(0, cartridges.RemainCartridgeCount.CurrentValue);
    }

    [Fact]
    public void Spending_cartridges_drains_them_one_by_one_ejects_their_shells_and_stops_at_zero()
    {
        var manager = Gauntlet(3, out var pool);
        var magazine = new CartridgeMagicEmitterMagazine(Provider(manager));
        _rig.Frames(3);
        // The count must be at least 3 here for the three shells to show as a fall in it.
        var idle = pool.IdleCount;

        magazine.ConsumeBullet(1);
        magazine.ConsumeBullet(1);
        magazine.ConsumeBullet(1);
        // A fourth shot from three cartridges: it must neither push the count below zero nor eject
        // another shell.
        magazine.ConsumeBullet(1);

        Assert.Equal(0, manager.RemainCartridgeCount.CurrentValue);
        Assert.All(manager.Cartridges, c => Assert.True(c!.IsConsumed));
        Assert.False(magazine.CanConsumeBullet(1));
        Assert.Equal(idle - 3, pool.IdleCount);

        // Shells go back to the pool once they have flown.
        _rig.Seconds(MagicCartridge.ShellLifeSecond + 0.2);
        Assert.Equal(idle, pool.IdleCount);
    }

    [Fact]
    public void A_reload_ejects_what_is_left_refills_every_cartridge_and_ends_full()
    {
        var manager = Gauntlet(3, out var pool);
        _rig.Frames(3);
        manager.ConsumeCartridge(2);
        // Noted after two shells have left, so the fall of one during the reload belongs to the
        // one cartridge that was still loaded.
        var idle = pool.IdleCount;

        // The task is kept and not awaited, because it advances with the frames the test steps
        // next.
        var reload = manager.Reload();
        _rig.Frames(1);
        Assert.Equal(idle - 1, pool.IdleCount);
        // The cartridges count as fresh after one frame, while the reload still has
        // ReGenerateSecond to run before it is checked as complete.
        Assert.All(manager.Cartridges, c => Assert.False(c!.IsConsumed));
        _rig.Seconds(MagicCartridge.ReGenerateSecond + 0.1);

        Assert.True(reload.IsCompleted);
        Assert.Equal(3, manager.RemainCartridgeCount.CurrentValue);
        Assert.All(manager.Cartridges, c => Assert.Equal(Vector3.Zero, c!.Transform.LocalPosition));
        Assert.Contains(((HapticVestRecorder)_rig.Host.Engine.HapticVest).Played, p => p.PatternName == HandCartridgesManager.ReloadHapticPattern);
    }

    [Fact]
    public void A_spent_cartridge_is_not_spent_again_and_one_not_shown_spends_without_a_shell()
    {
        var manager = Gauntlet(1, out var pool, useCartridge: false);
        _rig.Frames(3);
        var cartridge = manager.Cartridges[0]!;
        var idle = pool.IdleCount;

        cartridge.Consume();
        // The second call has to leave the cartridge as it is.
        cartridge.Consume();

        Assert.True(cartridge.IsConsumed);
        Assert.Equal(idle, pool.IdleCount);
    }

    /// <summary>
    /// Every field is set before Initialize, and the pool is read after it, since the property may
    /// be null until then. With useCartridge false the manager is built the same way, but spending
    /// ejects no shell.
    /// </summary>
    private HandCartridgesManager Gauntlet(int count, out EjectMagicCartridgePool pool, bool useCartridge = true)
    {
        var shell = GameObjectTemplate.FromBuilder("Shell", go =>
        {
            var body = go.AddComponent<Rigidbody>();
            go.AddComponent<SphereCollider>().Radius = 0.02f;
            // The body is linked inside the builder so that each shell made from the template
            // refers to its own Rigidbody.
            go.AddComponent<EjectMagicCartridge>().OwnRigidbody = body;
        });
        var gauntlet = new GameObject("gauntlet");
        var manager = gauntlet.AddComponent<HandCartridgesManager>();
        manager.Cartridges = [.. Enumerable.Range(0, count).Select(i =>
        {
            var cartridge = new GameObject("cartridge" + i, gauntlet.Transform).AddComponent<MagicCartridge>();
            cartridge.EjectedLocalPosition = new Vector3(0f, -0.05f, 0f);
            return cartridge;
        })];
        manager.EjectCartridgeTemplate = shell;
        manager.UseCartridge = useCartridge;
        manager.Initialize();
        pool = manager.EjectMagicCartridgePool!;
        return manager;
    }

    private static HandCartridgesManagerProvider Provider(HandCartridgesManager manager)
    {
        var provider = manager.GameObject.AddComponent<HandCartridgesManagerProvider>();
        provider.DefaultHandCartridgesManager = manager;
        return provider;
    }
}
