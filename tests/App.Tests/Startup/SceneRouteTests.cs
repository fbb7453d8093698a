/*
 * Checks the plain data side of scene routes: which kinds match each other, what a load request
 * copies from its route, and which music a chapter selects. The music tests set the current
 * chapter on the shared GameMaster instance and then ask a route built by Music, whose table comes
 * from Line and Term. The getters read the chapter when called, so it has to be set before they
 * are asked.
 */
using App.Chapters;
using App.Systems;
using App.Systems.Audio;
using App.Systems.SceneRoutes;
using kexo.BGM;
using Platform.Hosting;

namespace App.Tests.Startup;

/// <summary>Route kinds, load requests and the chapter-dependent music of a route.</summary>
public sealed class SceneRouteTests : IDisposable
{
    private static readonly SceneRouteType[] AllTypes = Enum.GetValues<SceneRouteType>();

    private readonly GameHost _host = GameHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row holds the kind asked for, the target kind and the expected answer. The relation is
    /// one-way: Town covers Hiroba, but Hiroba does not cover Town. Town does not match itself
    /// either, unlike Dungeon and Tutorial.
    /// </summary>
    public static TheoryData<SceneRouteType, SceneRouteType, bool> Matches => new()
    {
        { SceneRouteType.Town, SceneRouteType.Hiroba, true },
        { SceneRouteType.Town, SceneRouteType.Zevivariv, true },
        { SceneRouteType.Town, SceneRouteType.Uraroji, true },
        { SceneRouteType.Town, SceneRouteType.Shigai, false },
        { SceneRouteType.Town, SceneRouteType.Tailor, false },
        { SceneRouteType.Town, SceneRouteType.EndlessDungeonLobby, false },
        { SceneRouteType.Town, SceneRouteType.Town, false },
        { SceneRouteType.Dungeon, SceneRouteType.Dungeon, true },
        { SceneRouteType.Dungeon, SceneRouteType.Any, false },
        { SceneRouteType.Tutorial, SceneRouteType.Tutorial, true },
        { SceneRouteType.Hiroba, SceneRouteType.Town, false },
        { SceneRouteType.Shigai, SceneRouteType.Tailor, false },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Kinds_match_themselves_and_the_town_group_covers_only_the_three_districts(SceneRouteType type, SceneRouteType target, bool expected)
        => Assert.Equal(expected, SceneRouteTypeTargetExtensions.IsMatchType(type, target));

    [Fact]
    public void Any_matches_every_kind_and_only_the_districts_are_town_and_only_dungeon_is_dungeon()
    {
        Assert.All(AllTypes, t => Assert.True(SceneRouteTypeTargetExtensions.IsMatchType(SceneRouteType.Any, t)));
        // Enum.GetValues returns the kinds sorted by value, so the expected districts are listed
        // in that order.
        Assert.Equal([SceneRouteType.Hiroba, SceneRouteType.Zevivariv, SceneRouteType.Uraroji], AllTypes.Where(SceneRouteTypeTargetExtensions.IsTown));
        Assert.Equal([SceneRouteType.Dungeon], AllTypes.Where(SceneRouteTypeTargetExtensions.IsDungeon));
    }

    [Fact]
    public void A_request_holds_the_route_name_and_what_its_getters_answer()
    {
        var main = new SceneField(3, "Main");
        var sub = new SceneField(4, "Sub");
        CueSheet[] sheets = [CueSheet.UI];
        var route = new SceneRoute("Camp")
        {
            Type = SceneRouteType.Tailor,
            MainSceneFieldInfo = new DeviceSceneFieldInfo { CommonSceneField = main },
            SubSceneFieldsInfos = [new DeviceSceneFieldInfo { CommonSceneField = sub }],
            ActiveSceneFieldInfo = new DeviceSceneFieldInfo { CommonSceneField = sub },
            IsRequestPlayBGM = true,
            BgmCue = Cue.Title,
            RequireCueSheets = sheets,
        };

        var request = route.BuildLoadRequest();

        // The stop flag and the chapter table are not set on the route, so the request reports
        // false and the route's own cue.
        Assert.Equal(("Camp", SceneRouteType.Tailor, true, false, Cue.Title), (request.Name, request.SceneRouteType, request.IsRequestPlayBGM, request.IsRequestStopBGM, request.BGMCue));
        Assert.Same(main, request.MainSceneField);
        Assert.Equal([sub], request.SubSceneFields);
        Assert.Same(sub, request.ActiveSceneField);
        // The cue sheet array is passed on as the same object, so a change to the route's array
        // would show in the request too.
        Assert.Same(sheets, request.RequireCueSheets);
        // The sub-scene collection, by contrast, is built anew on each call, so a caller that
        // changes its copy does not affect the route.
        Assert.NotSame(route.GetSubSceneFields(), route.GetSubSceneFields());
    }

    /// <summary>
    /// Rows hold the chapter, the expected cue and the expected stop flag, with values at the edges
    /// of the terms 3 to 5, 6 to 20 and 4 to 30. Chapter 5 lies in both the first and the third and
    /// takes the first, Dungeon. Chapter 21 is left to the third, and 31 is past them all and gets
    /// the route's own music.
    /// </summary>
    public static TheoryData<int, Cue, bool> ChapterMusic => new()
    {
        { -1, Cue.Town_day, false },
        { 0, Cue.Town_day, false },
        { 3, Cue.Dungeon, false },
        { 5, Cue.Dungeon, false },
        { 6, Cue.Boss, true },
        { 20, Cue.Boss, true },
        { 21, Cue.LastBattle, false },
        { 31, Cue.Town_day, false },
    };

    [Theory]
    [MemberData(nameof(ChapterMusic))]
    public void The_first_line_of_the_chapter_music_that_covers_the_chapter_gives_the_music(int chapter, Cue cue, bool stop)
    {
        GameMaster.Instance.CurrentChapterIndex = chapter;
        var route = Music(
            true,
            Line(Cue.Dungeon, false, Term(3, 5)),
            Line(Cue.Boss, true, Term(6, 20)),
            Line(Cue.LastBattle, false, Term(4, 30)));

        // Cue and stop flag have to come from the same line: chapter 6 gives Boss together with
        // true, although the route's own flag is false.
        Assert.Equal((cue, stop), (route.GetBGMCue(), route.GetIsRequestStopBGM()));
    }

    [Fact]
    public void A_disabled_term_covers_every_chapter_and_without_the_flag_the_table_is_ignored()
    {
        GameMaster.Instance.CurrentChapterIndex = -1;
        // Both bounds of the first term are switched off, so its numbers 99 and 0 are ignored and
        // it covers chapter -1. The second line covers -1 as well, but comes too late.
        var shadowing = Music(true, Line(Cue.Title, true, new ChapterTerm(false, 99, false, 0)), Line(Cue.Dungeon, false, Term(-5, 5)));
        Assert.Equal((Cue.Title, true), (shadowing.GetBGMCue(), shadowing.GetIsRequestStopBGM()));

        // With the flag on but no lines in the table, the route's own cue and stop flag are used.
        Assert.Equal((Cue.Town_day, false), (Music(true).GetBGMCue(), Music(true).GetIsRequestStopBGM()));
        Assert.Equal(Cue.Town_day, Music(false, Line(Cue.Title, true, new ChapterTerm(false, 0, false, 0))).GetBGMCue());
        // A line without terms covers no chapter, unlike one with a switched-off term, so the
        // search moves on to Dungeon. Its term from -1 to -1 matches because both ends are
        // included.
        Assert.Equal(Cue.Dungeon, Music(true, Line(Cue.Title, false), Line(Cue.Dungeon, false, Term(-1, -1))).GetBGMCue());
    }

    /// <summary>
    /// Switches both bounds on, so the term covers start to end inclusive.
    /// </summary>
    private static ChapterTerm Term(int start, int end) => new(true, start, true, end);

    private static ChapterTermBGMCue Line(Cue cue, bool stop, params ChapterTerm[] terms) => new(terms, cue, stop);

    /// <summary>
    /// Town_day and false are the answers that show no table line was applied, so test lines should
    /// use another cue.
    /// </summary>
    private static SceneRoute Music(bool hasTable, params ChapterTermBGMCue[] lines) => new("Music")
    {
        BgmCue = Cue.Town_day,
        IsRequestStopBGM = false,
        HasChapterTermBGMCue = hasTable,
        ChapterTermBGMCues = lines,
    };
}
