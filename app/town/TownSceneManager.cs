using App.Characters.Parameters;
using App.Scenes.Town.Stages;
using App.Scenes;
using App.Systems;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Towns;

/// <summary>
/// A town district's main-scene manager: the pre-load action first (one that takes the scene over leaves its music,
/// sub-scenes and ready signal to it), then the route's music, sub-scenes, active scene and the ready signal. It also
/// keeps the one request to leave the scene, which counts towards the town's time of day.
/// </summary>
public sealed class TownSceneManager : BaseMainSceneManager, ITownSceneMoveGate
{
    private readonly ReactiveProperty<bool> _isRequestedMoveScene = new(false);

    /// <summary>True once a move out of the scene has been asked; never false again.</summary>
    public ReadOnlyReactiveProperty<bool> IsRequestedMoveScene => _isRequestedMoveScene;

    /// <summary>While false no exit and no quest paper may start a move out of the scene.</summary>
    public bool IsAllowMoveToOtherScene { get; set; } = true;

    /// <summary>True while a way out may be taken: none asked yet, and moves allowed.</summary>
    public bool CanMoveScene => !_isRequestedMoveScene.Value && IsAllowMoveToOtherScene;

    [Inject]
    public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

    public void OnRequestMoveScene()
    {
        _isRequestedMoveScene.Value = true;
        GameMaster.Instance.TownSituationManagerOrNone?.OnMoveTownScene();
    }

    public void UpdateIsAllowMoveToOtherSceneStatus(bool value) => IsAllowMoveToOtherScene = value;

    public override void Dispose()
    {
        _isRequestedMoveScene.Dispose();
        base.Dispose();
    }

    protected override async ValueTask OnInitialized()
    {
        var ready = false;
        try
        {
            GlobalParameterEffectBlocker.DisableBlock();
            if (!await ExecuteInterceptActionOnPreLoadScene(shouldOnlyPopExactMatchType: false))
            {
                return;
            }

            TryPlayOwnSceneRouteBGM();
            await LoadSubScenes();
            SetActiveScene();
            ready = true;
            NotifySceneReady();
        }
        catch (Exception e) when (!ready && e is not OperationCanceledException)
        {
            // A district that cannot be set up stops the game on its error screen rather than leaving her in the black for good.
            var engine = EngineContext.Current;
            engine.Console.LogError($"[Town] the district's start-up failed: {e.GetType().Name}: {e.Message}");
            engine.Failures.Stop(e);
        }
    }
}
