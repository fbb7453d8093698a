using App.Magics;
using App.Systems;
using App.UI.HUD;
using Autofac;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>The first tutorial's HUD, from a new game: its skill slots show the lent skills' icons, not empty squares.</summary>
public sealed class TutorialHudFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void The_tutorials_skill_slots_show_the_icons_of_the_skills_it_lends()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        NewGame(flow);
        var sequence = TutorialOneFlow.Ready(flow);
        flow.Step(10);

        // A new game owns no skill: both icons come from the tutorial's own loadout, the ice turret and the thunder dome.
        var magics = flow.ApplicationBase.Resolve<MagicDatabase>();
        var slots = flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<PlayerHUDSkillCoolTimeComponent>())
            .OrderBy(static s => s.TargetEmitterIndex).ToArray());
        Assert.Equal(2, slots.Length);
        Assert.Equal(sequence.SkillMagicIds.Select(id => magics.GetItemById(id)!.HudIcon), slots.Select(static s => s.SkillIcon!.Texture));
        Assert.All(slots, static s => Assert.False(string.IsNullOrEmpty(s.SkillIcon!.Texture)));
        Assert.Empty(flow.Failures);
    }
}
