using App.Players;
using App.Systems;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Talks.FreeTalks;

/// <summary>Gives the scene's places their conversations for the chapter, then sets them up, when the scene is injected.</summary>
public sealed class FreeTalkSceneInitializer : Behaviour
{
    private FreeTalkArea[] _freeTalkAreas = [];

    public RandomFreeTalkAssignExecutor? RandomFreeTalkAssignExecutor { get; set; }

    public FreeTalkArea[] FreeTalkAreas
    {
        get => _freeTalkAreas;
        set => _freeTalkAreas = value ?? [];
    }

    [Inject]
    public void Contract(PlayerCore playerCore, FreeTalkSequenceDatabase sequenceDatabase)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(sequenceDatabase);
        RandomFreeTalkAssignExecutor?.Execute(sequenceDatabase, GameMaster.Instance.CurrentChapterIndex);
        foreach (var area in _freeTalkAreas)
        {
            area.Initialize(playerCore);
        }
    }
}

/// <summary>Binds the conversations every free-talk place draws from.</summary>
public sealed class FreeTalkSequenceDatabaseInstaller : Installer
{
    private readonly FreeTalkSequenceDatabase _database;

    public FreeTalkSequenceDatabaseInstaller(FreeTalkSequenceDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        _database = database;
    }

    /// <summary>The shipped database, read through <paramref name="assets"/>.</summary>
    public static FreeTalkSequenceDatabaseInstaller FromContent(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        FreeTalkAssets.Register(assets);
        using var handle = assets.Load<FreeTalkSequenceDatabase>(FreeTalkAssets.DatabaseAddress);
        return new FreeTalkSequenceDatabaseInstaller(handle.Asset);
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(_database).AsSelf();
    }
}

/// <summary>The player's free-talk system, one for the player's life, where the player's own parts are bound.</summary>
public sealed class PlayerFreeTalkInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<PlayerFreeTalkSystem>().AsSelf().As<IPlayerFreeTalkSystem>().SingleInstance();
    }
}
