using App.Localizations;
using App.Players.Equipments.Shields;
using App.UltimateAbilities;
using Platform.UI;
using R3;

namespace App.UI.HUD;

/// <summary>The health bar: current health over maximum health.</summary>
public sealed class PlayerHpHUDComponent : SubscribingPlayerHUDComponent
{
    private float _maxHp;
    private float _currentHp;

    public Image? ParamBarContents { get; set; }

    public override void OnActivate()
    {
        base.OnActivate();
        Subscriptions.Clear();
        var parameters = RequirePlayerCore().ParameterManager;
        _currentHp = parameters.CurrentParameter.Health;
        _maxHp = parameters.MaxParameter.Health;
        UpdateHpBarContents();
        parameters.OnUpdateCurrentParameter.Subscribe(this, static (p, c) =>
        {
            c._currentHp = p.Health;
            c.UpdateHpBarContents();
        }).AddTo(Subscriptions);
        parameters.OnUpdateMaxParameter.Subscribe(this, static (p, c) =>
        {
            c._maxHp = p.Health;
            c.UpdateHpBarContents();
        }).AddTo(Subscriptions);
    }

    // A maximum of 0 gives no number; the image then shows nothing rather than failing.
    private void UpdateHpBarContents() => PlayerHUDGraphics.Fill(ParamBarContents, _currentHp / _maxHp);
}

/// <summary>The worn shield's durability bar; it follows each newly worn shield, and keeps its last fill while none is worn.</summary>
public sealed class PlayerShieldHUDComponent : SubscribingPlayerHUDComponent
{
    private readonly SerialDisposable _shieldSubscription = new();
    private float _maxParam;

    public Image? ParamBarContents { get; set; }

    public override void OnActivate()
    {
        base.OnActivate();
        Subscriptions.Clear();
        var manager = RequirePlayerCore().EquipmentSystem.CurrentEquipmentManager;
        ResisterShieldDurabilityBarUpdate(manager.Shield);

        // Each change ends the old shield's subscription before the new shield's begins, so only the worn shield moves the bar.
        manager.OnChangeShield.Subscribe((this, manager), static (_, s) => s.Item1.ResisterShieldDurabilityBarUpdate(s.manager.Shield)).AddTo(Subscriptions);
        Disposable.Create(_shieldSubscription, static s => s.Disposable = null).AddTo(Subscriptions);
    }

    public override void Dispose()
    {
        base.Dispose();
        _shieldSubscription.Dispose();
    }

    private void ResisterShieldDurabilityBarUpdate(IShield? shield)
    {
        _shieldSubscription.Disposable = null;
        if (shield is null)
        {
            return;
        }

        _maxParam = shield.MaxDurability;
        PlayerHUDGraphics.Fill(ParamBarContents, shield.CurrentDurability / _maxParam);
        _shieldSubscription.Disposable = shield.OnUpdateCurrentDurability.DistinctUntilChanged().Subscribe((this, shield), static (value, s) =>
        {
            s.Item1._maxParam = s.shield.MaxDurability;
            PlayerHUDGraphics.Fill(s.Item1.ParamBarContents, value / s.Item1._maxParam);
        });
    }
}

/// <summary>The gauntlet's cartridges: lit cells, the count (or the reload mark while reloading) and the primary magic's icon.</summary>
public sealed class PlayerHUDMagicPointCounterComponent : SubscribingPlayerHUDComponent
{
    private Image?[] _cellImages = [];

    public Image? AvailableImage { get; set; }

    public Image? MagicImage { get; set; }

    public Image? ReloadImage { get; set; }

    public Image?[] CellImages
    {
        get => _cellImages;
        set => _cellImages = value ?? [];
    }

    public Text? CounterText { get; set; }

    /// <summary>The cartridges' provider taken at the last activation.</summary>
    public Players.Avatars.Cartridges.IHandCartridgesManagerProvider? CartridgesManagerProvider { get; private set; }

