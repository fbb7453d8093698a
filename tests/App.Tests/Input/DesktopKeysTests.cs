/*
 * Checks which game actions each keyboard key reaches, for the headset input type and for the
 * keyboard-only one. Keys holds the expected actions by name, and Buttons pairs the same names
 * with the live values of the resolved providers. A case presses one key on a fresh host, steps
 * frames and compares the names of the values that are true with its row. Stick and axis values,
 * which are not booleans, have a test of their own.
 */
using App.Systems;
using App.Systems.Inputs;
using Platform.Input;
using R3;

namespace App.Tests.Input;

public sealed class DesktopKeysTests
{
    /// <summary>
    /// Each row is the complete set of actions a key holds, apart from System.Any, so a bind that
    /// gains or loses an action needs its row changed. The names must match those yielded by
    /// Buttons. Under OVR one key can stand for several controls: G lists all that R, H, LeftShift
    /// and LeftControl list, plus Dungeon.UseUltimateAbility, which needs all four triggers. Under
    /// PC, G reaches that ability alone.
    /// </summary>
    public static TheoryData<InputEventProviderType, Key, string[]> Keys => new()
    {
        // The default desktop: the keyboard and mouse drive the headset, and the game's controller key binds read it.
        { InputEventProviderType.OVR, Key.R, ["Common.GrabRight", "Common.GripRightIndexFinger", "Dungeon.UseMagic1", "Dungeon.UseMagic2", "Dungeon.UseItem", "Dungeon.Reload", "Dungeon.Accept", "Sequence.RightTrigger", "System.Accept"] },
        {
            InputEventProviderType.OVR, Key.G,
            [
                "Common.GrabLeft", "Common.GrabRight", "Common.GripLeftIndexFinger", "Common.GripRightIndexFinger", "Dungeon.Parry", "Dungeon.DeployShield",
                "Dungeon.Blink", "Dungeon.UseMagic1", "Dungeon.UseMagic2", "Dungeon.UseItem", "Dungeon.UseUltimateAbility", "Dungeon.Reload", "Dungeon.Accept",
                "Sequence.LeftTrigger", "Sequence.RightTrigger", "Town.CombineTest", "System.Accept",
            ]
        },
        { InputEventProviderType.OVR, Key.H, ["Common.GrabLeft", "Common.GrabRight", "Dungeon.Parry", "Dungeon.DeployShield", "Dungeon.UseMagic2", "Sequence.LeftTrigger", "Sequence.RightTrigger", "Town.CombineTest"] },
        { InputEventProviderType.OVR, Key.LeftShift, ["Common.GripLeftIndexFinger", "Dungeon.Blink", "Dungeon.Accept", "Sequence.LeftTrigger", "System.Accept"] },
        { InputEventProviderType.OVR, Key.LeftControl, ["Common.GrabLeft", "Dungeon.Parry", "Dungeon.DeployShield", "Sequence.LeftTrigger"] },
        { InputEventProviderType.OVR, Key.Escape, ["System.Cancel", "Sequence.Skip"] },
        { InputEventProviderType.OVR, Key.Space, ["System.Ok", "System.Accept", "Dungeon.Ok", "Dungeon.Accept", "Sequence.Accept", "Common.TouchRightThumbFinger"] },
        { InputEventProviderType.OVR, Key.Tab, ["Menu.Menu"] },
        { InputEventProviderType.OVR, Key.V, ["Dungeon.ShowMagicSelect"] },
        { InputEventProviderType.OVR, Key.C, ["Sequence.ShowLog"] },
        { InputEventProviderType.OVR, Key.Up, ["Common.SelectNextItem"] },
        { InputEventProviderType.OVR, Key.Down, ["Common.RightStickDown"] },
        { InputEventProviderType.OVR, Key.X, ["Common.TouchLeftThumbFinger", "Dungeon.Accept", "System.Accept"] },

        // The keyboard-only build reads the keys itself.
        { InputEventProviderType.PC, Key.R, ["Dungeon.Reload"] },
        { InputEventProviderType.PC, Key.G, ["Dungeon.UseUltimateAbility"] },
        { InputEventProviderType.PC, Key.H, ["Town.CombineTest"] },
        { InputEventProviderType.PC, Key.J, ["Dungeon.UseMagic1", "Dungeon.UseItem", "Dungeon.Accept", "Common.GripRightIndexFinger", "Sequence.RightTrigger", "System.Accept"] },
        { InputEventProviderType.PC, Key.K, ["Dungeon.UseMagic2", "Common.GrabRight", "Sequence.RightTrigger"] },
        { InputEventProviderType.PC, Key.LeftShift, ["Dungeon.Blink", "Dungeon.Accept", "Common.GripLeftIndexFinger", "Sequence.LeftTrigger", "System.Accept"] },
        { InputEventProviderType.PC, Key.LeftControl, ["Dungeon.Parry", "Dungeon.DeployShield", "Common.GrabLeft", "Sequence.LeftTrigger"] },
        { InputEventProviderType.PC, Key.Enter, ["System.Ok", "System.Accept", "Dungeon.Ok", "Dungeon.Accept", "Sequence.Accept", "Common.TouchRightThumbFinger"] },
        { InputEventProviderType.PC, Key.Backspace, ["System.Cancel", "Sequence.Skip"] },
        { InputEventProviderType.PC, Key.Tab, ["Menu.Menu"] },
        { InputEventProviderType.PC, Key.V, ["Dungeon.ShowMagicSelect"] },
        { InputEventProviderType.PC, Key.C, ["Sequence.ShowLog"] },
        { InputEventProviderType.PC, Key.Up, ["Common.SelectNextItem"] },
        { InputEventProviderType.PC, Key.Down, ["Common.RightStickDown"] },
        { InputEventProviderType.PC, Key.X, ["Common.TouchLeftThumbFinger", "Dungeon.Accept", "System.Accept"] },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_reaches_its_actions_and_no_other_button_action(InputEventProviderType type, Key key, string[] actions)
    {
        // A host for each row keeps a key pressed in one case from being held in another. The key
        // is not released, so the values read below are those of a held key.
        using var input = new InputHost(type);
        input.Host.Step();
        input.Host.Input.Press(key);
        input.Host.Step(2);

        // ToArray reads the values at this moment; the names left are those of the actions that
        // are on.
        var held = Buttons(input).Where(b => b.Value.CurrentValue).Select(b => b.Name).ToArray();
        // Both sides are sorted, so the order within a row is free, while a missing or an extra
        // action fails. System.Any is taken out because nearly every key would list it; it has its
        // own check below.
        Assert.Equal(actions.Order(), held.Where(h => h != "System.Any").Order());

        // On the controllers any button counts (a stick pushed is no button); the keyboard-only build counts its own keys.
        Assert.Equal(type == InputEventProviderType.OVR ? key is not (Key.Up or Key.Down) : PCKeys.Any.Contains(key), held.Contains("System.Any"));
    }

    [Theory]
    [InlineData(InputEventProviderType.OVR)]
    [InlineData(InputEventProviderType.PC)]
    public void Walking_turning_and_the_log_follow_their_keys(InputEventProviderType type)
    {
        using var input = new InputHost(type);
        var common = input.Resolve<CommonPlayerGameInputEventProvider>();
        input.Host.Input.Press(Key.W);
        input.Host.Input.Press(Key.D);
        input.Host.Input.Press(Key.E);
        input.Host.Step(2);

        // W and D together push both axes fully, and the result is scaled back to length 1: 1 / √2
        // ≈ 0.7071 on each axis. Without that scaling both would read 1 and walking diagonally
        // would be faster.
        Assert.Equal(0.7071f, common.MoveInput.CurrentValue.X, 3);
        Assert.Equal(0.7071f, common.MoveInput.CurrentValue.Y, 3);
        // E turns by a full 1, untouched by the scaling of the walking axes.
        Assert.Equal(1f, common.ViewPointInput.CurrentValue);

        // The controllers' log follows the stick's vertical part; the keyboard's is a pair of keys of its own.
        Assert.Equal(type == InputEventProviderType.OVR ? 0.7071f : 1f, input.Resolve<SequenceGameInputEventProvider>().MoveLogInput.CurrentValue, 3);
    }

    /// <summary>
    /// The list is written by hand, so a new boolean action has to be added here; otherwise a key
    /// that wrongly reaches it goes unnoticed. The providers are resolved only when the sequence is
    /// enumerated, which must happen before the host is disposed.
    /// </summary>
    private static IEnumerable<(string Name, ReadOnlyReactiveProperty<bool> Value)> Buttons(InputHost input)
    {
        var common = input.Resolve<CommonPlayerGameInputEventProvider>();
        var dungeon = input.Resolve<DungeonGameInputEventProvider>();
        var sequence = input.Resolve<SequenceGameInputEventProvider>();
        var system = input.Resolve<SystemGameInputEventProvider>();
        yield return ("Common.RightStickDown", common.RightStickDown);
        yield return ("Common.GrabLeft", common.GrabLeft);
        yield return ("Common.GrabRight", common.GrabRight);
        yield return ("Common.GripLeftIndexFinger", common.GripLeftIndexFinger);
        yield return ("Common.GripRightIndexFinger", common.GripRightIndexFinger);
        yield return ("Common.TouchLeftThumbFinger", common.TouchLeftThumbFinger);
        yield return ("Common.TouchRightThumbFinger", common.TouchRightThumbFinger);
        yield return ("Common.SelectNextItem", common.SelectNextItem);
        yield return ("Dungeon.ShowMagicSelect", dungeon.ShowMagicSelectInput);
        // Actions that share one input, as this and the next do under OVR, are still listed
        // separately, because a row names actions and not inputs.
        yield return ("Dungeon.Parry", dungeon.ParryInput);
        yield return ("Dungeon.DeployShield", dungeon.DeployShieldInput);
        yield return ("Dungeon.Blink", dungeon.BlinkInput);
        yield return ("Dungeon.UseMagic1", dungeon.UseMagic1Input);
        yield return ("Dungeon.UseMagic2", dungeon.UseMagic2Input);
        yield return ("Dungeon.UseItem", dungeon.UseItemInput);
        yield return ("Dungeon.UseUltimateAbility", dungeon.UseUltimateAbilityInput);
        yield return ("Dungeon.Reload", dungeon.ReloadInput);
        yield return ("Dungeon.Accept", dungeon.AcceptInput);
        yield return ("Dungeon.Ok", dungeon.OkInput);
        yield return ("Sequence.ShowLog", sequence.ShowLogInput);
        yield return ("Sequence.Accept", sequence.AcceptInput);
        yield return ("Sequence.Skip", sequence.SkipInput);
        yield return ("Sequence.LeftTrigger", sequence.LeftTriggerInput);
        yield return ("Sequence.RightTrigger", sequence.RightTriggerInput);
        yield return ("Town.CombineTest", input.Resolve<TownGameInputEventProvider>().CombineTestInput);
        yield return ("Menu.Menu", input.Resolve<MenuGameInputEventProvider>().MenuInput);
        yield return ("System.Accept", system.AcceptInput);
        yield return ("System.Ok", system.OkInput);
        yield return ("System.Cancel", system.CancelInput);
        // This one is yielded like the others, and the caller both filters it out of the row
        // comparison and looks it up by this exact name.
        yield return ("System.Any", system.AnyInput);
    }
}
