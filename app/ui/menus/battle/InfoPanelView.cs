using Platform.Engine;
using Platform.UI;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>A description panel: a name, a body text and an icon.</summary>
public abstract class InfoPanelView : Behaviour
{
    public Text? NameText { get; set; }

    public Text? BodyText { get; set; }

    public Image? IconImage { get; set; }

    /// <summary>Shows the texts and the icon; none empties the texts and hides the icon.</summary>
    protected void Render(string? name, string? body, string? icon)
    {
        MenuTexts.Set(NameText, name);
        MenuTexts.Set(BodyText, body);
        MenuTexts.SetIcon(IconImage, icon);
    }
}
