using App.Magics;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using App.Players.Items.Inventories.Pockets;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.UI.HUD;

/// <summary>
/// One skill slot: the skill's icon, its charges and, while none is left, the recovery of the next one. The selected
/// slot is lit and shows its progress; the other is dimmed.
/// </summary>
public sealed class PlayerHUDSkillCoolTimeComponent : SubscribingPlayerHUDComponent
{
    private readonly CompositeDisposable _slotSubscriptions = new();
    private MagicMasterData? _targetSkillMasterData;
    private bool _selectingTargetSkill;
    private IPlayerMagicManager? _magicManager;

    /// <summary>The skill slot shown, 0 or 1.</summary>
    public int TargetEmitterIndex { get; set; }

    public Image? ProgressImage { get; set; }

    public Text? RemainCountText { get; set; }

    public Image? SkillIcon { get; set; }

    public bool IsSelectingTargetSkill => _selectingTargetSkill;

    public override void OnActivate()
    {
        base.OnActivate();
        Subscriptions.Clear();
        _magicManager = RequirePlayerCore().BattleSystem.MagicManager;
        Follow();

        // A loadout lent for a while (the tutorial's) takes the emitters' place when they are built again: the slot follows it.
        _magicManager.MagicEmittersManager.OnUpdateEmitters.Subscribe(this, static (_, c) => c.Follow()).AddTo(Subscriptions);
    }

    /// <summary>Lit when selected with a charge left, dimmed otherwise; the count in digits.</summary>
    public void UpdateCountParam(bool isSelecting, int remain)
    {
        var lit = isSelecting && remain != 0;
        PlayerHUDGraphics.Dim(SkillIcon, !lit);
        PlayerHUDGraphics.Dim(RemainCountText, !lit);
        PlayerHUDGraphics.Write(RemainCountText, remain);
    }

    /// <summary>Full while charges remain; without one it fills as the next charge recovers.</summary>
    public void UpdateRemainProgress(float recoveryTimer, bool isEmpty)
    {
        if (ProgressImage is not { } progress || _targetSkillMasterData is not { } skill)
        {
            return;
        }

        progress.FillAmount = isEmpty ? 1f - (recoveryTimer / skill.SkillMagicProperty.RecoveryBulletIntervalSecond) : 1f;
    }

    public void UpdateSelection(bool isSelecting) => PlayerHUDGraphics.Show(ProgressImage, isSelecting);

    private void Follow()
    {
        _slotSubscriptions.Clear();
        if (TrySetTargetSkillMagic())
        {
            ResisterSkillMagicViewEvent();
        }
        else
        {
            ShowEmpty();
        }
    }

    // A slot whose skill went (the tutorial's lent loadout given back) is an empty box again, not the last skill's picture.
    private void ShowEmpty()
    {
        _selectingTargetSkill = false;
        PlayerHUDGraphics.Show(SkillIcon, false);
        PlayerHUDGraphics.SetPicture(SkillIcon, null);
        PlayerHUDGraphics.Show(ProgressImage, false);
        if (RemainCountText is { } count)
        {
            count.Content = string.Empty;
        }
    }

    // A slot past the equipped skills (or an empty one) stays idle until the emitters are built again. The skills are
    // those the emitters are built from: the player's own, or a loadout lent over them.
    private bool TrySetTargetSkillMagic()
    {
        _targetSkillMasterData = null;
        var skills = _magicManager!.MagicEmittersManager.ActiveMagicEquipManager.EquippedSkillMagics;
        if (TargetEmitterIndex < 0 || TargetEmitterIndex >= skills.Count || skills[TargetEmitterIndex] is not { } skill)
        {
            return false;
        }

        _targetSkillMasterData = skill;
        PlayerHUDGraphics.SetPicture(SkillIcon, skill.HudIcon);
        PlayerHUDGraphics.Show(SkillIcon, true);
        return true;
    }

