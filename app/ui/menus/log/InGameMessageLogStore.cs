using System.Text;
using App.Stories;
using App.Talks;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Reactive;
using R3;
using Tolvane.Kirunes;

namespace App.Systems.InGameMessageLogs;

/// <summary>
/// The last ten messages the game showed the player: system messages, HUD talk lines and story dialogue lines, in the
/// order they came. It listens from its creation to the end of the game; nothing of it is saved.
/// </summary>
public sealed class InGameMessageLogStore : IDisposable
{
    public const int Limit = 10;

    /// <summary>Between a talk line's speaker and its text: a full-width colon.</summary>
    public const string TalkSeparator = "：";

    private readonly Subject<TinyUnit> _updateSubject = new();
    private readonly CompositeDisposable _disposables = new();
    private readonly KexoPlayerNameDialogueStringProcessor _stringProcessor;

    /// <param name="taskBroker">Where system messages and talk lines come from; the game's default broker unless told otherwise.</param>
    /// <param name="dialogueBroker">Where story dialogue lines come from; the process-wide broker unless told otherwise.</param>
    public InGameMessageLogStore(KexoPlayerNameDialogueStringProcessor stringProcessor, ITaskMessageReceiver? taskBroker = null, MessageBroker? dialogueBroker = null)
    {
        ArgumentNullException.ThrowIfNull(stringProcessor);
        _stringProcessor = stringProcessor;
        var tasks = taskBroker ?? TaskMessageBroker.Default;
        tasks.Subscribe<SystemMessageRequest>(request =>
        {
            Enqueue(request.ToInGameMessageLog());
            return default;
        }).AddTo(_disposables);
        tasks.Subscribe<HUDTalkMessageRequest>(request =>
        {
            Enqueue(request.ToInGameMessageLog());
            return default;
        }).AddTo(_disposables);
        (dialogueBroker ?? MessageBroker.Default).Receive<KiruneDialogueMessageLog>()
            .Subscribe(this, static (message, store) => store.Enqueue(message.ToInGameMessageLog()))
            .AddTo(_disposables);
    }

    public FixedSizedQueue<InGameMessageLog> MessageQueue { get; } = new(Limit);

    /// <summary>One item after every change of the log.</summary>
    public Observable<TinyUnit> OnUpdate => _updateSubject;

    public void Enqueue(InGameMessageLog log)
    {
        MessageQueue.Enqueue(log);
        _updateSubject.OnNext(TinyUnit.Default);
    }

    public void Clear()
    {
        MessageQueue.Clear();
        _updateSubject.OnNext(TinyUnit.Default);
    }

    /// <summary>
    /// The log as text, oldest line first, each line ending with a line feed: a system message's headline, or a talk
    /// line's speaker, "：" and text; size tags removed and the player's name put in.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">An entry of a kind the log does not know.</exception>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var log in MessageQueue.ToArray())
        {
            switch (log.Type)
            {
                case InGameMessageLogType.System:
                    text.Append(log.MessageTitle.RemoveSizeTag());
                    break;
                case InGameMessageLogType.Talk:
                    text.Append(log.MessageTitle.RemoveSizeTag()).Append(TalkSeparator).Append(log.MessageBody.RemoveSizeTag());
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(log), log.Type, "Not a kind of message log entry.");
            }

            text.Append('\n');
        }

        return _stringProcessor.Process(text.ToString());
    }

    public void Dispose()
    {
        _disposables.Dispose();
        _updateSubject.Dispose();
    }
}
