using App.Localizations;
using App.Systems.Inputs;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.UI;

/// <summary>The kind of an announcement line.</summary>
public enum AnnounceMessageType
{
    Common = 0,
    TailorDescription = 1,
}

/// <summary>One announcement: its text and kind.</summary>
public readonly record struct QuestRewardAnnounceMessage(LocalizeLargeStringTable StringTable, AnnounceMessageType Type);

/// <summary>
/// The reward announcement panel: shows its messages one after another, each until it is confirmed. The system input
/// has no confirm action yet, so a message is confirmed through <see cref="Confirm"/> (the panel's button).
/// </summary>
public sealed class QuestRewardAnnounceView : Behaviour
{
    private bool _confirmed;

    public Text? MessageText { get; set; }

    /// <summary>The message showing now, or null.</summary>
    public QuestRewardAnnounceMessage? Current { get; private set; }

    public void Confirm() => _confirmed = true;

    public async ValueTask PlaySequence(IReadOnlyList<QuestRewardAnnounceMessage> messages, SystemGameInputEventProvider inputEventProvider, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(messages);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        try
        {
            foreach (var message in messages)
            {
                Current = message;
                if (MessageText is not null)
                {
                    MessageText.Content = message.StringTable.GetCurrentLocaleString();
                }

                _confirmed = false;
                await Frame.WaitUntil(() => _confirmed, FramePhase.Update, cancellationToken);
            }
        }
        finally
        {
            Current = null;
        }
    }
}
