/*
 * Opens the developer panel from the title's root menu, clicks its buttons and reads the result
 * back through the save manager's repositories. Chapter and Ranks load the first slot again at
 * every call, so the checks see what was stored and not what the panel shows. The steps after each
 * click give the write time to finish before it is read.
 */
using App.Systems.SaveData;

namespace Flows;

/// <summary>The title's developer panel: hidden outside the debug flavour; a chapter button writes slot 1 afresh, all-S gives it every rank.</summary>
public sealed class SaveOverwriterFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_chapter_button_writes_slot_one_at_its_chapter_with_no_ranks_and_all_s_then_gives_every_chapter_s()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        var title = flow.Title;
        // Checked before ShowOverwriteSaveDataButton is called below, which is what makes the
        // button clickable.
        Assert.False(TitleFlowHost.Shown(title.OverwriteSaveDataButton!.GameObject));
        var saves = flow.ApplicationBase.Resolve<SaveManager>();

        // A slot with ranks already, which the chapter button clears.
        flow.Host.Run(() => saves.ScoreRepository.SaveTo(0, SaveRankData.CreateAllSRankData()).GetAwaiter().GetResult());
        flow.Host.Run(title.ShowOverwriteSaveDataButton);
        flow.Click(title.OverwriteSaveDataButton);
        var panel = title.SaveDataDebugOverwriter!;
        flow.Click(panel.ButtonList[0]);
        flow.Step(5);
        Assert.Equal(1, Chapter(flow, saves));
        Assert.All(Ranks(flow, saves), static r => Assert.Equal(SaveRank.Empty, r));

        // Buttons count from zero and chapters from one, so index 11 writes chapter 12.
        flow.Click(panel.ButtonList[11]);
        flow.Step(5);
        Assert.Equal(12, Chapter(flow, saves));

        flow.Click(panel.AllSButton!);
        flow.Step(5);
        Assert.Equal(12, Chapter(flow, saves));
        // The count is checked as well, because Assert.All would also pass on an empty array.
        Assert.Equal(27, Ranks(flow, saves).Length);
        Assert.All(Ranks(flow, saves), static r => Assert.Equal(SaveRank.S, r));
        // The second slot is still empty: the panel wrote to index 0 alone.
        Assert.Null(flow.Host.Run(() => saves.Repository.LoadSaveDataList(3))[1]);

        flow.Click(panel.CloseButton!);
        Assert.True(TitleFlowHost.Shown(title.RootUIContainer));
        Assert.Empty(flow.Failures);
    }

    private static int Chapter(TitleFlowHost flow, SaveManager saves)
        => flow.Host.Run(() => saves.Repository.LoadSaveDataList(3))[0]!.Value.GameChapterProgress.ChapterIndex;

    private static SaveRank[] Ranks(TitleFlowHost flow, SaveManager saves)
        => flow.Host.Run(() => saves.ScoreRepository.Load(0).GetAwaiter().GetResult()).ClearRanks;
}
