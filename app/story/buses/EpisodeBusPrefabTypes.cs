using Platform.Assets;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>The episode moments' components that sequence scene files may name: the buses, the letter's receiver and its view, and the place that follows her walks.</summary>
public sealed class EpisodeBusPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Add<Ep1_1_5MessageBus>()
            .Add<Ep1_3_5MessageBus>()
            .Add<EP3_3MessageBus>()
            .Add<Ep3_1MessageBus>()
            .Add<Ep9_1MessageReceiver>()
            .Add<ZevodadLetterView>()
            .Add<Ep10_2MessageBus>()
            .Add<Ep23_6MessegeBus>()
            .Add<Ep24_5MessageBus>()
            .Add<Ep25_2_6MessageBus>()
            .Add<Ep25_2_8MessageBus>()
            .Add<PlayerPositionParentFollower>()
            .Add<Ep26_1_5MessageBus>()
            .Add<Ep26_2MessageBus>()
            .Add<Ep7_dragonMessageBus>();
    }
}
