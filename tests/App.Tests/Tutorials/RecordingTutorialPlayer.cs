/*
 * Lets tutorial steps run against a player whose state the test controls. Commands from the steps
 * become short strings in one ordered list, which tests compare by full text or by prefix. In the
 * other direction, a test sets the writable properties or fires the subjects, and the steps see
 * the same objects through the read-only members. Move waits go through a
 * PlayerTutorialMoveDetector fed from these sources, while item calls go to a list of their own.
 */
using System.Numerics;
using App.Items.MasterData;
using App.Items.Tutorials;
using App.Players.BattleSystems;
using App.Players.MoveSystems;
using App.Players.Tutorials;
using App.Utilities;
using R3;

namespace App.Tests.Tutorials;

/// <summary>A player that writes down every switch the steps make and lets a test fire each signal.</summary>
internal sealed class RecordingTutorialPlayer : ITutorialPlayer
{
    public List<string> Calls { get; } = [];

    public ReactiveProperty<int> SkillIndex { get; } = new(0);

    public ReactiveProperty<bool> Reloading { get; } = new(false);

    public ReactiveProperty<bool> Overheating { get; } = new(false);

    public ReactiveProperty<bool> UltimateEmitting { get; } = new(false);

    /// <summary>
    /// A subject keeps no value: a signal fired before a step subscribes is lost, whereas the
    /// reactive properties above hand a new subscriber their current value.
    /// </summary>
    public Subject<TinyUnit> Guard { get; } = new();

    public Subject<TinyUnit> Parry { get; } = new();

    public Subject<TinyUnit> Blink { get; } = new();

    public Subject<TinyUnit> JustAvoid { get; } = new();

    public Subject<TinyUnit> EmitMagic { get; } = new();

    public Subject<TinyUnit> PocketSelection { get; } = new();

    /// <summary>
    /// Reaches the steps through the detector that CreateMoveDetector builds, as do Stick and
    /// MoveStyle.
    /// </summary>
    public Subject<TinyUnit> Holoport { get; } = new();

    public ReactiveProperty<Vector2> Stick { get; } = new(Vector2.Zero);

    public ReactiveProperty<PlayerMoveControllerType> MoveStyle { get; } = new(PlayerMoveControllerType.Direct);

    /// <summary>
    /// Holds ForceAllMagicDispose open until a test completes it; after that, later calls return an
    /// already finished wait.
    /// </summary>
    public TaskCompletionSource Disposal { get; } = new();

    public RecordingItems Items { get; } = new();

    /// <summary>
    /// Upper bound for ActivateSkillEmitter: with 2, index 1 is accepted and index 2 throws. A test
    /// can set it to try other emitter counts.
    /// </summary>
    public int SkillEmitterCount { get; set; } = 2;

    public int DetectorsDisposed { get; private set; }

    public ReadOnlyReactiveProperty<int> SelectingSkillMagicIndex => SkillIndex;

    public ReadOnlyReactiveProperty<bool> IsReloading => Reloading;

    public ReadOnlyReactiveProperty<bool> IsOverheating => Overheating;

    public ReadOnlyReactiveProperty<bool> IsUltimateAbilityEmitting => UltimateEmitting;

    public Observable<TinyUnit> OnGuard => Guard;

    public Observable<TinyUnit> OnParry => Parry;

    public Observable<TinyUnit> OnBlink => Blink;

    public Observable<TinyUnit> OnJustAvoidForAttack => JustAvoid;

    public Observable<TinyUnit> OnEmitMagic => EmitMagic;

    public Observable<TinyUnit> OnUpdatePocketSelection => PocketSelection;

    public void DeActivatePrimaryEmitter() => Calls.Add("primary off");

    public void DeActivateSkillEmitter(int index) => Calls.Add($"skill {index} off");

    public void ActivatePrimaryEmitter() => Calls.Add("primary on");

