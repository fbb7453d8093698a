/*
 * Registers the services the boot chain needs and the type and kind sources of the game's areas
 * with the Autofac container. InstallBindings only records them: a factory lambda runs when its
 * service is resolved, so settings are read and clients are built then. Engine, EngineConsole,
 * DataPaths, AssetDatabase and IAndroidRuntime are not registered here, so the container must know
 * them by that time. The helpers below it build what takes more than a constructor call: the HTTPS
 * client with its redirect check, the package information and the telemetry settings.
 */
using App.Systems.Audio;
using App.Systems.Prefabs;
using App.Systems.SceneRoutes.Data;
using App.Systems.Telemetries;
using App.Systems.Users;
using App.Utilities.Rendering;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Logging;
using Platform.Services;
using Platform.Storage;
using Tolvane.BuildInfo;

namespace App.Systems.Boot;

/// <summary>
/// The application-wide services the boot chain starts: the crash-report client, the headset platform service, the
/// leaderboards, the package information, the install id, the shared HTTPS client, the telemetry sender and the renderer ping broker.
/// </summary>
public sealed class StartupServicesInstaller : Installer
{
    /// <summary>How long one HTTPS request may take before it fails.</summary>
    public static readonly TimeSpan HttpTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The largest reply the shared client reads.</summary>
    public const long MaxResponseBytes = 1024 * 1024;

