using App.Enemies.HealthBars;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.UI.HUD;

/// <summary>The bars of one layout (for one, two or three bosses), in bar order.</summary>
public sealed class PlayerHUDBossHPViewList : Behaviour
{
    private PlayerHUDBossHpView?[] _views = [];

    public PlayerHUDBossHpView?[] Views
    {
        get => _views;
        set => _views = value ?? [];
    }

    /// <summary>Bar i takes entry i; entries past the layout's bars are left out.</summary>
    public void Initialize(IReadOnlyList<(float Fill, string Name)> bossInfoList)
    {
        ArgumentNullException.ThrowIfNull(bossInfoList);
        for (var i = 0; i < bossInfoList.Count && i < _views.Length; i++)
        {
            _views[i]?.Initialize(bossInfoList[i].Fill, bossInfoList[i].Name);
        }
    }

    /// <summary>Animates bar <see cref="UpdateBossEnemyHpBarRequest.BossIndex"/> to its new fill on the unscaled clock; an index outside the bars does nothing.</summary>
    public void UpdateBy(UpdateBossEnemyHpBarRequest request)
    {
        if ((uint)request.BossIndex >= (uint)_views.Length || _views[request.BossIndex] is not { } view)
        {
            return;
        }

        view.HpBarAnimationTaskBy(request.UpdateToValue, view.ChangeHpValueDurationTime, view.DestroyCancellationToken, useUnscaledTime: true).Forget();
    }

    public void ShowAll(bool shouldImmediate)
    {
        foreach (var view in _views)
        {
            view?.ToggleShowBarAnimationTask(true, shouldImmediate);
        }
    }

    public void HideAll()
    {
        foreach (var view in _views)
        {
            view?.ToggleShowBarAnimationTask(false, false);
        }
    }
}

/// <summary>
/// The boss bars on the HUD. It listens to the boss messages from its first activation on, also while another HUD
/// state is shown, so a battle that starts or moves meanwhile is shown right when the battle HUD returns.
/// </summary>
public sealed class PlayerHUDBossHpViewComponent : BasePlayerHUDComponent, IDisposable
{
    private readonly CompositeDisposable _disposables = new();
    private PlayerHUDBossHPViewList? _forCurrentBattleViewList;
    private int _currentBossCount;

    public PlayerHUDBossHPViewList? BossHpViewListFor1Person { get; set; }

    public PlayerHUDBossHPViewList? BossHpViewListFor2Person { get; set; }

    public PlayerHUDBossHPViewList? BossHpViewListFor3Person { get; set; }

    /// <summary>Where the messages come from; the game's default broker unless told otherwise.</summary>
    public ITaskMessageReceiver Broker { get; set; } = TaskMessageBroker.Default;

    /// <summary>The layout of the battle shown last, or none.</summary>
    public PlayerHUDBossHPViewList? CurrentBattleViewList => _forCurrentBattleViewList;

    public override void OnActivate()
    {
        base.OnActivate();
        _disposables.Clear();
        ResisterEvents();
    }

    public override void OnDeActivate()
    {
        base.OnDeActivate();
        if (_forCurrentBattleViewList is { } list)
        {
            list.HideAll();
            list.GameObject.SetActive(false);
        }
    }

    public void Dispose() => _disposables.Dispose();

    public void ResisterEvents()
    {
        Broker.Subscribe<StartBossBattleRequest>(Initialize).AddTo(_disposables);
        Broker.Subscribe<UpdateBossEnemyHpBarRequest>(OnReceiveUpdateHpBar).AddTo(_disposables);
        Broker.Subscribe<ReDisplayLastBossBattleHpBarRequest>(ReDisplayLastBossHpViewList).AddTo(_disposables);
        Broker.Subscribe<FinishBossBattleRequest>(Finish).AddTo(_disposables);
    }

    /// <summary>Hides every layout, then shows the one for the number of bosses (none for more than three or none).</summary>
    public ValueTask Initialize(StartBossBattleRequest request)
    {
        var bosses = request.BossInfoList ?? [];
        BossHpViewListFor1Person?.GameObject.SetActive(false);
        BossHpViewListFor2Person?.GameObject.SetActive(false);
        BossHpViewListFor3Person?.GameObject.SetActive(false);
        _forCurrentBattleViewList = bosses.Count switch
        {
            1 => BossHpViewListFor1Person,
            2 => BossHpViewListFor2Person,
            3 => BossHpViewListFor3Person,
            _ => null,
        };
        _currentBossCount = _forCurrentBattleViewList is null ? 0 : bosses.Count;
        if (_forCurrentBattleViewList is { } list)
        {
            list.GameObject.SetActive(true);
            list.Initialize(bosses);
        }

        return default;
    }

    /// <summary>Moves a bar of the battle shown; an update for no battle, or for a bar the battle does not have, is ignored.</summary>
    public ValueTask OnReceiveUpdateHpBar(UpdateBossEnemyHpBarRequest request)
    {
        if (_forCurrentBattleViewList is { } list && (uint)request.BossIndex < (uint)_currentBossCount)
        {
            list.UpdateBy(request);
        }

        return default;
    }

    /// <summary>Shows the bars of the battle still in hand at once, with their fills as they are now.</summary>
    public ValueTask ReDisplayLastBossHpViewList(ReDisplayLastBossBattleHpBarRequest request)
    {
        if (_forCurrentBattleViewList is { } list)
        {
            list.GameObject.SetActive(true);
            list.ShowAll(true);
        }

        return default;
    }

    /// <summary>
    /// Ends the battle: its bars vanish at once, and it is no longer in hand, so a later re-display (after a death in
    /// the next area) does not bring a finished battle's bars back.
    /// </summary>
    public ValueTask Finish(FinishBossBattleRequest request)
    {
        if (_forCurrentBattleViewList is { } list)
        {
            list.HideAll();
            list.GameObject.SetActive(false);
        }

        _forCurrentBattleViewList = null;
        _currentBossCount = 0;
        return default;
    }

    protected override void OnDestroy() => Dispose();
}
