using static Flows.FlowWaits;

namespace Flows;

/// <summary>A new game on slot 0, its save edited as a test needs, then continued from the title into its chapter.</summary>
internal static class SavedGameFlow
{
    /// <param name="overrides">Bindings of the continued game's application base besides the fakes'.</param>
    public static TitleFlowHost Continue(string device, TitleFlowFakes fakes, Func<string, string> editSave, Action<Autofac.ContainerBuilder>? overrides = null)
    {
        using (var first = TitleFlowHost.BootToRootMenu(device, fakes.Install))
        {
            NewGame(first);
            first.StepUntil(() => fakes.ChapterCalls.Count > 0);
        }

        var file = Path.Combine(device, Platform.Storage.SaveFileStore.DefaultFile);
        File.WriteAllText(file, editSave(File.ReadAllText(file)));
        var flow = TitleFlowHost.BootToRootMenu(device, builder =>
        {
            fakes.Install(builder);
            overrides?.Invoke(builder);
        });
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        flow.StepUntil(() => fakes.ChapterCalls.Count > 1);
        return flow;
    }
}