    public void ActivateSkillEmitter(int index)
    {
        // Checked before the call is recorded, so a refused index leaves no entry in Calls.
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, SkillEmitterCount);
        Calls.Add($"skill {index} on");
    }

    public void ActivateMagicChanger() => Calls.Add("changer on");

    public void DeActivateMagicChanger() => Calls.Add("changer off");

    public void ActivateReloader() => Calls.Add("reloader on");

    public void DeActivateReloader() => Calls.Add("reloader off");

    public void ActivateAllMagic() => Calls.Add("all magic on");

    public void UpdateIsFreeModeOnMagazine(bool value) => Calls.Add($"free {value}");

    public void ForceChangeSkillMagicTo(int index) => Calls.Add($"force skill {index}");

    public void ActivateItemPocket() => Calls.Add("pocket on");

    public void DeActivateItemPocket() => Calls.Add("pocket off");

    public void ActivateBlink() => Calls.Add("blink on");

    public void DeActivateBlink() => Calls.Add("blink off");

    public void DeActivateUltimateAbility() => Calls.Add("ultimate off");

    public void UpdateCanJustAvoidStatus(bool value) => Calls.Add($"just avoid {value}");

    public void UpdateCanParryStatus(bool value) => Calls.Add($"parry {value}");

    /// <summary>
    /// Writes one letter per flag in the order blink, just avoid, parry, ultimate: R for
    /// restricted, A for not. With only parry restricted the entry is "restrict A A R A".
    /// </summary>
    public void UpdateRestrictInfo(PlayerBattleSystemRestrictInfo restrictInfo)
        => Calls.Add("restrict " + string.Join(' ', new[] { restrictInfo.IsRestrictBlink, restrictInfo.IsRestrictJustAvoid, restrictInfo.IsRestrictParry, restrictInfo.IsRestrictUltimateAbility }.Select(static r => r ? "R" : "A")));

    public void UpdateIsDurabilityRecoverableStatus(bool value) => Calls.Add($"recover {value}");

    public void ForceUpdateDurability(int value) => Calls.Add($"durability {value}");

    public void FillUpUltimateAbilityPoint() => Calls.Add("fill ultimate");

    public void AllowMoveAndTurn() => Calls.Add("move and turn");

    public ValueTask ForceAllMagicDispose(CancellationToken cancellationToken)
    {
        Calls.Add("dispose magic");
        // WaitAsync ties the token to this one wait: cancelling ends the returned task but leaves
        // Disposal open for other callers. The entry is already in Calls by then, so a cancelled
        // disposal is recorded too.
        return new ValueTask(Disposal.Task.WaitAsync(cancellationToken));
    }

    public IPlayerTutorialMoveDetector CreateMoveDetector()
    {
        Calls.Add("move detector");
        return new CountingDetector(new PlayerTutorialMoveDetector(Stick, MoveStyle, Holoport), this);
    }

    /// <summary>
    /// Hands out the one Items object whatever master data is passed, so a test can hold it before
    /// the steps ask for it.
    /// </summary>
    public ITutorialItemManager CreateItemManager(BaseItemMasterData firstItemMasterData, BaseItemMasterData secondItemMasterData) => Items;

    internal sealed class RecordingItems : ITutorialItemManager
    {
        /// <summary>
        /// Separate from the player's list, so the order between item calls and player calls is not
        /// recorded.
        /// </summary>
        public List<string> Calls { get; } = [];

        public Subject<TinyUnit> Drink { get; } = new();

        public void AddFirstItem(int count) => Calls.Add($"first +{count}");

        public void AddSecondItem(int count) => Calls.Add($"second +{count}");

        public void ClearCurrentItems() => Calls.Add("clear");

        /// <summary>
        /// Ends with the first Drink fired after this call; an earlier one is not replayed, so a
        /// test must fire it once the step is waiting.
        /// </summary>
        public ValueTask WaitUseSecondItem(CancellationToken cancellationToken) => new(Drink.FirstAsync(cancellationToken));
    }

    private sealed class CountingDetector(PlayerTutorialMoveDetector inner, RecordingTutorialPlayer owner) : IPlayerTutorialMoveDetector
    {
        public ValueTask WaitPlayerMoveBy(CancellationToken cancellationToken) => inner.WaitPlayerMoveBy(cancellationToken);

        public void Dispose()
        {
            // Counts calls, not detectors: disposing one detector twice adds two.
            owner.DetectorsDisposed++;
            inner.Dispose();
        }
    }
}
