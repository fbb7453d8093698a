/*
 * Covers the equipment check from its command-line option to its running scene. The option tests
 * split a line into arguments and compare what the parser takes with what it leaves. The scene
 * test registers the prefab type sources, builds the view for one shield id, lets two seconds pass
 * and compares the shield's state with the display drawn for it.
 */
using App.DevTools;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.DevTools;

/// <summary>The equipment check view: its option, and the scene with a shield raised and its display drawn.</summary>
public sealed class EquipmentCheckTests
{
    /// <summary>
    /// Columns are the line, whether the view is on, the shield id and the arguments left. In the
    /// second row the word after the option is another option, so the id stays null and "--frames
    /// 3" survives.
    /// </summary>
    public static TheoryData<string, bool, int?, string> Options => new()
    {
        { "--frames 3", false, null, "--frames,3" },
        { "--equipment-check --frames 3", true, null, "--frames,3" },
        { "--equipment-check 12 --frames 3", true, 12, "--frames,3" },
        { "--frames 3 --equipment-check=14", true, 14, "--frames,3" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void The_option_takes_an_optional_shield_id_and_leaves_the_rest(string line, bool enabled, int? id, string rest)
    {
        Assert.True(EquipmentCheckOption.TryTake(line.Split(' '), out var left, out var on, out var shieldId, out var error));

        // The leftover arguments are joined with commas, so "--frames,3" also proves that they
        // stayed two separate arguments in order.
        Assert.Equal((enabled, id, rest, null), (on, shieldId, string.Join(',', left), error));
    }

    [Theory]
    [InlineData("--equipment-check=big")]
    [InlineData("--equipment-check=0")]
    [InlineData("--equipment-check --equipment-check")]
    public void A_bad_shield_id_or_a_second_option_is_refused_with_a_reason(string line)
    {
        Assert.False(EquipmentCheckOption.TryTake(line.Split(' '), out _, out _, out _, out var error));
        Assert.StartsWith("--equipment-check", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_view_raises_the_shield_with_its_display_drawn_and_lands_guards_on_it()
    {
        using var host = GameHost.Create(o =>
        {
            // At 0.1 s a frame, the two seconds stepped below take about twenty frames.
            o.FrameDelta = 0.1;
            o.Installers.Add(new DelegateInstaller(b =>
            {
                // All three sources are registered under the same service type, one beside the
                // other.
                b.RegisterInstance(new App.Systems.Prefabs.PrefabComponentTypes()).As<IPrefabTypeSource>();
                b.RegisterInstance(new EquipmentPrefabTypes()).As<IPrefabTypeSource>();
                b.RegisterInstance(new App.Players.Avatars.AvatarPrefabComponentTypes()).As<IPrefabTypeSource>();
            }));
            o.Scenes.Register(EquipmentCheck.Name, () => new DelegateSceneBuilder(context => EquipmentCheck.Build(context, 11)));
        });
        var scene = host.LoadScene(EquipmentCheck.Name);
        host.StepSeconds(2);

        var runner = scene.FindAll<EquipmentCheckRunner>().Single();
        var display = runner.Shield!.ViewManager!.DisplayView!;
        Assert.Equal(11, runner.Shield.DataReference.Id);
        // Durability below its maximum is the evidence that guards landed on the shield.
        Assert.True(runner.Shield.CurrentDurability < runner.Shield.MaxDurability);
        // The cast comes before the division because an integer quotient would be 0 for a partly
        // worn shield; the gauge has to agree to four decimals.
        Assert.Equal((float)runner.Shield.CurrentDurability / runner.Shield.MaxDurability, display.ShieldDurabilityGaugeImage!.FillAmount, 4);
        Assert.Equal("01:25", display.TimerText!.Content);
    }
}