    public override void OnActivate()
    {
        base.OnActivate();
        Subscriptions.Clear();
        var core = RequirePlayerCore();
        var provider = core.AvatarManager.Components.CartridgesManagerProvider
                       ?? throw new InvalidOperationException("The avatar has no cartridges for the HUD to count.");
        CartridgesManagerProvider = provider;
        var magicManager = core.BattleSystem.MagicManager;
        magicManager.MagicReloader.IsReloading.Subscribe(this, static (reloading, c) =>
        {
            PlayerHUDGraphics.Show(c.ReloadImage, reloading);
            PlayerHUDGraphics.Show(c.CounterText, !reloading);
        }).AddTo(Subscriptions);
        provider.CurrentHandCartridgesManager.RemainCartridgeCount.Subscribe(this, static (n, c) => c.UpdateCountParam(n)).AddTo(Subscriptions);
        PlayerHUDGraphics.SetPicture(MagicImage, magicManager.MagicEquipManager.EquippedPrimaryMagic?.HudIcon);
    }

    /// <summary>The first <paramref name="remain"/> cells lit (every cell for more), the count, and the icon and count dimmed at none.</summary>
    public void UpdateCountParam(int remain)
    {
        PlayerHUDGraphics.Show(AvailableImage, remain > 0);
        for (var i = 0; i < _cellImages.Length; i++)
        {
            PlayerHUDGraphics.Show(_cellImages[i], i < remain);
        }

        PlayerHUDGraphics.Dim(MagicImage, remain < 1);
        PlayerHUDGraphics.Dim(CounterText, remain < 1);
        PlayerHUDGraphics.Write(CounterText, remain);
    }
}

/// <summary>The ultimate gauge: its fill, the full mark and the share in percent.</summary>
public sealed class PlayerHUDUltimateAbilityPointComponent : SubscribingPlayerHUDComponent
{
    private float _maxUltimateAbilityPoint = IPlayerUltimateAbilityManager.UltimateAbilityMaxPoint;

    public Image? ContentsViewImage { get; set; }

    public Image? ContentsViewMaxImage { get; set; }

    public Text? ContentsViewLabel { get; set; }

    /// <summary>"{0:##0}%" of the point over the gauge's top: 0%, 67%, 100%.</summary>
    public static string PercentLabel(float point)
        => LocaleNumbers.Format("{0:##0}%", point * 100f / IPlayerUltimateAbilityManager.UltimateAbilityMaxPoint);

    public override void OnActivate()
    {
        base.OnActivate();
        Subscriptions.Clear();
        RequirePlayerCore().BattleSystem.UltimateAbilityManager.UltimateAbilityPoint
            .Subscribe(this, static (point, c) => c.UpdateContent(point))
            .AddTo(Subscriptions);
    }

    public void UpdateContent(float point)
    {
        _maxUltimateAbilityPoint = IPlayerUltimateAbilityManager.UltimateAbilityMaxPoint;
        if (ContentsViewImage is not { } gauge || ContentsViewMaxImage is not { } max || ContentsViewLabel is not { } label)
        {
            return;
        }

        gauge.FillAmount = point / _maxUltimateAbilityPoint;
        max.Enabled = point >= _maxUltimateAbilityPoint;
        label.Content = PercentLabel(point);
    }
}

/// <summary>The blink charges left, dimmed at none.</summary>
public sealed class PlayerHUDBlinkCounterComponent : SubscribingPlayerHUDComponent
{
    public Image? BlinkImage { get; set; }

    public Text? BlinkCount { get; set; }

    // It leaves its subscriptions to the deactivation before, as every HUD switch deactivates first.
    public override void OnActivate()
    {
        base.OnActivate();
        RequirePlayerCore().BattleSystem.BlinkManager.RemainBlinkableCount
            .Subscribe(this, static (n, c) => c.UpdateCountParam(n))
            .AddTo(Subscriptions);
    }

    public void UpdateCountParam(int remaining)
    {
        if (BlinkCount is not { } count)
        {
            return;
        }

        PlayerHUDGraphics.Write(count, remaining);
        PlayerHUDGraphics.Dim(count, remaining < 1);
        PlayerHUDGraphics.Dim(BlinkImage, remaining < 1);
    }
}

/// <summary>The resurrection mark, shown while the drink in effect has resurrections left.</summary>
public sealed class PlayerHUDResurrectionComponent : SubscribingPlayerHUDComponent
{
    public Image? ResurrectionImage { get; set; }

    public override void OnActivate()
    {
        base.OnActivate();
        Subscriptions.Clear();
        PlayerHUDGraphics.Show(ResurrectionImage, false);
        RequirePlayerCore().VevevadBuffManager.ResurrectionCount
            .Subscribe(this, static (count, c) => c.UpdateItemView(count))
            .AddTo(Subscriptions);
    }

    public void UpdateItemView(int count) => PlayerHUDGraphics.Show(ResurrectionImage, count > 0);
}
