using App.Scenes.CheckQuest.Installers;
using App.Systems.Boot;
using Platform.Engine;

namespace App.DevTools;

/// <summary>
/// The quest check of "--quest N [STEP]": a dark hall she waits in while her data loads; then the quest is ordered and
/// started at the asked step, and its own steps take her where they play.
/// </summary>
public sealed class CheckQuestScene : SceneBuilder
{
    public const string Name = "CheckQuest";
    public const string RouteAddress = CheckSceneOption.RouteFolder + Name;

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, static () => new CheckQuestScene());
    }

    public override void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        CheckQuestInstaller.InstallFromDeveloperRequest(context);
        CheckDungeonScene.CreateWaitingFloor(context, "CheckQuestFloor");
    }
}