    /// <summary>
    /// A missing dependency does not fail here but as a resolution error when the service is first
    /// asked for. Where AsSelf stands beside As on a single instance, the interface and the
    /// concrete class lead to the same object, so state set through one is seen through the other.
    /// </summary>
    public override void InstallBindings(ContainerBuilder builder)
    {
        // The user data folder comes from the engine itself and not from DataPaths, so the crash
        // reporter can be resolved as soon as Engine and EngineConsole are known.
        builder.Register(c =>
            {
                var engine = c.Resolve<Engine>();
                var settings = Path.Combine(engine.Options.ContentRoot, "services", FileCrashReporter.SettingsFileName);
                var console = c.Resolve<EngineConsole>();
                return new FileCrashReporter(engine.Paths.UserData, settings, engine, warn: console.LogWarning);
            })
            .As<ICrashReporter>().AsSelf().SingleInstance();
        builder.Register(c => new LocalHeadsetPlatformService(c.Resolve<DataPaths>().UserData))
            .As<IHeadsetPlatformService>().AsSelf().SingleInstance();
        // Two folders are involved: the board definitions are taken from the content's "services"
        // folder, while the service's own folder lies in the user data. Resolving the leaderboards
        // also creates the headset platform service if it does not exist yet.
        builder.Register(c =>
            {
                var engine = c.Resolve<Engine>();
                return new LocalHeadsetLeaderboardService(
                    Path.Combine(engine.Options.ContentRoot, "services", LeaderboardDefinitions.FileName),
                    Path.Combine(c.Resolve<DataPaths>().UserData, LocalHeadsetLeaderboardService.FolderName),
                    c.Resolve<IHeadsetPlatformService>(),
                    engine.Storage,
                    c.Resolve<EngineConsole>().LogWarning);
            })
            .As<IHeadsetLeaderboardService>().AsSelf().SingleInstance();
        // A single instance, so the assembly and the Android runtime are asked for the version
        // once and later callers get the same answer.
        builder.Register(c => Package(c.Resolve<IAndroidRuntime>())).As<IApplicationPackage>().SingleInstance();
        builder.RegisterType<BuildInfo>().AsSelf().SingleInstance();
        builder.RegisterType<UserIdManager>().AsSelf().SingleInstance();
        builder.RegisterType<CrashReportProfile>().AsSelf().SingleInstance();
        // One client for the whole application. The container disposes it at shutdown, so a class
        // that receives it must not dispose it, or requests made by the others would fail.
        builder.Register(c => CreateHttpClient(c.Resolve<EngineConsole>())).AsSelf().SingleInstance();
        // The settings are loaded at the first resolve and kept; later resolves return the same
        // object without touching the asset database again.
        builder.Register(c => LoadTelemetrySettings(c.Resolve<AssetDatabase>(), c.Resolve<EngineConsole>())).AsSelf().SingleInstance();
        builder.RegisterType<AnalyticsSender>().AsSelf().SingleInstance();
        // Unlike its neighbours this has no SingleInstance, so the lambda asks CueSheetLoader.For
        // at each resolve and that method decides which loader is returned. ExternallyOwned keeps
        // the container from disposing a loader it does not own.
        builder.Register(c => CueSheetLoader.For(c.Resolve<Engine>())).AsSelf().As<ICueSheetLoader>().ExternallyOwned();
        // A lambda is needed because the scene registry is reached through the engine and is not
        // resolved as a service of its own.
        builder.Register(c => new SceneRouteLoader(c.Resolve<AssetDatabase>(), c.Resolve<Engine>().Scenes.Registry)).AsSelf().SingleInstance();
        builder.RegisterType<MonoBehaviourPingBroker>().AsSelf().SingleInstance();
        // Registrations under the same interface add up: a consumer that asks for a collection of
        // IPrefabTypeSource gets them all, while one that asks for a single source gets only the
        // last one registered. A new area therefore needs its own line here, and replacing a line
        // takes that area's source out of the collection.
        builder.RegisterType<PrefabComponentTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Players.Avatars.AvatarPrefabComponentTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Items.ItemPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Shops.ShopPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Magics.MagicPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Tutorials.TutorialPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<UltimateAbilities.UltimatePrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<App.Players.Equipments.EquipmentPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Enemies.EnemyPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        // Behaviour task sources add up in the same way; the Endless Dungeon's source further down
        // joins this one.
        builder.RegisterType<Enemies.AI.Tasks.EnemyTaskTypes>().As<Platform.BehaviourTrees.IBehaviourTaskSource>().SingleInstance();
        // The sight cache is a single registration and a single instance, so whatever resolves it
        // shares the same cached state.
        builder.RegisterType<Enemies.AI.EnemySightCache>().As<Platform.BehaviourTrees.ISightCache>().SingleInstance();
        builder.RegisterType<Players.MoveSystems.LocomotionPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<DevTools.DevToolsPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Dungeons.DungeonPrefabComponentTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Quests.QuestPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Chapters.ChapterPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Utilities.Timelines.TimelinePrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        // Timeline kinds are collected from several classes too, so a feature with its own kinds
        // adds a registration and leaves the core one as it is.
        builder.RegisterType<Utilities.Timelines.CoreTimelineKinds>().As<Platform.Timelines.ITimelineKindSource>().SingleInstance();
        builder.RegisterType<Systems.Audio.Timelines.AudioTimelineKinds>().As<Platform.Timelines.ITimelineKindSource>().SingleInstance();
        builder.RegisterType<Systems.Inputs.Vibrations.VibrationTimelineKinds>().As<Platform.Timelines.ITimelineKindSource>().SingleInstance();
        builder.RegisterType<Tolvane.Kirunes.Timelines.PlayableAssets.KiruneTimelineKinds>().As<Platform.Timelines.ITimelineKindSource>().SingleInstance();
        builder.RegisterType<Pellira.PelliraTimelineKinds>().As<Platform.Timelines.ITimelineKindSource>().SingleInstance();
        builder.RegisterType<Graphics.OverDraws.K2StaticOverDrawTimelineKinds>().As<Platform.Timelines.ITimelineKindSource>().SingleInstance();
        builder.RegisterType<Scenes.Cinema.Timelines.CinematicTimelineKinds>().As<Platform.Timelines.ITimelineKindSource>().SingleInstance();
        builder.RegisterType<Scenes.Cinema.CinematicPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Pellira.PelliraPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Tolvane.Kirunes.Timelines.AnimatorManagers.PlayableAssets.KiruneOverwriteAnimatorKinds>().As<Platform.Timelines.ITimelineKindSource>().SingleInstance();
        builder.RegisterType<Tolvane.Kirunes.Timelines.AnimatorManagers.PlayableAssets.KiruneOverwriteAnimatorPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<EndlessDungeon.Prefabs.EndlessPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<EndlessDungeon.Standbys.Partners.EndlessBehaviourTaskTypes>().As<Platform.BehaviourTrees.IBehaviourTaskSource>().SingleInstance();
        builder.RegisterType<Tolvane.Kirunes.KirunePrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Stories.StoryPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Scenes.Sequence.Kirunes.MessageBuses.EpisodeBusPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Sequences.CustomCommands.KexoCustomKiruneCommandKinds>().As<Tolvane.Kirunes.Commands.IKiruneCommandKindSource>().SingleInstance();
        builder.RegisterType<Animations.StateMachineBehaviours.StoryStateBehaviours>().As<Platform.Animation.IAnimatorStateBehaviourSource>().SingleInstance();
        builder.RegisterType<Graphics.GraphicsPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();

        // Photos: the camera hands them to the gallery, which on the desktop is a folder of the pictures folder.
        builder.Register(static _ => new Platform.Video.JpegImageEncoder()).As<Platform.Video.IImageEncoder>().SingleInstance();
        builder.Register(static c => new DesktopGalleryService(c.Resolve<DataPaths>(), c.Resolve<EngineConsole>().LogWarning)).As<IGalleryService>().SingleInstance();
        builder.RegisterType<Graphics.Photos.MobileSnapShotRepository>().As<Graphics.Photos.ISnapShotRepository>().SingleInstance();
        builder.RegisterType<Towns.TownPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
        builder.RegisterType<Talks.TalkPrefabTypes>().As<IPrefabTypeSource>().SingleInstance();
    }

