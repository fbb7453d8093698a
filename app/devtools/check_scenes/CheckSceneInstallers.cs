using App.Dungeons;
using App.Quests;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.CheckSequence.Installers
{
    /// <summary>The sequence check's scene installer: its manager, made as the scene is injected.</summary>
    public static class CheckSequenceInstaller
    {
        public static void Install(SceneBuildContext context) => context.AddMainSceneManager<CheckSequenceSceneManager>();
    }
}

namespace App.Scenes.CheckBattle.Installers
{
    /// <summary>The battle check's scene installer: its manager only.</summary>
    public static class CheckBattleInstaller
    {
        public static void Install(SceneBuildContext context) => context.AddMainSceneManager<CheckBattleSceneManager>();
    }
}

namespace App.Scenes.CheckGraphic.Installers
{
    /// <summary>The graphics check's scene installer: its manager only.</summary>
    public static class CheckGraphicInstaller
    {
        public static void Install(SceneBuildContext context) => context.AddMainSceneManager<CheckGraphicSceneManager>();
    }
}

namespace App.Scenes.CheckPlayer.Installers
{
    /// <summary>The player check's scene installer, which its manager lacked: the manager only.</summary>
    public static class CheckPlayerInstaller
    {
        public static void Install(SceneBuildContext context) => context.AddMainSceneManager<CheckPlayerSceneManager>();
    }
}

namespace App.Scenes.CheckDungeon.Installers
{
    /// <summary>The dungeon check's scene installer: its manager, the dungeon as "Target" and the area to start in.</summary>
    public sealed class CheckDungeonInstaller(DungeonMasterData dungeonMasterData, int initialDungeonIndex)
    {
        /// <summary>
        /// The variant of "--dungeon ID [AREA]": the dungeon and area of the developer's request, read as the scene is
        /// injected, and the request's quest, so that a fall asks to retry as the developer's dungeon always has.
        /// </summary>
        public static void InstallFromDeveloperRequest(SceneBuildContext context)
        {
            ArgumentNullException.ThrowIfNull(context);
            context.AddInstaller(new DelegateInstaller(static builder =>
            {
                Autofac.RegistrationExtensions.Register(builder, static c =>
                        Autofac.ResolutionExtensions.Resolve<DungeonDatabase>(c).Load(Autofac.ResolutionExtensions.Resolve<App.DevTools.DeveloperDungeonRequest>(c).DungeonId))
                    .Keyed<DungeonMasterData>(CheckDungeonSceneManager.TargetId).SingleInstance();
                Autofac.RegistrationExtensions.Register(builder, static c => Autofac.ResolutionExtensions.Resolve<App.DevTools.DeveloperDungeonRequest>(c).AreaIndex)
                    .Keyed<int>(CheckDungeonSceneManager.InitialDungeonIndexId).SingleInstance();
                Autofac.RegistrationExtensions.Register(builder, static c => (ICheckDungeonQuest)Autofac.ResolutionExtensions.Resolve<App.DevTools.DeveloperDungeonRequest>(c))
                    .As<ICheckDungeonQuest>().ExternallyOwned();
            }));
            context.AddMainSceneManager<CheckDungeonSceneManager>();
        }

        public void Install(SceneBuildContext context)
        {
            ArgumentNullException.ThrowIfNull(context);
            context.AddInstaller(new DelegateInstaller(builder =>
            {
                builder.BindInstanceWithId(CheckDungeonSceneManager.TargetId, dungeonMasterData);
                builder.BindInstanceWithId(CheckDungeonSceneManager.InitialDungeonIndexId, initialDungeonIndex);
            }));
            context.AddMainSceneManager<CheckDungeonSceneManager>();
        }
    }
}

namespace App.Scenes.CheckQuest.Installers
{
    /// <summary>The quest check's scene installer: its manager, the quest as "Target" and the step to start at.</summary>
    public sealed class CheckQuestInstaller(QuestMasterData questMasterData, int initialQuestProgress)
    {
        /// <summary>The variant of "--quest N [STEP]": the quest and step of the developer's request, read as the scene is injected.</summary>
        public static void InstallFromDeveloperRequest(SceneBuildContext context)
        {
            ArgumentNullException.ThrowIfNull(context);
            context.AddInstaller(new DelegateInstaller(static builder =>
            {
                Autofac.RegistrationExtensions.Register(builder, static c =>
                    {
                        var request = Autofac.ResolutionExtensions.Resolve<App.DevTools.DeveloperQuestRequest>(c);
                        return Autofac.ResolutionExtensions.Resolve<QuestDatabase>(c).GetItemById(request.QuestId)
                            ?? throw new InvalidOperationException($"--quest {request.QuestId}: the quest database has no such quest.");
                    })
                    .Keyed<QuestMasterData>(CheckQuestSceneManager.TargetId).SingleInstance();
                Autofac.RegistrationExtensions.Register(builder, static c => Autofac.ResolutionExtensions.Resolve<App.DevTools.DeveloperQuestRequest>(c).InitialProgress)
                    .Keyed<int>(CheckQuestSceneManager.InitialQuestProgressId).SingleInstance();
            }));
            context.AddMainSceneManager<CheckQuestSceneManager>();
        }

        public void Install(SceneBuildContext context)
        {
            ArgumentNullException.ThrowIfNull(context);
            context.AddInstaller(new DelegateInstaller(builder =>
            {
                builder.BindInstanceWithId(CheckQuestSceneManager.TargetId, questMasterData);
                builder.BindInstanceWithId(CheckQuestSceneManager.InitialQuestProgressId, initialQuestProgress);
            }));
            context.AddMainSceneManager<CheckQuestSceneManager>();
        }
    }
}
