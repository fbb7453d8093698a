using Platform.Engine;
using Platform.UI;

namespace App.Scenes.Title.UI;

/// <summary>One save slot's button: the player's name, the chapter, the odo stones and the play time, or the empty mark.</summary>
public sealed class SaveDataButtonView : Behaviour
{
    public Text? UserNameText { get; set; }

    public Text? ChapterText { get; set; }

    public Text? OdoText { get; set; }

    public Text? ElapsedTimeText { get; set; }

    public GameObject? EmptyTextGameObject { get; set; }

    public GameObject? ValueTextGameObject { get; set; }

    /// <summary>Shown in place of the empty mark's own text when the slot holds a save that cannot be read.</summary>
    public GameObject? DamagedTextGameObject { get; set; }

    public Button? OwnButton { get; set; }

    public Button Button => OwnButton ?? throw new InvalidOperationException($"The slot button on '{GameObject.Name}' has no button.");

    public void UpdateTexts(string userName, string episode, string odo, string elapsedTime)
    {
        SetText(UserNameText, userName);
        SetText(ChapterText, episode);
        SetText(OdoText, odo);
        SetText(ElapsedTimeText, elapsedTime);
    }

    public void ToggleDisplayToEmpty(bool isEmpty)
    {
        EmptyTextGameObject?.SetActive(isEmpty);
        ValueTextGameObject?.SetActive(!isEmpty);
        DamagedTextGameObject?.SetActive(false);
    }

    /// <summary>Marks a slot that holds something unreadable: neither empty nor showing a save.</summary>
    public void ToggleDisplayToDamaged()
    {
        EmptyTextGameObject?.SetActive(false);
        ValueTextGameObject?.SetActive(false);
        DamagedTextGameObject?.SetActive(true);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Content = value;
        }
    }
}
