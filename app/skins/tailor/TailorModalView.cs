using App.Localizations.UIStrings;
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Players.UI.ModalViews;
using App.Shops.ModalViews;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Tailor.ModalViews;

/// <summary>
/// The fitting view: her owned hair styles and outfits in two tabs, stepped through with next and previous (wrapping),
/// the preview figure wearing the pair at once. It only chooses; the controller records the choice.
/// </summary>
public sealed class TailorModalView : Behaviour
{
    private NorivaSkinDatabase? _skinDatabase;
    private int _selectingWearIndex;
    private int _selectingHairIndex;
    private bool _isHairTab = true;

    public Text? ItemNameText { get; set; }

    public Text? ItemCaptionText { get; set; }

    public Button? CancelButton { get; set; }

    public Button? AcceptButton { get; set; }

    public Button? NextItemButton { get; set; }

    public Button? PrevItemButton { get; set; }

    public Button? SelectWearTabButton { get; set; }

    public Button? SelectHeirTabButton { get; set; }

    public Image? SelectingWearTabIcon { get; set; }

    public Image? SelectingHairTabIcon { get; set; }

    public Image? HairPrevImage { get; set; }

    public Image? WearPrevImage { get; set; }

    public Image? CurrentItemImage { get; set; }

    public CanvasGroup? OwnCanvasGroup { get; set; }

    public NorivaSkinPicker? NorivaSkinPicker { get; set; }

    /// <summary>A accepts, the right stick steps; the tab keys change the tab. The controller hands them over.</summary>
    public TailorModalInputs Inputs { get; set; } = TailorModalInputs.None;

    public bool IsHairTab => _isHairTab;

    public int SelectingHairIndex => _selectingHairIndex;

    public int SelectingWearIndex => _selectingWearIndex;

    public List<NorivaHairType> UnlockedHair => Picker.CurrentSetting.CurrentValue.UnlockedHair;

    public List<NorivaWearType> UnlockedWear => Picker.CurrentSetting.CurrentValue.UnlockedWear;

    /// <exception cref="ArgumentOutOfRangeException">The position lies outside the owned list.</exception>
    public NorivaHairType SelectingHair => UnlockedHair.IsValidIndex(_selectingHairIndex) ? UnlockedHair[_selectingHairIndex] : throw new ArgumentOutOfRangeException(nameof(SelectingHairIndex), _selectingHairIndex, "No owned hair style there.");

    /// <exception cref="ArgumentOutOfRangeException">The position lies outside the owned list.</exception>
    public NorivaWearType SelectingWear => UnlockedWear.IsValidIndex(_selectingWearIndex) ? UnlockedWear[_selectingWearIndex] : throw new ArgumentOutOfRangeException(nameof(SelectingWearIndex), _selectingWearIndex, "No owned outfit there.");

    private NorivaSkinPicker Picker => NorivaSkinPicker ?? throw new InvalidOperationException($"The fitting view on '{Name}' was not initialised.");

    /// <summary>
    /// Starts on what she wears. A worn hair or outfit she does not own (a setting written elsewhere) starts the view on
    /// the first owned one, the default, so the view always shows something she may wear.
    /// </summary>
    public void Initialize(NorivaSkinPicker picker, UILocalizeStringDataBase? localizeStringDataBase, NorivaSkinDatabase skinDatabase)
    {
        ArgumentNullException.ThrowIfNull(picker);
        ArgumentNullException.ThrowIfNull(skinDatabase);
        NorivaSkinPicker = picker;
        _skinDatabase = skinDatabase;
        var recorded = picker.CurrentSetting.CurrentValue;
        _selectingWearIndex = Math.Max(0, UnlockedWear.IndexOf(recorded.Wear));
        _selectingHairIndex = Math.Max(0, UnlockedHair.IndexOf(recorded.Hair));
    }