    /// <summary>The shared client: a redirect is followed only to an address the telemetry endpoint rule accepts.</summary>
    public static HttpClient CreateHttpClient(EngineConsole console, HttpMessageHandler? inner = null)
    {
        // RedirectRefusal answers null for an address that may be followed and a reason for one
        // that may not.
        var redirects = new CheckedRedirectHandler(RedirectRefusal, inner);
        // The event is subscribed before the client exists, so no request can be refused without a
        // warning. The address goes through Shown first, which drops the user information and the
        // query.
        redirects.Refused += (address, reason) => console.LogWarning($"A redirect to {Shown(address)} was not followed: {reason}.");
        // A request over the time limit ends as a cancelled task. The size limit, 1,048,576 bytes,
        // applies to replies the client buffers; a larger one fails with an HttpRequestException.
        return new HttpClient(redirects) { Timeout = HttpTimeout, MaxResponseContentBufferSize = MaxResponseBytes };
    }

    // Without any user name or password it carries, nor its query: those are never logged.
    private static string Shown(Uri address) => $"{address.Scheme}://{address.Host}{(address.IsDefaultPort ? string.Empty : ":" + address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture))}{address.AbsolutePath}";

    /// <summary>
    /// Judges a redirect target by the same parser as a configured telemetry endpoint, so a
    /// redirect cannot lead anywhere the settings could not name directly.
    /// </summary>
    private static string? RedirectRefusal(Uri address)
    {
        // OriginalString passes the address as it was written, before Uri puts it into its normal
        // form.
        var accepted = TelemetryEndpoint.Parse(address.OriginalString, out var problem);
        // The parser may refuse without giving a problem; the fixed text then stands in, because a
        // null result would mean that the address is accepted.
        return accepted is null ? problem ?? "it is not an address the game may send to" : null;
    }

    // The version text is the game's own; the build number is the one the Android system reports, as the expansion file uses it.
    private static AssemblyApplicationPackage Package(IAndroidRuntime android)
    {
        var game = typeof(StartupServicesInstaller).Assembly;
        // This first package object is made only to read the version name out of the assembly; its
        // build number is not used. The returned one joins that name to the Android version code.
        var version = AssemblyApplicationPackage.FromAssembly(game, android.PackageName).VersionName;
        return new AssemblyApplicationPackage(android.PackageName, version, android.VersionCode);
    }

    /// <summary>
    /// Gives back a settings object in each handled case: the loaded one, or a default one after a
    /// warning. Exceptions outside the four listed types still reach the caller.
    /// </summary>
    internal static TelemetrySettings LoadTelemetrySettings(AssetDatabase assets, EngineConsole console)
    {
        // Asked first so that an absent file gets its own message, apart from the one for a file
        // that is there but cannot be read.
        if (!assets.Exists(TelemetrySettings.Address))
        {
            console.LogWarning($"No telemetry settings at {TelemetrySettings.Address}; telemetry is off.");
            return new TelemetrySettings();
        }

        // Must come before the load, which needs the JSON contract for TelemetrySettings. Repeated
        // calls with the same database add nothing.
        StartupJsonContracts.Register(assets);
        try
        {
            // The handle is disposed as the method returns, so only the settings object leaves it.
            using var handle = assets.Load<TelemetrySettings>(TelemetrySettings.Address);
            return handle.Asset;
        }
        catch (Exception e) when (e is AssetFormatException or AssetNotFoundException or IOException or UnauthorizedAccessException)
        {
            // Telemetry is not worth a game that does not start.
            console.LogWarning($"The telemetry settings cannot be read, so telemetry is off: {e.Message}");
            return new TelemetrySettings();
        }
    }
}
