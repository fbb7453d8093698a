using App.Players;

namespace Flows;

internal sealed partial class StoryPlayer
{
    // A playable scene of the story ends with its talk: she faces the one who waits, presses A and reads on.
    private bool TryPlayableTalk()
    {
        if (flow.TryFind<App.Talks.Playables.QuestPlayableScenarioPlayerManager>() is not { IsDestroyed: false, IsFinishing: false } manager
            || !manager.IsInitialized.CurrentValue
            || flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<App.Talks.FreeTalks.FreeTalkArea>()).FirstOrDefault()) is not { } area)
        {
            return false;
        }

        Do("talk in the playable scene");
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        flow.Step(60);
        FreeTalkFlowTests.LookAt(flow, player, area);
        flow.PressOk();
        for (var i = 0; i < 60 && !manager.IsFinishing && !manager.IsDestroyed; i++)
        {
            flow.Step(72);
            flow.PressOk();
        }

        return true;
    }
}