    private void ResisterSkillMagicViewEvent()
    {
        var emittersManager = _magicManager!.MagicEmittersManager;
        if (emittersManager.SkillMagicEmitters is not { } emitters || TargetEmitterIndex >= emitters.Count
            || emitters[TargetEmitterIndex].Magazine is not SkillMagicEmitterMagazine magazine)
        {
            return;
        }

        emittersManager.SelectingSkillMagicIndex
            .CombineLatest(magazine.RemainBulletCount, magazine.RecoveryBulletTimer, static (s, n, t) => (s, n, t))
            .Subscribe(this, static (v, c) =>
            {
                c._selectingTargetSkill = v.s == c.TargetEmitterIndex;
                c.UpdateCountParam(c._selectingTargetSkill, v.n);
                c.UpdateRemainProgress(v.t, v.n == 0);
                PlayerHUDGraphics.Show(c.ProgressImage, c._selectingTargetSkill);
            })
            .AddTo(_slotSubscriptions);
    }

    public override void OnDeActivate()
    {
        _slotSubscriptions.Clear();
        base.OnDeActivate();
    }

    public override void Dispose()
    {
        _slotSubscriptions.Dispose();
        base.Dispose();
    }
}

/// <summary>Which of the two skills is selected: the left mark for slot 0, the right one for slot 1.</summary>
public sealed class PlayerHUDSkillSelectionComponent : SubscribingPlayerHUDComponent
{
    public Image? ShiftLeftImage { get; set; }

    public Image? ShiftRightImage { get; set; }

    public override void OnActivate()
    {
        base.OnActivate();
        Subscriptions.Clear();
        RequirePlayerCore().BattleSystem.MagicManager.MagicEmittersManager.SelectingSkillMagicIndex.Subscribe(this, static (index, c) =>
        {
            PlayerHUDGraphics.Show(c.ShiftLeftImage, index == 0);
            PlayerHUDGraphics.Show(c.ShiftRightImage, index == 1);
        }).AddTo(Subscriptions);
    }
}

/// <summary>The selected item and the one after it, following the item pockets' selection.</summary>
public abstract class BasePlayerHUDItemComponent : SubscribingPlayerHUDComponent
{
    private IPlayerItemInventory? _inventory;
    private IPlayerItemInventoryPocketSelector? _itemInventoryPocketSelector;

    protected IPlayerItemInventory? Inventory => _inventory;

    protected IPlayerItemInventoryPocketSelector? ItemInventoryPocketSelector => _itemInventoryPocketSelector;

    /// <summary>
    /// The line after <paramref name="index"/>, wrapping to the first; none for an empty inventory. An index outside
    /// the lines (a selection that has not caught up with the inventory yet) wraps the same way, a negative one too.
    /// </summary>
    public static IPlayerItemInventoryColumn? GetNextItem(IReadOnlyList<IPlayerItemInventoryColumn> columns, int index)
    {
        ArgumentNullException.ThrowIfNull(columns);
        if (columns.Count == 0)
        {
            return null;
        }

        var next = index + 1;
        return columns[((next % columns.Count) + columns.Count) % columns.Count];
    }

    public override void OnActivate()
    {
        base.OnActivate();
        Subscriptions.Clear();
        var items = RequirePlayerCore().ItemManager;
        _inventory = items.Inventory;
        _itemInventoryPocketSelector = items.InventoryPocketManager.InventoryPocketSelector;
        UpdateItemView(_itemInventoryPocketSelector.SelectingItemIndex.CurrentValue);
        _itemInventoryPocketSelector.OnUpdateSelectingObject
            .Subscribe(this, static (_, c) => c.UpdateItemView(c._itemInventoryPocketSelector!.SelectingItemIndex.CurrentValue))
            .AddTo(Subscriptions);
    }

    public abstract void UpdateItemView(int index);
}

/// <summary>The item slots drawn with canvas images: icons, the selected item's count and an empty mark for a slot without an item.</summary>
public sealed class PlayerHUDItemComponent : BasePlayerHUDItemComponent
{
    public Image? CurrentItemIconImage { get; set; }

    public Image? NextItemIconImage { get; set; }

    public Image? CurrentItemNothingImage { get; set; }

    public Image? NextItemNothingImage { get; set; }

    public Text? CurrentItemCountTextMesh { get; set; }

    /// <summary>The slots' boxes, shown only while the inventory has a line.</summary>
    public GameObject? Slots { get; set; }

