/*
 * Checks the record that holds the side events' flags along its whole way: from the managers into
 * CommonGameEventsProgresses, back into them through ReflectProgressBy, and through the JSON save.
 * The comparisons rely on the progress types being equal by value, so whole parts are compared at
 * once. Mixed is the shared sample for restoring and reading, and default stands for a game in
 * which nothing has been seen. The last test moves single managers through their stages and reads
 * the flags after each group of calls.
 */
using System.Text.Json;
using App.CommonGameEvents;
using App.Systems.SaveData;
using App.Tests.Save;

namespace App.Tests.Events;

/// <summary>The side events' saved record: gathered from their managers, restored into them, read from a save.</summary>
public sealed class GameEventProgressTests
{
    /// <summary>
    /// Each part has at least one true flag, so none equals its default. A part that was dropped on
    /// the way would therefore show up as a difference.
    /// </summary>
    private static readonly CommonGameEventsProgresses Mixed = new(
        new HarvonneEventProgress(IsActiveShop: true, IsWatchedSequence: false),
        new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: true, IsBossDefeated: false, IsShowedOpenShopMessage: true),
        new EndlessDungeonEventProgress(IsShowedOpenMessage: true, IsShowedTutorial: false),
        new ReorderQuestEventProgress(IsShowedOpenMessage: true),
        new TrainingHallsEventProgress(IsCleared: true));

    [Fact]
    public void A_restore_reaches_every_manager_and_the_next_restore_replaces_every_flag()
    {
        var harvonne = new HarvonneGameEventManager();
        var tailor = new TailorGameEventManager();
        var endless = new EndlessDungeonEventManager();
        var reorder = new ReorderQuestEventManager();
        var training = new TrainingHallsEventManager();
        // The managers are passed in and kept in locals so that each can be asked for its own
        // progress, not just the master's gathered answer.
        var master = new CommonGameEventMaster(harvonne, tailor, endless, reorder, training);

        master.ReflectProgressBy(Mixed);
        Assert.Equal(Mixed.HarvonneEventProgress, harvonne.CurrentProgress);
        Assert.Equal(Mixed.TailorEventProgress, tailor.CurrentProgress);
        Assert.Equal(Mixed.EndlessDungeonEventProgress, endless.CurrentProgress);
        Assert.Equal(Mixed.ReorderQuestEventProgress, reorder.CurrentProgress);
        Assert.Equal(Mixed.TrainingHallsEventProgress, training.CurrentProgress);
        Assert.Equal(Mixed, master.GetEventsProgresses());

        // Another slot's game with nothing seen: nothing of the first one stays.
        master.ReflectProgressBy(default);
        Assert.Equal(default, master.GetEventsProgresses());
    }

    [Fact]
    public void A_gathered_record_does_not_follow_later_changes_of_the_managers()
    {
        var master = new CommonGameEventMaster();
        // The copy is taken before any change, and two different managers are then altered. The
        // copy must still equal the default while a newly gathered record shows the new flag.
        var before = master.GetEventsProgresses().Clone();

        master.ReorderQuestEventManager.OnShowedOpenMessage();
        master.HarvonneGameEventManager.ActivateShop();

        Assert.Equal(default, before);
        Assert.True(master.GetEventsProgresses().ReorderQuestEventProgress.IsShowedOpenMessage);
    }

    /// <summary>
    /// These are the names as written in the save, including the spelling "harvounne", which
    /// differs from the property's. Changing one would make the part in existing saves read as
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("harvounneEventProgress")]
    [InlineData("tailorEventProgress")]
    [InlineData("endlessDungeonEventProgress")]
    [InlineData("reorderQuestEventProgress")]
    [InlineData("trainingHallsEventProgress")]
    public void A_save_without_one_part_reads_that_part_as_nothing_seen_and_keeps_the_others(string missing)
    {
        var save = JsonSerializer.SerializeToNode(SaveSamples.Full(), SaveDataJsonContext.Default.SaveData)!.AsObject();
        // The sample save's own events are replaced with Mixed, so the expected values do not
        // depend on what SaveSamples.Full contains.
        save["commonGameEventsProgresses"] = JsonSerializer.SerializeToNode(Mixed, SaveDataJsonContext.Default.CommonGameEventsProgresses);
        var written = save["commonGameEventsProgresses"]!.AsObject();
        // Pins both the names and their order, and proves that the key removed next was really
        // there. Without it, a misspelt name would remove nothing.
        Assert.Equal(["harvounneEventProgress", "tailorEventProgress", "endlessDungeonEventProgress", "reorderQuestEventProgress", "trainingHallsEventProgress"], written.Select(p => p.Key));
        written.Remove(missing);

        var read = save.Deserialize(SaveDataJsonContext.Default.SaveData).CommonGameEventsProgresses;

        // Each entry holds the value read, the value expected if the part was present, and the
        // empty value. They are boxed as object so that five different types fit one table; Equals
        // still compares their contents.
        var parts = new Dictionary<string, (object Read, object Expected, object Default)>
        {
            ["harvounneEventProgress"] = (read.HarvonneEventProgress, Mixed.HarvonneEventProgress, default(HarvonneEventProgress)),
            ["tailorEventProgress"] = (read.TailorEventProgress, Mixed.TailorEventProgress, default(TailorEventProgress)),
            ["endlessDungeonEventProgress"] = (read.EndlessDungeonEventProgress, Mixed.EndlessDungeonEventProgress, default(EndlessDungeonEventProgress)),
            ["reorderQuestEventProgress"] = (read.ReorderQuestEventProgress, Mixed.ReorderQuestEventProgress, default(ReorderQuestEventProgress)),
            ["trainingHallsEventProgress"] = (read.TrainingHallsEventProgress, Mixed.TrainingHallsEventProgress, default(TrainingHallsEventProgress)),
        };
        foreach (var (name, (value, expected, none)) in parts)
        {
            // With "tailorEventProgress" missing, the tailor part must equal its default, all four
            // flags false, while the other four parts must equal Mixed.
            Assert.Equal(name == missing ? none : expected, value);
        }
    }

    [Fact]
    public void The_tailor_moves_through_its_stages_and_the_endless_rules_stay_unshown_until_the_lobby()
    {
        // Built without services, the manager still keeps its flags. The positional arguments are
        // open message, shop active, boss defeated, shop message, so the battle sets the third
        // flag although it comes last here.
        var tailor = new TailorGameEventManager();
        tailor.OnShowedOpenShigaiMessage();
        Assert.Equal(new TailorEventProgress(true, false, false, false), tailor.CurrentProgress);
        tailor.ActivateShop();
        tailor.OnShowedOpenShopMessage();
        tailor.OnBossDefeated();
        Assert.Equal(new TailorEventProgress(true, true, true, true), tailor.CurrentProgress);

        var endless = new EndlessDungeonEventManager();
        endless.OnShowedOpenMessage();
        Assert.Equal(new EndlessDungeonEventProgress(true, false), endless.CurrentProgress);
        endless.OnShowedTutorial();
        Assert.Equal(new EndlessDungeonEventProgress(true, true), endless.CurrentProgress);
    }
}
