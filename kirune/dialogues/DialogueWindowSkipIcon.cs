using Platform.Assets;
using Platform.Engine;
using Platform.UI;

namespace Tolvane.Kirunes.Dialogues;

/// <summary>
/// The hold-to-skip icon: plain while the host's skip button is not held, a ring filling with the hold while it is,
/// and, apart from both, a mark that skipping the whole scenario is not allowed. The caption names the bound key.
/// </summary>
public sealed class DialogueWindowSkipIcon : Behaviour, IPrefabComponent<DialogueWindowSkipIcon>
{
    public GameObject? DefaultIconContainer { get; set; }

    public GameObject? DisallowIcon { get; set; }

    public GameObject? DefaultIcon { get; set; }

    public GameObject? HoldIcons { get; set; }

    public Image? HoldImageProgressBg { get; set; }

    /// <summary>The key the host holds to skip, as the desktop binds name it; none hides it.</summary>
    public Text? KeyCaption { get; set; }

    public static void DescribePrefabFields(PrefabFields<DialogueWindowSkipIcon> fields) => fields
        .Reference<GameObject>("defaultIconContainer", static (c, v) => c.DefaultIconContainer = v)
        .Reference<GameObject>("disallowIcon", static (c, v) => c.DisallowIcon = v)
        .Reference<GameObject>("defaultIcon", static (c, v) => c.DefaultIcon = v)
        .Reference<GameObject>("holdIcons", static (c, v) => c.HoldIcons = v)
        .Reference<Image>("holdImageProgressBg", static (c, v) => c.HoldImageProgressBg = v)
        .Reference<Text>("keyCaption", static (c, v) => c.KeyCaption = v);

    /// <summary>Above 0 the ring shows, filled that far; 0 brings the plain icon back (the fill stays as it was).</summary>
    public void SetProgressTo(float progress)
    {
        if (progress > 0f)
        {
            DefaultIcon?.SetActive(false);
            HoldIcons?.SetActive(true);
            if (HoldImageProgressBg is { } fill)
            {
                fill.FillAmount = progress;
            }
        }
        else
        {
            DefaultIcon?.SetActive(true);
            HoldIcons?.SetActive(false);
        }
    }

    /// <summary>True shows the not-allowed mark in place of the icon.</summary>
    public void UpdateIsDisallowStatus(bool value)
    {
        DefaultIconContainer?.SetActive(!value);
        DisallowIcon?.SetActive(value);
    }

    /// <summary>Names the bound hold key under the icon; none or empty hides the caption.</summary>
    public void SetKeyCaption(string? caption)
    {
        if (KeyCaption is { } text)
        {
            text.Content = caption;
            text.Enabled = !string.IsNullOrEmpty(caption);
        }
    }
}
