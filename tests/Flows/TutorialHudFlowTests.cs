using App.Magics;
using App.Systems;
using App.UI.HUD;
using Autofac;
using R3;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// The first tutorial's HUD, from a new game: its skill slots show the lent skills' icons, not empty squares; once the
/// tutorial gives the loadout back, quest 1 shows and casts only her own.
/// </summary>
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
    [Fact]
    public void After_the_tutorial_quest_1s_skill_slots_are_empty_and_the_lent_skills_cannot_be_cast()
    {
        using var flow = TitleFlowHost.BootToRootMenu(_device);
        NewGame(flow);
        var sequence = TutorialOneFlow.Ready(flow);
        var lent = sequence.SkillMagicIds;
        TutorialOneFlow.PlayThrough(flow, sequence);
        ReadyArea(flow, "Dungeon_Cave_1", 72 * 120);
        flow.Step(30);

        // She wears her own loadout again, and a new game owns no skill: no skill emitter, two empty boxes.
        var emitters = flow.ApplicationBase.Resolve<App.Players.PlayerCore>().BattleSystem.MagicManager.MagicEmittersManager;
        Assert.Empty(flow.Host.Run(() => emitters.ActiveMagicEquipManager.EquippedSkillMagics));
        Assert.Empty(flow.Host.Run(() => emitters.SkillMagicEmitters!));
        var slots = flow.Host.Run(() => flow.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<PlayerHUDSkillCoolTimeComponent>()).ToArray());
        Assert.Equal(2, slots.Length);
        Assert.All(slots, static s =>
        {
            Assert.False(s.SkillIcon!.Enabled, $"Slot {s.TargetEmitterIndex} still shows {s.SkillIcon.Texture}.");
            Assert.Null(s.SkillIcon.Texture);
            Assert.False(s.ProgressImage!.Enabled);
            Assert.True(string.IsNullOrEmpty(s.RemainCountText!.Content), $"Slot {s.TargetEmitterIndex} still counts {s.RemainCountText.Content}.");
        });

        // Her own fire ball answers the left button; magic 2 (the right button), after a switch of skill (V), casts
        // none of the lent skills.
        var cast = new List<int>();
        using var watch = flow.ApplicationBase.Resolve<App.Players.PlayerCore>().BattleSystem.MagicManager.OnEmitMagic.Subscribe(m => cast.Add(m.Id));
        var input = flow.Host.Input;
        input.PressMouse();
        flow.Step(30);
        input.ReleaseMouse();
        flow.Step(30);
        Assert.Contains(flow.Host.Run(() => emitters.ActiveMagicEquipManager.EquippedPrimaryMagic!.Id), cast);
        input.Press(Platform.Input.Key.V);
        flow.Step(3);
        input.Release(Platform.Input.Key.V);
        flow.Step(3);
        input.PressMouse(Platform.Input.MouseButton.Right);
        flow.Step(90);
        input.ReleaseMouse(Platform.Input.MouseButton.Right);
        flow.Step(30);
        Assert.DoesNotContain(cast, lent.Contains);
        Assert.Empty(flow.Failures);
    }
}
