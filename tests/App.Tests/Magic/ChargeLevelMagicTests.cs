/*
 * Runs the shared charge loop on LevelMagic, a minimal family with three levels, and watches the
 * requests it sends out. Magic builds the object with its levels and charge look; a test then
 * subscribes, calls Initialize, starts InvokeChargeLoop without awaiting it and moves the rig's
 * clock. Subscribing comes first so that no request is missed, and a release goes through Emit,
 * which pushes only if BeginEmit allows it.
 */
using App.Magics;
using App.Magics.Entities;
using App.Systems.Audio;
using App.Systems.Inputs.Vibrations;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.Tests.Magic;

/// <summary>The charge loop every family shares, on a family whose levels are its authored records.</summary>
public sealed class ChargeLevelMagicTests : IDisposable
{
    /// <summary>
    /// Seconds spent on a level before the next. Holding for 0.1 s stays on level 0, while 0.3 s is
    /// past the first 0.2 s and reaches level 1. The values differ, so a request's fade time also
    /// tells which level sent it.
    /// </summary>
    private static readonly float[] Times = [0.2f, 0.3f, 0.4f];
    /// <summary>
    /// One distinct push per level, so the velocity alone shows which level was released.
    /// </summary>
    private static readonly float[] Pushes = [1f, 2f, 3f];

