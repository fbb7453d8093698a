using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>A shield kind's button on the enhancement page, with its level and the marker of the chosen kind.</summary>
public sealed class EnhanceShieldSelectButton : Behaviour
{
    public Button? Button { get; set; }

    public Text? LvText { get; set; }

    public GameObject? FocusView { get; set; }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void Focus() => FocusView?.SetActive(true);

    public void ClearFocus() => FocusView?.SetActive(false);

    public void RenderLvTextBy(int lv) => MenuTexts.Set(LvText, Players.Equipments.PlayerEquipmentLevelManager.LvToString(lv));
}

/// <summary>The confirmation asked inside the enhancement page before stones are spent.</summary>
public sealed class EnhanceConfirmModalView : Behaviour, IConfirmModalView
{
    public Button? ExecuteButton { get; set; }

    public Button? BackButton { get; set; }

    public Text? BodyText { get; set; }

    public Button? AcceptButton => ExecuteButton;

    public Button? CancelButton => BackButton;

    public void RenderViewBy(string bodyTextString) => MenuTexts.Set(BodyText, bodyTextString);
}
