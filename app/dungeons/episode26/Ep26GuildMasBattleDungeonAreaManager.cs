using App.Dungeons;
using App.Players;
using App.Quests;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes.Timelines;
using Tolvane.Kirunes;
using kexo.BGM;

namespace App.Scenes.Dungeon.GameManagers.Entities;

/// <summary>
/// The guild master's hall: the first attempt opens with a staged timeline, with the player in the sequence state
/// until its clip ends; a restart of the quest (or an area told to skip it) goes straight to the fight and its music.
/// </summary>
public sealed class Ep26GuildMasBattleDungeonAreaManager : DungeonAreaManager
{
    /// <summary>The user-defined id of the opening's clip in the timeline.</summary>
    public const int OpeningClipId = 1;

    private readonly AreaInjection _injection = new();
    private IBgmManager? _bgmManager;
    private IQuestOrderManager? _questOrderManager;

    public KiruneTimelineController? TimelineController { get; set; }

    /// <summary>The guild master as an opponent.</summary>
    public GameObject? GuildMas { get; set; }

    /// <summary>The object that carries the opening's timeline.</summary>
    public GameObject? TimelineObject { get; set; }

    public BgmManagerProvider? BgmManagerProvider { get; set; }

    /// <summary>Never play the opening.</summary>
    public bool ShouldSkipSequence { get; set; }

    /// <summary>Whether this start-up plays the opening; known once the start-up began.</summary>
    public bool? PlaysOpening { get; private set; }

    [Inject]
    public void Contract(IBgmManager bgmManager, IQuestOrderManager questOrderManager)
    {
        ArgumentNullException.ThrowIfNull(bgmManager);
        ArgumentNullException.ThrowIfNull(questOrderManager);
        _bgmManager = bgmManager;
        _questOrderManager = questOrderManager;
        _injection.Complete();
    }

    /// <summary>The opening plays unless skipped, outside a quest, and on a quest's first attempt only.</summary>
    public static bool ShouldPlayOpening(bool shouldSkipSequence, BaseQuestManager? currentQuest)
        => !shouldSkipSequence && (currentQuest is null || currentQuest.ResultManager.RestartCount < 1);

    protected override async ValueTask Initialize()
    {
        await _injection.Injected;
        var bgm = _bgmManager!;
        BgmManagerProvider?.Initialize(bgm);
        var opening = ShouldPlayOpening(ShouldSkipSequence, _questOrderManager!.OrderingQuestManager);
        PlaysOpening = opening;
        if (opening)
        {
            Require(TimelineController, "timeline controller").Initialize();
            TimelineObject?.SetActive(true);
        }
        else
        {
            ShowFight();
        }

        var ready = await SceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, DestroyCancellationToken).SuppressCancellationThrow();
        if (ready.IsCanceled || IsDestroyed)
        {
            return;
        }

        var player = Player!;
        if (opening)
        {
            player.ChangeStateTo(PlayerState.Sequence);
        }
        else
        {
            player.ChangeStateTo(PlayerState.Battle);
            player.AllowMovePosition();
        }

        player.SetPositionAndRotation(InitialPosition, EulerToQuaternion(InitialRotation));
        player.ShowAvatar(hideEquipments: false);
        SetInitialized();
        await Blinder!.Hide(FadeInSecond, CancellationToken.None);
        if (!opening)
        {
            bgm.Play(Cue.Theme_GuildMas_Rise_loop);
            return;
        }

        // The opening's music, if any, is the timeline's.
        await TimelineController!.PlayControllableClip(OpeningClipId, isPlayOnLoop: false);
        if (IsDestroyed)
        {
            return;
        }

        player.ChangeStateTo(PlayerState.Battle);
        player.AllowMovePosition();
        ShowFight();
    }

    private void ShowFight()
    {
        TimelineObject?.SetActive(false);
        GuildMas?.SetActive(true);
    }

    private T Require<T>(T? part, string name)
        where T : class
        => part ?? throw new InvalidOperationException($"The guild master's hall '{GameObject.Name}' has no {name}.");
}
