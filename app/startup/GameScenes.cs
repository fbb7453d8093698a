/*
 * Names the game's scenes and fills a SceneRegistry with their builders. RegisterAll first walks
 * BuildOrder and asks up to three BuilderOf lookups for each name, then passes the registry to the
 * boot chain, story, dungeon, sequence and check scenes, which register under names held
 * elsewhere. The builders it hands over directly are factories, so no scene content is made while
 * registering. Later code finds a scene by its name: ApplicationEntryScene turns the environment
 * scene's name into a build index that way.
 */
using Platform.Engine;

namespace App.Systems;

/// <summary>
/// Every scene of the game, registered in build order; routes and fields name them. A scene whose content is not built yet
/// is registered empty.
/// </summary>
public static class GameScenes
{
    /// <summary>
    /// Must stay a const: BootScenes.BuilderOf uses it as a switch pattern, which accepts only
    /// compile-time constants.
    /// </summary>
    public const string SplashScreen = "SplashScreen";

    public const string Hiroba = "Hiroba";
    public const string Uraroji = "Uraroji";
    public const string Shigai = "Shigai";
    public const string Tailor = "Tailor";
    public const string Zevivariv = "Zevivariv";
    public const string ZevivarivClosed = "Zevivariv_Closed";

    /// <summary>The town's light and weather, loaded beside a district.</summary>
    public const string TownNoon = "Town_Noon";
    public const string TownNight = "Town_Night";
    public const string TownMidNight = "Town_MidNight";
    public const string TownRainy = "Town_Rainy";

    public const string UrarojiVonnelShop = "Uraroji_VonnelShop";
    public const string UrarojiDlcGate = "Uraroji_DlcGate";
    public const string ShigaiEventEncount = "Shigai_EventEncount";

    /// <summary>The townspeople of each district's free talk, one scene per cast.</summary>
    public const string HirobaFreeTalkEarly = "Hiroba_FreeTalk_Early";
    public const string HirobaFreeTalkLate = "Hiroba_FreeTalk_Late";
    public const string UrarojiFreeTalk = "Uraroji_FreeTalk";
    public const string ShigaiFreeTalk = "Shigai_FreeTalk";
    public const string TailorFreeTalk = "Tailor_FreeTalk";
    public const string ZevivarivFreeTalk = "Zevivariv_FreeTalk";

    /// <summary>
    /// A new scene constant has to be listed here as well, or the loop in RegisterAll passes it by.
    /// </summary>
    private static readonly string[] BuildOrder =
    [
        SplashScreen,
        Hiroba, Uraroji, Shigai, Tailor, Zevivariv, ZevivarivClosed,
        TownNoon, TownNight, TownMidNight, TownRainy,
        UrarojiVonnelShop, UrarojiDlcGate, ShigaiEventEncount,
        HirobaFreeTalkEarly, HirobaFreeTalkLate, UrarojiFreeTalk, ShigaiFreeTalk, TailorFreeTalk, ZevivarivFreeTalk,
    ];

    /// <summary>Adds every scene to <paramref name="registry"/> in build order.</summary>
    public static void RegisterAll(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var name in BuildOrder)
        {
            // The first non-null builder wins, so an earlier lookup hides a later one for the same
            // name. BootScenes knows only SplashScreen; for "Hiroba" it returns null and
            // TownScenes is asked next. When all three return null, a builder that does nothing is
            // registered, so the name can still be looked up.
            registry.Register(name, Boot.BootScenes.BuilderOf(name) ?? Towns.TownScenes.BuilderOf(name) ?? Talks.FreeTalkScenes.BuilderOf(name) ?? (static () => new DelegateSceneBuilder(static _ => { })));
        }

        // The entry scene's builder looks up the environment scene in the registry only when it
        // runs, so it may be registered before that scene, but both must be in place before the
        // first scene is built.
        Boot.BootScenes.RegisterBootChain(registry);
        registry.Register(Scenes.Title.TitleScene.Name, static () => new Scenes.Title.TitleScene());
        Chapters.StoryStandInScenes.Register(registry);
        Dungeons.DungeonScenes.Register(registry);
        Sequences.SequenceScenes.Register(registry);
        Scenes.Sequence.VideoPlayers.VideoSequenceScenes.Register(registry);
        Scenes.ThankYou.GameManagers.ThankYouScene.Register(registry);
        Scenes.EndRoll.EndRollScene.Register(registry);
        Scenes.Cinema.CinematicScenes.Register(registry);
        Scenes.EndlessDungeon.Installers.EndlessDungeonInstaller.Register(registry);
        registry.Register(DevTools.Tests.LeaderboardCheckScene.Name, static () => new DevTools.Tests.LeaderboardCheckScene());
        Scenes.TutorialOne.Installers.TutorialOneInstaller.Register(registry);
        Scenes.TutorialInDungeon.Installers.TutorialInDungeonInstaller.Register(registry);
        Talks.Playables.PlayableScenarioScenes.Register(registry);

        PurchaseContents.PurchaseContentsTestScene.Register(registry);
        registry.Register(DevTools.AddOnContentCheck.Name, DevTools.AddOnContentCheck.Build);
        DevTools.ShopCheckScene.Register(registry);
        DevTools.CheckScenes.Register(registry);
    }
}
