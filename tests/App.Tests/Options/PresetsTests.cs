/*
 * Checks the selectable rings that the options menu steps through, and the conversions of the turn
 * step to a label and from a number. The constructor starts a headless host, loads the label texts
 * from the game's assets and switches the language to English, since the labels are compared as
 * English text. Each ring is then built from those labels by `Presets`, and its entries, stepping
 * and current selection are read back.
 */
using App.Localizations;
using App.Localizations.UIStrings;
using App.Players.MoveSystems;
using App.Systems;
using App.Systems.Options.SelectableOptions;
using App.UI.Options;
using Platform.Hosting;

namespace App.Tests.Options;

public sealed class PresetsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host,
    /// and `Dispose` ends it.
    /// </summary>
    private readonly GameHost _host = GameHost.Create();
    private readonly SelectableOptionsLocalizeStringData _labels;

    public PresetsTests()
    {
        // The resolver has to be added before the load below, which needs the JSON type
        // information to read the label data.
        _host.Engine.Assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        // The handle is released when the constructor ends; the tests go on using the loaded
        // object through `_labels`.
        using var handle = _host.Engine.Assets.Load<SelectableOptionsLocalizeStringData>("localization/ui/SelectableOptionsLocalizeStringData");
        _labels = handle.Asset;
        _host.Run(() => GameMaster.Instance.ChangeLocaleTo(LocaleType.English));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_rings_hold_their_values_in_stepping_order_with_their_labels_and_start_at_the_first()
    {
        var playModes = Presets.CreatePlayModeSelectableOptions(_labels);
        var moves = Presets.CreateMoveControllerSelectableOptions(_labels);
        var steps = Presets.CreateViewPointStepSelectableOptions(_labels);
        var sticks = Presets.CreateRightStickDownActionTypeSelectableOptions(_labels);

        // The order of entries is the order the player steps through, so it is compared as a
        // sequence: swapping two entries in a preset fails here even if the same values are
        // present.
        Assert.Equal([PlayModeOption.Sitting, PlayModeOption.Standing], playModes.Entries.Select(e => e.Value));
        Assert.Equal([PlayerMoveControllerType.Direct, PlayerMoveControllerType.Holoport], moves.Entries.Select(e => e.Value));
        Assert.Equal(
            [ViewPointStepOption.Free, ViewPointStepOption.Deg22_5, ViewPointStepOption.Deg30, ViewPointStepOption.Deg45, ViewPointStepOption.Deg60],
            steps.Entries.Select(e => e.Value));
        Assert.Equal([RightStickDownActionType.QuickTurn, RightStickDownActionType.PrevItemSelect, RightStickDownActionType.None], sticks.Entries.Select(e => e.Value));
        Assert.Equal(["Seated", "Standing"], playModes.Entries.Select(e => e.Label));
        Assert.Equal(["Smooth", "22.5°", "30°", "45°", "60°"], steps.Entries.Select(e => e.Label));
        Assert.Equal(PlayModeOption.Sitting, playModes.CurrentOptionValue);
    }

    [Fact]
    public void A_ring_steps_and_wraps_both_ways_from_a_selected_value()
    {
        var steps = Presets.CreateViewPointStepSelectableOptions(_labels);
        // Deg60 is the last entry, so one step forward wraps to Free, the first. Two steps back
        // from there wrap to Deg60 and then reach Deg45, which covers both edges of the ring.
        steps.SelectOption(ViewPointStepOption.Deg60);

        steps.SelectNext();
        Assert.Equal((ViewPointStepOption.Free, "Smooth"), (steps.CurrentOptionValue, steps.CurrentOptionLabel));

        steps.SelectPrevious();
        steps.SelectPrevious();
        Assert.Equal(ViewPointStepOption.Deg45, steps.CurrentOptionValue);
    }

    [Fact]
    public void Selecting_a_value_the_ring_does_not_hold_is_a_bug_report()
    {
        var steps = Presets.CreateViewPointStepSelectableOptions(_labels);

        var error = Assert.Throws<ArgumentException>(() => steps.SelectOption((ViewPointStepOption)9));

        Assert.Equal("BUG: No matching TOptions in the known options (This should not happen btw).", error.Message);
        // The refused selection leaves the ring where it was, on its first entry.
        Assert.Equal(ViewPointStepOption.Free, steps.CurrentOptionValue);
    }

    [Theory]
    [InlineData(ViewPointStepOption.Deg30, "30°")]
    [InlineData(ViewPointStepOption.Deg45, "45°")]
    [InlineData(ViewPointStepOption.Deg60, "60°")]
    [InlineData(ViewPointStepOption.Free, "Free")]
    [InlineData(ViewPointStepOption.Deg22_5, "22.5°")]
    public void The_turn_steps_have_fixed_short_labels_and_round_trip_through_their_numbers(ViewPointStepOption step, string label)
    {
        // These labels are separate from the ring's localized ones: Free reads "Free" here but
        // "Smooth" in the English ring.
        Assert.Equal(label, step.ToLabelString());
        Assert.Equal(step, ViewPointStepOptionExtension.FromInt((int)step));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Numbers_outside_the_turn_steps_are_refused_by_name(int value)
    {
        Assert.Equal("value", Assert.Throws<ArgumentOutOfRangeException>(() => ViewPointStepOptionExtension.FromInt(value)).ParamName);
        // A C# cast to an enum does not check the number, so the undefined value does reach
        // `ToLabelString`, which must refuse it itself. The parameter names tell the two refusals
        // apart: `value` for the conversion, `option` for the label.
        Assert.Equal("option", Assert.Throws<ArgumentOutOfRangeException>(() => ((ViewPointStepOption)value).ToLabelString()).ParamName);
    }
}
