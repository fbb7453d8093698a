using System.Globalization;
using Platform.Tasks;
using Tolvane.Kirunes.Dialogues;

namespace Tolvane.Kirunes.Examples;

/// <summary>The sample's reaction to a choice: it writes the answer and holds the play three seconds.</summary>
public sealed class ExampleKiruneEventReceiver : KiruneChoiceSelectionEventReceiver
{
    public const double WaitSecond = 3;

    public override async ValueTask OnChoiceSelection(KiruneChoiceSelectionResult choiceSelectionResult)
    {
        var console = Engine.Console;
        console.Log("選択肢選択イベントを実行します。３秒待機します。");
        console.Log("選択された選択肢インデックス: " + choiceSelectionResult.Index.ToString(CultureInfo.InvariantCulture) + " タイムアウトされたか: " + (choiceSelectionResult.IsTimeOut ? "True" : "False"));
        await Frame.Delay(WaitSecond, false, FramePhase.Update, DestroyCancellationToken);
        console.Log("選択肢選択イベントでの待機が完了しました。");
    }
}
