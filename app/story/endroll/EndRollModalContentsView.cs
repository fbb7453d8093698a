using System.Numerics;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.Scenes.EndRoll;

/// <summary>One section of the credits: a heading over its lines, one text view a line, sized once before the roll.</summary>
public sealed class EndRollModalContentsView : Behaviour
{
    public RectTransform? RectTransform { get; set; }

    /// <summary>The tallest of them gives the section its height.</summary>
    public VerticalLayoutGroup[] VerticalLayoutGroups { get; set; } = [];

    public EndRollModalTextView? TitleText { get; set; }

    public List<EndRollModalTextView> ContentsTexts { get; set; } = [];

    public EndRollModalImageView? ImageView { get; set; }

    /// <summary>
    /// The heading, then one line a view: "\r\n", "\n" and "\r" each end a line (a blank line stays, as an empty view),
    /// "&lt;br&gt;" breaks a line within its view; views past the lines are switched off, lines past the views dropped.
    /// </summary>
    public void UpdateContentsBy(string title, string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        TitleText?.UpdateTextTo(title);
        var pieces = contents.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n', '\r');
        for (var j = 0; j < ContentsTexts.Count; j++)
        {
            var view = ContentsTexts[j];
            var shown = j < pieces.Length;
            view.GameObject.SetActive(shown);
            if (shown)
            {
                view.UpdateTextTo(pieces[j].Replace("<br>", "\n", StringComparison.Ordinal));
            }
        }
    }

    /// <summary>Sizes its texts, lets the layout take them over one frame, then takes its own height.</summary>
    public async ValueTask OnPreForm(CancellationToken cancellationToken)
    {
        TitleText?.PreformSize();
        foreach (var line in ContentsTexts)
        {
            line.PreformSize();
        }

        await Frame.Next(FramePhase.Update, cancellationToken);
        PreformSize();
    }

    public void PreformSize()
    {
        if (RectTransform is not { } rect)
        {
            return;
        }

        var height = 0f;
        foreach (var group in VerticalLayoutGroups)
        {
            height = MathF.Max(height, LayoutUtility.GetPreferredSize(group.RectTransform, 1));
        }

        rect.SetSizeWithCurrentAnchors(1, height);
    }

    /// <summary>Fades the heading, the picture and every line by the window's top and bottom centres.</summary>
    public void OnUpdatePosition(Vector3 parentTopPos, Vector3 parentBottomPos)
    {
        TitleText?.UpdateContentsBy(parentTopPos, parentBottomPos);
        ImageView?.UpdateContentsBy(parentTopPos, parentBottomPos);
        foreach (var line in ContentsTexts)
        {
            line.UpdateContentsBy(parentTopPos, parentBottomPos);
        }
    }
}
