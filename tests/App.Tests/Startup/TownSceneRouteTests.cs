/*
 * Checks how the town districts assemble a scene route from inner ones. A container holds four
 * variants and picks one by situation and time slot; the district routes choose a container by
 * progress and may append free-talk or encounter scenes. Tests change the state behind
 * GameMasterRig, such as chapter, events, quests and ranks, and then ask the route again, since it
 * looks at that state on every call. Container, Inner and Free build routes whose scene names
 * reveal which variant was taken.
 */
using App.Chapters;
using App.CommonGameEvents;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SceneRoutes;
using App.Towns;
using Platform.Hosting;

namespace App.Tests.Startup;

/// <summary>The districts' composite routes: the variant picked by situation, slot and progress, and the added sub-scenes.</summary>
public sealed class TownSceneRouteTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly GameMasterRig _rig;

    public TownSceneRouteTests()
    {
        _host.Engine.Scenes.CreateScene("ApplicationBase");
        _rig = new GameMasterRig();
    }

    public void Dispose() => _host.Dispose();

    private TownSituationManager Town => _rig.GameMaster.TownSituationManager;

    public static TheoryData<TownSituation, TownTimeSlot, string> Picks => new()
    {
        { TownSituation.Common, TownTimeSlot.Noon, "noon" },
        { TownSituation.Common, TownTimeSlot.Night, "night" },
        { TownSituation.MidNight, TownTimeSlot.Noon, "midnight" },
        { TownSituation.MidNight, TownTimeSlot.Night, "midnight" },
        { TownSituation.Rainy, TownTimeSlot.Noon, "rainy" },
        { TownSituation.Rainy, TownTimeSlot.Night, "rainy" },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_container_picks_midnight_and_rain_whatever_the_time_and_otherwise_the_time_slot(TownSituation situation, TownTimeSlot slot, string expected)
        => Assert.Equal(expected, Container("x").GetSceneRouteBy(situation, slot).Name.Split('/')[^1]);

    [Fact]
    public void A_container_refuses_a_time_slot_that_does_not_exist()
    {
        // The situation has to be Common here, because midnight and rain decide before the slot is
        // looked at.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Container("x").GetSceneRouteBy(TownSituation.Common, (TownTimeSlot)2));
        Assert.Equal("timeSlot", error.ParamName);
    }

    [Fact]
    public void A_district_request_has_the_composite_name_and_the_inner_routes_values_for_the_time_of_day()
    {
        var route = new HirobaSceneRoute("Hiroba", Container("hiroba"), null);

        var noon = route.BuildLoadRequest();
        // The same route object is used for both requests, so the night values prove that the slot
        // is read when a request is built.
        Town.CurrentTownTimeSlot = TownTimeSlot.Night;
        var night = route.BuildLoadRequest();

        // Name and kind come from the district, while the scenes and the music come from the inner
        // route.
        Assert.Equal(("Hiroba", SceneRouteType.Hiroba, "hiroba/noon"), (noon.Name, noon.SceneRouteType, noon.MainSceneField?.SceneName));
        Assert.Equal(("Hiroba", "hiroba/night", kexo.BGM.Cue.Town_night), (night.Name, night.MainSceneField?.SceneName, night.BGMCue));
        Assert.Equal(["hiroba/night sub"], night.SubSceneFields.Select(f => f!.SceneName));
    }

    /// <summary>
    /// Both conditions are needed: chapter 2 with progress 1 and chapter 3 with progress 0 each
    /// keep the earlier container.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "after")]
    [InlineData(2, 1, "before")]
    [InlineData(3, 0, "before")]
    public void Zevivariv_opens_from_chapter_3_with_progress(int chapter, int progress, string expected)
    {
        _rig.GameMaster.CurrentChapterIndex = chapter;
        Town.ZevivarivCurrentProgress = progress;
        var route = new ZevivarivSceneRoute("Zevivariv", Container("before"), Container("after"), null);

        Assert.Equal(expected + "/noon", route.GetMainSceneField()?.SceneName);
    }

    [Theory]
    [InlineData(false, false, 0, "before")]
    [InlineData(true, false, 0, "before")]
    [InlineData(true, true, 0, "after")]
    [InlineData(true, false, 5, "beforeDlc")]
    [InlineData(true, true, 5, "afterDlc")]
    public void Uraroji_changes_once_the_collaboration_shop_is_open_and_watched_and_again_with_shigai(bool shop, bool watched, int chapter, string expected)
    {
        _rig.Events.Harvonne = new HarvonneEventProgress(shop, watched);
        _rig.GameMaster.CurrentChapterIndex = chapter;
        // The DLC counts as purchased in all rows, so the chapter alone decides between the plain
        // and DLC containers: 0 gives the plain one, 5 the DLC one.
        _rig.GameMaster.IsPurchasedDlc = true;
        var route = new UrarojiSceneRoute("Uraroji", Container("before"), Container("after"), Container("beforeDlc"), Container("afterDlc"), null);
        var playable = new UrarojiPlayableSceneRoute("UrarojiPlayable", Inner("beforePlay", SceneRouteType.Uraroji), Inner("afterPlay", SceneRouteType.Uraroji));

        Assert.Equal(expected + "/noon", route.GetMainSceneField()?.SceneName);
        // The playable route has just two variants and follows the shop event alone, so the
        // chapter makes no difference to it.
        Assert.Equal(shop && watched ? "afterPlay" : "beforePlay", playable.GetMainSceneField()?.SceneName);
    }

    [Fact]
    public void Shigai_adds_the_free_talk_then_the_encounter_until_the_tailor_opens_and_nothing_during_a_quest()
    {
        var encounter = new SceneField(40, "Encounter");
        var route = new ShigaiSceneRoute("Shigai", Container("shigai"), [Free("Talk")], encounter);

        // The added scenes come after the inner route's own, the free talk before the encounter.
        Assert.Equal(["shigai/noon sub", "Talk", "Encounter"], Subs(route));

        _rig.Events.Tailor = new TailorEventProgress(true, true, false, false);
        Assert.Equal(["shigai/noon sub", "Talk"], Subs(route));

        // Resetting the tailor progress would bring the encounter back, so its absence below can
        // only come from the quest.
        _rig.Events.Tailor = default;
        _rig.Quests.IsInQuestProgress = true;
        Assert.Equal(["shigai/noon sub"], Subs(route));
    }

    [Fact]
    public void Without_an_eligible_free_talk_no_sub_scene_is_added()
    {
        // This talk starts at chapter 10 and has no upper limit, so it is not eligible at the
        // current chapter, -1.
        var limited = Free("Late", new ChapterTerm(true, 10, false, 0));
        var route = new TailorSceneRoute("Tailor", Container("tailor"), [limited]);

        Assert.Equal(-1, TownSituationManager.ChapterIndexForSituation);
        // No eligible talk means no extra entry at all; a null placeholder would show up as "none"
        // in this list.
        Assert.Equal(["tailor/noon sub"], Subs(route));
        Assert.Equal(["training/noon sub"], Subs(new BattleTrainingStageRoute("Training", Container("training"))));
    }

    [Fact]
    public void A_free_talk_pick_honours_chapter_limits_unless_the_cleared_game_is_past_the_last_episode()
    {
        LimitedDeviceSceneField[] source = [Free("Early", new ChapterTerm(true, 0, true, 3))];

        Assert.Null(source.GetRandomBy(26, () => false, new Random(1)));
        // The term covers chapters 0 to 3, so 26 is accepted only because the callback reports a
        // cleared game. At 25 the same callback does not help, and chapter 2 needs no clearing.
        Assert.Equal("Early", source.GetRandomBy(26, () => true, new Random(1))?.GetSceneFieldBy()?.SceneName);
        Assert.Null(source.GetRandomBy(25, () => true, new Random(1)));
        Assert.Equal("Early", source.GetRandomBy(2, () => false, new Random(1))?.GetSceneFieldBy()?.SceneName);
        Assert.Null(Array.Empty<LimitedDeviceSceneField>().GetRandomBy(0, () => true, new Random(1)));

        var ranks = new SaveRank[SaveRankData.ChapterCount];
        // A rank for the last chapter is what marks the game as cleared. The call without a
        // callback reads it from the loaded ranks, and with it chapter 26 passes.
        ranks[^1] = SaveRank.A;
        _rig.Ranks.LoadedData = new SaveRankData(ranks);
        Assert.Equal("Early", source.GetRandomBy(26)?.GetSceneFieldBy()?.SceneName);
    }

    [Fact]
    public void A_free_talk_pick_never_reorders_its_list_and_every_eligible_entry_can_come_up()
    {
        // B starts at chapter 50 and the picks are made at chapter 0, so A, C and D are the
        // eligible ones.
        LimitedDeviceSceneField[] source = [Free("A"), Free("B", new ChapterTerm(true, 50, false, 0)), Free("C"), Free("D")];
        // A copy is taken before the picks, since comparing the array with itself could not reveal
        // a shuffle done in place.
        var order = source.ToArray();
        var random = new Random(7);

        // With three eligible entries and 200 picks, missing one by chance is practically
        // impossible, and the fixed seed keeps the draws repeatable.
        var picked = Enumerable.Range(0, 200).Select(_ => source.GetRandomBy(0, () => false, random)!.GetSceneFieldBy()!.SceneName).ToHashSet();

        Assert.Equal(order, source);
        Assert.Equal(["A", "C", "D"], picked.Order());
    }

    /// <summary>
    /// The two counters rise at different chapters: at 4 only Uraroji moves on, from 0 to 1, and at
    /// 15 only Zevivariv, from 2 to 3. Chapter 2 leaves both at 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(4, 1, 1)]
    [InlineData(8, 1, 2)]
    [InlineData(13, 2, 2)]
    [InlineData(14, 2, 3)]
    [InlineData(15, 3, 3)]
    public void The_districts_progress_follows_the_chapter_from_chapter_3_on(int chapter, int zevivariv, int uraroji)
    {
        Town.UpdateProgressBy(new GameChapterProgress(chapter, []));

        Assert.Equal((zevivariv, uraroji), (Town.ZevivarivCurrentProgress, Town.UrarojiCurrentProgress));
    }

    /// <summary>
    /// A null field is shown as "none" instead of being dropped, so an unwanted empty entry makes
    /// the comparison fail.
    /// </summary>
    private static string[] Subs(SceneRoute route) => route.GetSubSceneFields().Select(f => f?.SceneName ?? "none").ToArray();

    /// <summary>
    /// The build index is just the length of the name, so hiroba/night and hiroba/rainy both get
    /// 12. Compare these scenes by name, not by index.
    /// </summary>
    private static SceneRoute Inner(string name, SceneRouteType type = SceneRouteType.Hiroba, kexo.BGM.Cue cue = kexo.BGM.Cue.Town_day)
    {
        DeviceSceneFieldInfo Info(string scene) => new() { CommonSceneField = new SceneField(name.Length, scene) };
        return new SceneRoute(name)
        {
            Type = type,
            MainSceneFieldInfo = Info(name),
            SubSceneFieldsInfos = [Info(name + " sub")],
            ActiveSceneFieldInfo = Info(name),
            BgmCue = cue,
        };
    }

    /// <summary>
    /// The arguments go in the order noon, night, midnight, rainy. Night alone has a different cue,
    /// which lets a test see that the music follows the variant.
    /// </summary>
    private static TownSceneRouteContainer Container(string prefix) => new(
        Inner(prefix + "/noon"),
        Inner(prefix + "/night", cue: kexo.BGM.Cue.Town_night),
        Inner(prefix + "/midnight"),
        Inner(prefix + "/rainy"));

    /// <summary>
    /// Limits are switched on only when terms are passed, so Free("Talk") is eligible in any
    /// chapter.
    /// </summary>
    private static LimitedDeviceSceneField Free(string scene, params ChapterTerm[] terms)
        => new(new DeviceSceneFieldInfo { CommonSceneField = new SceneField(30, scene) }, terms.Length > 0, terms);
}