    /// <summary>Browses until accept; the pair chosen. A cancelled token ends the browsing with the pair on show.</summary>
    public async ValueTask<(NorivaHairType Hair, NorivaWearType Wear)> InvokeKisekaeUIProcess(CancellationToken ct)
    {
        SetInteractable(true);
        try
        {
            _isHairTab = true;
            MarkTab();
            SetPreviewPair();
            RenderItem(hairTab: true);
            RenderItem(hairTab: false);
            while (!ct.IsCancellationRequested)
            {
                MarkTab();
                SetPreviewPair();
                RenderItem(_isHairTab);
                bool? tabToHair = null;
                int step = 0;
                var winner = await ModalRace.First(ct,
                    c => Observable.Merge(ClicksOf(AcceptButton), ShopModalInputs.Presses(Inputs.Ok)).FirstAsync(c),
                    async c => tabToHair = await Observable.Merge(
                        ClicksOf(SelectHeirTabButton).Select(static _ => true), ShopModalInputs.Presses(Inputs.HairTab).Select(static _ => true),
                        ClicksOf(SelectWearTabButton).Select(static _ => false), ShopModalInputs.Presses(Inputs.WearTab).Select(static _ => false)).FirstAsync(c),
                    async c => step = await Observable.Merge(
                        ClicksOf(NextItemButton).Select(static _ => 1), ShopModalInputs.Presses(Inputs.Next).Select(static _ => 1),
                        ClicksOf(PrevItemButton).Select(static _ => -1), ShopModalInputs.Presses(Inputs.Previous).Select(static _ => -1)).FirstAsync(c));
                if (winner == 0 || ct.IsCancellationRequested)
                {
                    break;
                }

                if (winner == 2)
                {
                    if (_isHairTab)
                    {
                        _selectingHairIndex = UnlockedHair.GetInfinityLoopIndex(_selectingHairIndex + step);
                    }
                    else
                    {
                        _selectingWearIndex = UnlockedWear.GetInfinityLoopIndex(_selectingWearIndex + step);
                    }
                }
                else
                {
                    _isHairTab = tabToHair == true;
                }
            }
        }
        finally
        {
            SetInteractable(false);
        }

        return (SelectingHair, SelectingWear);
    }

    private void MarkTab()
    {
        SelectingHairTabIcon?.GameObject.SetActive(_isHairTab);
        SelectingWearTabIcon?.GameObject.SetActive(!_isHairTab);
    }

    private void SetPreviewPair()
    {
        Picker.SetPreviewHair(UnlockedHair[_selectingHairIndex]);
        Picker.SetPreviewWear(UnlockedWear[_selectingWearIndex]);
    }

    private void RenderItem(bool hairTab)
    {
        var data = hairTab ? _skinDatabase?.GetMetadata(SelectingHair) : _skinDatabase?.GetMetadata(SelectingWear);
        MenuTexts.Set(ItemNameText, data?.Name);
        MenuTexts.Set(ItemCaptionText, data?.Description);
        MenuTexts.SetIcon(CurrentItemImage, data?.Icon);
        MenuTexts.SetIcon(hairTab ? HairPrevImage : WearPrevImage, data?.Icon);
    }

    private void SetInteractable(bool value)
    {
        if (OwnCanvasGroup is { } group)
        {
            group.Interactable = value;
        }
    }

    private static Observable<Unit> ClicksOf(Button? button) => button?.OnClick ?? Observable.Never<Unit>();
}

/// <summary>
/// The controller inputs of the fitting modal besides its buttons: A accepts, the right stick up and down step, and the
/// tab inputs (Q and E on the desktop, the shoulder buttons) change the tab. Each counts a new press only.
/// </summary>
public sealed record TailorModalInputs(
    ReadOnlyReactiveProperty<bool>? Ok,
    ReadOnlyReactiveProperty<bool>? Next,
    ReadOnlyReactiveProperty<bool>? Previous,
    ReadOnlyReactiveProperty<bool>? HairTab,
    ReadOnlyReactiveProperty<bool>? WearTab)
{
    public static TailorModalInputs None { get; } = new(null, null, null, null, null);
}
