using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.Standbys.Loadouts;
using App.UI.Modals;
using App.Utilities;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>
/// The carry-equipment page: the player chooses the one piece of her loadout to keep and confirms; everything else is
/// then drawn anew. There is no way back: a piece must be chosen, and a cancellation ends the page, as cancelled, without a draw.
/// </summary>
public sealed class SelectCarryEquipmentView : Behaviour, IConfirmModalView
{
    public GameObject? SelectPage { get; set; }

    public GameObject? ConfirmPage { get; set; }

    public IconWithTextButton? ChargeMagicButton { get; set; }

    public IconWithTextButton? SkillMagic1Button { get; set; }

    public IconWithTextButton? SkillMagic2Button { get; set; }

    public IconWithTextButton? UltimateAbilityButton { get; set; }

    public IconWithTextButton? EquipmentButton { get; set; }

    public IconWithTextButton? SelectedEquipmentVisual { get; set; }

    public Button? ConfirmButton { get; set; }

    public Button? ReselectButton { get; set; }

    public Button? AcceptButton => ConfirmButton;

    public Button? CancelButton => ReselectButton;

    /// <exception cref="OperationCanceledException"><paramref name="ct"/> ended the choice.</exception>
    public async ValueTask StartProcess(EndlessDungeonStandbyManager standbyManager, MasterDataDescriptionRequester descriptionRequester, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(standbyManager);
        ArgumentNullException.ThrowIfNull(descriptionRequester);
        IconWithTextButton?[] buttons = [ChargeMagicButton, SkillMagic1Button, SkillMagic2Button, UltimateAbilityButton, EquipmentButton];
        while (true)
        {
            descriptionRequester.StartSession();
            LoadoutSlots.FillAndRegister(buttons, standbyManager, descriptionRequester);
            using var selectHandler = descriptionRequester.Build();
            ConfirmPage?.SetActive(false);
            SelectPage?.SetActive(true);
            var pressed = await StandbyPresses.FirstOrThrow(ct, [.. buttons.Select(static b => new PressSource(b?.Button))]);

            SelectPage?.SetActive(false);
            ConfirmPage?.SetActive(true);
            if (buttons[pressed] is { } chosen)
            {
                SelectedEquipmentVisual?.CopyVisualBy(chosen);
            }

            var carryType = LoadoutSlots.Types[pressed];
            descriptionRequester.StartSession();
            if (LoadoutSlots.Of(standbyManager, carryType).Description is { } description)
            {
                descriptionRequester.Add(SelectedEquipmentVisual?.Button, description);
            }

            using var confirmHandler = descriptionRequester.Build();
            if (await this.BuildConfirmTask(ct))
            {
                standbyManager.SetRandomEquipment(carryType);
                return;
            }
        }
    }
}

/// <summary>
/// The next-equipment page: the loadout after the draw, until the player accepts it. Pressing a piece marks it with
/// its focus frame and shows its description. A cancellation ends the page as cancelled.
/// </summary>
public sealed class CheckNextEquipmentView : Behaviour
{
    public IconWithTextButton? ChargeMagicButton { get; set; }

    public IconWithTextButton? SkillMagic1Button { get; set; }

    public IconWithTextButton? SkillMagic2Button { get; set; }

    public IconWithTextButton? UltimateAbilityButton { get; set; }

    public IconWithTextButton? EquipmentButton { get; set; }

    public Button? AcceptButton { get; set; }

    /// <exception cref="OperationCanceledException"><paramref name="ct"/> ended the wait.</exception>
    public async ValueTask StartProcess(EndlessDungeonStandbyManager standbyManager, MasterDataDescriptionRequester descriptionRequester, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(standbyManager);
        ArgumentNullException.ThrowIfNull(descriptionRequester);
        IconWithTextButton?[] buttons = [ChargeMagicButton, SkillMagic1Button, SkillMagic2Button, UltimateAbilityButton, EquipmentButton];
        descriptionRequester.StartSession();
        LoadoutSlots.FillAndRegister(buttons, standbyManager, descriptionRequester);
        using var handler = descriptionRequester.Build();

        // The focus follows the presses of this visit only: a lasting subscription per visit would pile up.
        using var presses = new CompositeDisposable();
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i]?.Button is { } button)
            {
                Utilities.Extensions.PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable
                    .Subscribe((View: this, Type: LoadoutSlots.Types[i]), static (_, s) => s.View.OnUpdateSelectItem(s.Type))
                    .AddTo(presses);
            }
        }

        await StandbyPresses.FirstOrThrow(ct, new PressSource(AcceptButton));
    }

    /// <summary>Moves the focus frame to the piece of <paramref name="equipmentType"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the five pieces.</exception>
    public void OnUpdateSelectItem(EndlessDungeonEquipmentType equipmentType)
    {
        IconWithTextButton?[] buttons = [ChargeMagicButton, SkillMagic1Button, SkillMagic2Button, UltimateAbilityButton, EquipmentButton];
        var index = Array.IndexOf(LoadoutSlots.Types, equipmentType);
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(equipmentType), equipmentType, "Not a piece of the loadout.");
        }

        foreach (var button in buttons)
        {
            button?.ClearFocus();
        }

        buttons[index]?.Focus();
    }
}
