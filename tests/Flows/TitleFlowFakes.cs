using App.Chapters;
using App.CommonGameEvents;
using App.NorivaSkins;
using App.Systems.SaveData;
using Autofac;
using Platform.Engine;
using Platform.Services;

namespace Flows;

/// <summary>What the title hands over to: chapters that only record their start, and the restore read from the loaded save.</summary>
internal sealed class TitleFlowFakes
{
    /// <summary>
    /// In the order the game made the calls; Call is "enter" for a fresh start and "resume" for a
    /// continued one.
    /// </summary>
    public List<(int Chapter, string Call)> ChapterCalls { get; } = [];

    public List<string> OpenedUrls { get; } = [];

    /// <summary>The application-base bindings that stand in for the chapters, the restore's repositories and the browser.</summary>
    public void Install(ContainerBuilder builder)
    {
        builder.RegisterInstance(new ChapterProvider(this)).As<IChapterManagerProvider>();
        // One object serves all three repositories. It is created on first use, since it needs the
        // SaveManager from the finished container.
        builder.Register(c => new SavedGame(c.Resolve<SaveManager>())).As<IGameChapterProgressRepository>().As<ICommonGameEventsProgressesRepository>().As<INorivaSkinSettingRepository>().SingleInstance();
        builder.RegisterInstance(new NoMessages()).As<ICommonGameEventMessagePlayer>();
        builder.RegisterInstance(new Opener(this)).As<IUrlOpener>();
    }

    private sealed class ChapterProvider(TitleFlowFakes fakes) : IChapterManagerProvider
    {
        public BaseChapterManager ResolveChapterManagerBy(int index)
        {
            // Each call makes a new object with its own manager, so asking twice for an index
            // gives two chapters that write to the same list.
            var chapter = new GameObject($"Chapter{index}").AddComponent<RecordingChapterManager>();
            chapter.Fakes = fakes;
            chapter.Index = index;
            return chapter;
        }
    }

    private sealed class SavedGame(SaveManager saveManager) : IGameChapterProgressRepository, ICommonGameEventsProgressesRepository, INorivaSkinSettingRepository
    {
        /// <summary>
        /// The loaded data is asked for at each fetch and not kept, so a save loaded later is the
        /// one that is read.
        /// </summary>
        ValueTask<GameChapterProgress> IGameChapterProgressRepository.Fetch() => ValueTask.FromResult(saveManager.Repository.GetLoadedData().GameChapterProgress);

        ValueTask<CommonGameEventsProgresses> ICommonGameEventsProgressesRepository.Fetch() => ValueTask.FromResult(saveManager.Repository.GetLoadedData().CommonGameEventsProgresses);

        ValueTask<NorivaSkinSettingInfo> INorivaSkinSettingRepository.Fetch() => ValueTask.FromResult(saveManager.Repository.GetLoadedData().NorivaSkinSettingInfo);
    }

    private sealed class NoMessages : ICommonGameEventMessagePlayer
    {
        public void TryPlayOnSaveDataLoadedMessages()
        {
        }
    }

    private sealed class Opener(TitleFlowFakes fakes) : IUrlOpener
    {
        /// <summary>
        /// Records the parsed address in its absolute form, which may differ in spelling from the
        /// string the game passed.
        /// </summary>
        public void Open(string url) => fakes.OpenedUrls.Add(WebAddress.Parse(url).AbsoluteUri);
    }
}

/// <summary>A chapter that records what the game asks of it.</summary>
internal sealed class RecordingChapterManager : BaseChapterManager
{
    /// <summary>
    /// Set just after the component is added, because AddComponent leaves no way to pass it in.
    /// Until then Enter records nothing.
    /// </summary>
    public TitleFlowFakes? Fakes { get; set; }

    public int Index { get; set; }

    public override void Enter(bool isResume) => Fakes?.ChapterCalls.Add((Index, isResume ? "resume" : "enter"));

    public override void Exit()
    {
    }

    public override void EndGame()
    {
    }

    /// <summary>
    /// This chapter keeps no progress, so it reports no flags and ignores those it is given.
    /// </summary>
    public override bool[] GetCurrentFlagList() => [];

    public override void ReflectProgressBy(bool[] flagList)
    {
    }
}
