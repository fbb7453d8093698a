using System.Globalization;
using Platform.Tasks;
using Tolvane.Kirunes.Commands;

namespace Tolvane.Kirunes.Examples;

/// <summary>The smallest task source a sequence's <see cref="WaitForTask"/> can wait for: every event waits four seconds.</summary>
public sealed class ExampleKiruneTaskManager : KiruneAwaitableTaskManager
{
    public const double WaitSecond = 4;

    public override async ValueTask GetTask(int eventCode)
    {
        var console = Engine.Console;
        console.Log("Kiruneによって当タスクが呼び出されました。4秒待機します。");
        console.Log("イベントコード: " + eventCode.ToString(CultureInfo.InvariantCulture));
        await Frame.Delay(WaitSecond, false, FramePhase.Update, DestroyCancellationToken);
        console.Log("Kiruneによるタスク呼び出しでの待機が完了しました。");
    }
}