    public override void UpdateItemView(int index)
    {
        var columns = Inventory?.Columns ?? [];
        if (Slots is { IsDestroyed: false } slots && slots.ActiveSelf != columns.Count > 0)
        {
            slots.SetActive(columns.Count > 0);
        }

        // An index outside the lines shows no selected item instead of failing.
        if ((uint)index >= (uint)columns.Count || columns[index] is not { } current)
        {
            ClearCurrentContents();
        }
        else
        {
            PlayerHUDGraphics.Show(CurrentItemNothingImage, false);
            PlayerHUDGraphics.Show(CurrentItemIconImage, true);
            PlayerHUDGraphics.SetPicture(CurrentItemIconImage, current.BaseMasterDataRef?.HUDIconSprite);
            PlayerHUDGraphics.Write(CurrentItemCountTextMesh, current.Count);
        }

        if (GetNextItem(columns, index) is { } next)
        {
            PlayerHUDGraphics.Show(NextItemNothingImage, false);
            PlayerHUDGraphics.Show(NextItemIconImage, true);
            PlayerHUDGraphics.SetPicture(NextItemIconImage, next.BaseMasterDataRef?.HUDIconSprite);
        }
        else
        {
            ClearNextContents();
        }
    }

    public void ClearCurrentContents()
    {
        PlayerHUDGraphics.Show(CurrentItemNothingImage, true);
        PlayerHUDGraphics.Show(CurrentItemIconImage, false);
        PlayerHUDGraphics.SetPicture(CurrentItemIconImage, null);
        if (CurrentItemCountTextMesh is { } count)
        {
            count.Content = string.Empty;
        }
    }

    public void ClearNextContents()
    {
        PlayerHUDGraphics.Show(NextItemNothingImage, true);
        PlayerHUDGraphics.Show(NextItemIconImage, false);
        PlayerHUDGraphics.SetPicture(NextItemIconImage, null);
    }
}

/// <summary>The item slots with the selected item's name and "count/most" for both slots.</summary>
public sealed class PlayerHUDItemViewComponent : BasePlayerHUDItemComponent
{
    public Image? CurrentItemIconRenderer { get; set; }

    public Image? NextItemIconRenderer { get; set; }

    public Text? CurrentItemCountTextMesh { get; set; }

    public Text? CurrentItemNameTextMesh { get; set; }

    public Text? NextItemCountTextMesh { get; set; }

    public override void UpdateItemView(int index)
    {
        if (ItemInventoryPocketSelector?.SelectingColumn is not { } current)
        {
            ClearCurrentContents();
            return;
        }

        SetSprite(CurrentItemIconRenderer, current.BaseMasterDataRef?.HUDIconSprite);
        SetText(CurrentItemCountTextMesh, PlayerHUDGraphics.CountOfMax(current.Count, current.BaseMasterDataRef?.MaxInventoryCount ?? 0));
        SetText(CurrentItemNameTextMesh, current.BaseMasterDataRef?.Name);
        if (GetNextItem(Inventory?.Columns ?? [], index) is { } next)
        {
            SetSprite(NextItemIconRenderer, next.BaseMasterDataRef?.HUDIconSprite);
            SetText(NextItemCountTextMesh, PlayerHUDGraphics.CountOfMax(next.Count, next.BaseMasterDataRef?.MaxInventoryCount ?? 0));
        }
        else
        {
            ClearNextContents();
        }
    }

    public void ClearCurrentContents()
    {
        SetSprite(CurrentItemIconRenderer, null);
        SetText(CurrentItemCountTextMesh, string.Empty);
        SetText(CurrentItemNameTextMesh, string.Empty);
    }

    public void ClearNextContents()
    {
        SetSprite(NextItemIconRenderer, null);
        SetText(NextItemCountTextMesh, string.Empty);
    }

    // A sprite renderer without a sprite draws nothing; an image without a picture would draw a plain square.
    private static void SetSprite(Image? image, string? address)
    {
        PlayerHUDGraphics.SetPicture(image, address);
        PlayerHUDGraphics.Show(image, !string.IsNullOrEmpty(address));
    }

    private static void SetText(Text? text, string? content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}

/// <summary>Talk lines' place on the HUD: it is only switched on and off with its controller.</summary>
public sealed class PlayerHUDTalkMessageComponent : BasePlayerHUDComponent, IDisposable
{
    public void Dispose()
    {
    }
}

/// <summary>The small aim mark at the centre of the battle HUD: only switched on and off with its controller.</summary>
public sealed class PlayerHUDAimMarkComponent : BasePlayerHUDComponent;