    private readonly MagicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0.1, 0, true)]
    [InlineData(0.3, 1, false)]
    [InlineData(2.0, 2, true)]
    public void Each_level_asks_for_the_familys_pose_and_the_release_pushes_by_the_level_reached_once(double held, int level, bool hidesAtRelease)
    {
        var (magic, effect) = Magic(hidesAtRelease);
        var charges = new List<MagicChargeReactionRequest>();
        var pushes = new List<float>();
        var cancels = 0;
        magic.OnRequestChargeReaction.Subscribe(charges.Add);
        magic.OnRequestEmitReaction.Subscribe(r => pushes.Add(r.Velocity));
        magic.OnRequestCancelChargeReaction.Subscribe(_ => cancels++);

        magic.Initialize(0, null, null, null, null, _rig.Player, null);
        magic.InvokeChargeLoop(new EmptyMagicChargeSpeedProcessor(), CancellationToken.None).Forget();
        _rig.Seconds(held);
        magic.Emit();
        // The second release must change nothing: BeginEmit refuses it, which leaves one push and
        // one cancel in the lists.
        magic.Emit();
        // A further second would be long enough to climb, so the level and requests checked below
        // also show that the release ended the charge.
        _rig.Seconds(1.0);

        Assert.Equal(level, magic.CurrentChargeLevel);
        Assert.Same(magic.GetChargeLevelInfo(level), magic.LatestChargeLevelInfo);
        // Every level passed on the way sends its own request: reaching level 1 gives 0.2 and 0.3.
        Assert.Equal(Times.Take(level + 1), charges.Select(c => c.ColorFadeDurationSecond));
        Assert.All(charges, c => Assert.Equal(RequestAnimationType.Throw, c.AnimationType));
        Assert.Equal([Pushes[level]], pushes);
        Assert.Equal(1, cancels);
        Assert.Equal(!hidesAtRelease, effect.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The token is never cancelled before the end of the test, so the halt at level 1 is the work
    /// of StopCharge alone. Charging again with the same token must still be possible.
    /// </summary>
    [Fact]
    public void A_charge_stopped_at_the_release_climbs_no_further_though_its_token_lives_on_and_a_new_charge_climbs_again()
    {
        var (magic, _) = Magic(hidesAtRelease: false);
        var reached = new List<float>();
        magic.OnRequestChargeReaction.Subscribe(c => reached.Add(c.ColorFadeDurationSecond));
        magic.Initialize(0, null, null, null, null, _rig.Player, null);
        using var loop = new CancellationTokenSource();
        magic.InvokeChargeLoop(new EmptyMagicChargeSpeedProcessor(), loop.Token).Forget();
        _rig.Seconds(0.3);
        Assert.Equal(1, magic.CurrentChargeLevel);

        magic.StopCharge();
        _rig.Seconds(1.0);
        Assert.Equal(1, magic.CurrentChargeLevel);
        Assert.Equal(Times.Take(2), reached);

        magic.InvokeChargeLoop(new EmptyMagicChargeSpeedProcessor(), loop.Token).Forget();
        _rig.Seconds(0.5);
        Assert.Equal(2, magic.CurrentChargeLevel);
    }

    /// <summary>
    /// Dispose is called twice and then followed by a release, and the hand must still be let go
    /// just once. The two frames give the destruction time to take effect before IsAlive is asked.
    /// </summary>
    [Fact]
    public void A_charge_dropped_before_release_lets_the_hand_go_once_and_ends_its_look()
    {
        var (magic, effect) = Magic(hidesAtRelease: false);
        var cancels = 0;
        magic.OnRequestCancelChargeReaction.Subscribe(_ => cancels++);
        magic.Initialize(0, null, null, null, null, _rig.Player, null);
        magic.InvokeChargeLoop(new EmptyMagicChargeSpeedProcessor(), CancellationToken.None).Forget();
        _rig.Seconds(0.1);

        magic.Dispose();
        magic.Dispose();
        magic.Emit();
        _rig.Frames(2);

        Assert.Equal(1, cancels);
        Assert.False(effect.IsAlive());
        Assert.False(magic.IsAlive());
    }

    [Fact]
    public void A_family_with_an_empty_level_is_refused_at_initialisation_naming_it()
    {
        var (magic, _) = Magic(hidesAtRelease: true);
        // Replaces the three good levels with a list whose second entry is null. Setting it does
        // not throw; the check comes in Initialize, and its message names index 1.
        magic.Levels([Level(0), null!]);

        var error = Assert.Throws<InvalidOperationException>(() => magic.Initialize(0, null, null, null, null, _rig.Player, null));

        Assert.Contains("chargeLevelInfos[1] is empty", error.Message, StringComparison.Ordinal);
    }

    private static LevelRecord Level(int i)
    {
        var still = new VibrationRecord(0f, 0.5f, 0.3f);
        return new LevelRecord(Times[i], new MagicReactionPropertyRecord(Pushes[i], 0.5f, still, still));
    }

    /// <summary>
    /// The look hangs below the magic's own object and has one trigger per level. It is assigned
    /// here, before any test calls Initialize.
    /// </summary>
    private static (LevelMagic Magic, MagicChargeEffectController Effect) Magic(bool hidesAtRelease)
    {
        var root = new GameObject("level magic");
        var magic = root.AddComponent<LevelMagic>();
        magic.Levels([Level(0), Level(1), Level(2)]);
        magic.Hides = hidesAtRelease;
        var look = new GameObject("charge look");
        look.Transform.SetParent(root.Transform, worldPositionStays: false);
        var effect = look.AddComponent<MagicChargeEffectController>();
        effect.OnChargeAnimationTriggers = ["0", "1", "2"];
        magic.ChargeEffectController = effect;
        return (magic, effect);
    }

    private sealed class LevelRecord(float time, MagicReactionPropertyRecord reaction)
        : ChargeLevelRecord(time, reaction, Color.White, new Color(1f, 0.4f, 0.1f), [0f, 1f]);

    private sealed class LevelMagic : ChargeLevelMagicController<LevelRecord>
    {
        public bool Hides { get; set; }

        protected override CueSheet ChargeCueSheet => CueSheet.Magic_Common;

        protected override RequestAnimationType ChargeAnimationType => RequestAnimationType.Throw;

        protected override bool HidesChargeEffectAtRelease => Hides;

        public void Levels(LevelRecord[] records) => SetLevelRecords(records);

        public override void Emit()
        {
            // BeginEmit is true for the first release only, which keeps a repeated Emit from
            // pushing twice.
            if (BeginEmit())
            {
                RequestEmitReaction();
            }
        }

        protected override void OnChargeStarted()
        {
        }
    }
}
