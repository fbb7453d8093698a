using System.Numerics;
using App.Dungeons;
using App.Players;
using App.Scenes;
using App.Systems.Audio;
using App.Systems.Boot;
using App.Systems.Pause;
using App.UI.Modals;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Scenes.BattleTrainingStage.GameManagers
{
    /// <summary>The battle training stage's manager: music, sub-scenes, active scene, ready; and the one request to leave.</summary>
    public sealed class BattleTrainingStageSceneManager : BaseMainSceneManager
    {
        /// <summary>True once a move out of the stage has been asked; never false again.</summary>
        public bool IsRequestedMoveScene { get; private set; }

        [Inject]
        public void Contract(IBgmManager bgmManager) => Initialize(bgmManager);

        /// <summary>Marks the move out, which counts towards the town's time of day as a move between districts does.</summary>
        public void OnRequestMoveScene()
        {
            IsRequestedMoveScene = true;
            App.Systems.GameMaster.Instance.TownSituationManagerOrNone?.OnMoveTownScene();
        }

        protected override async ValueTask OnInitialized()
        {
            TryPlayOwnSceneRouteBGM();
            await LoadSubScenes();
            SetActiveScene();
            NotifySceneReady();
        }
    }
}

namespace App.Scenes.BattleTrainingStage.Players
{
    using App.Scenes.BattleTrainingStage.GameManagers;

    /// <summary>Puts the player in the training stage once it is ready and her saved data is loaded, in battle, and fades in.</summary>
    public sealed class BattleTrainingStagePlayerManager : Behaviour
    {
        public const float FadeInSecond = 1.5f;

        private BaseMainSceneManager? _sceneManager;
        private IDungeonPlayer? _player;
        private IDungeonBlinder? _blinder;
        private Func<ValueTask>? _loadPlayerData;
        private PauseModalController? _pauseModalController;

        public Vector3 InitialPosition { get; set; }

        /// <summary>Euler angles in degrees.</summary>
        public Vector3 InitialRotation { get; set; }

        public bool IsReady { get; private set; }

        [Inject]
        public void Contract(BaseMainSceneManager sceneManager, IDungeonPlayer player, IDungeonBlinder blinder, [InjectOptional] PlayerCore? playerCore,
            [InjectOptional] PauseModalController? pauseModalController = null)
        {
            ArgumentNullException.ThrowIfNull(sceneManager);
            ArgumentNullException.ThrowIfNull(player);
            ArgumentNullException.ThrowIfNull(blinder);
            _sceneManager = sceneManager;
            _player = player;
            _blinder = blinder;
            _loadPlayerData = playerCore is null ? null : () => playerCore.LoadPlayerDataByProviders(false);
            _pauseModalController = pauseModalController;
            Initialize().Forget();
        }

        public void ChangePlayerStateTo(PlayerState state) => _player?.ChangeStateTo(state);

        protected override void OnDestroy() => _pauseModalController?.UpdateShouldForceShowExploreMenu(false);

        private async ValueTask Initialize()
        {
            var ready = _sceneManager!.OnSceneReadyAsync.FirstOrDefaultAsync(default, DestroyCancellationToken);
            await Task.WhenAll(ready, (_loadPlayerData?.Invoke() ?? ValueTask.CompletedTask).AsTask());
            if (IsDestroyed)
            {
                return;
            }

            var player = _player!;
            player.SetPositionAndRotation(InitialPosition, Quaternion.CreateFromYawPitchRoll(InitialRotation.Y * MathF.PI / 180f, InitialRotation.X * MathF.PI / 180f, InitialRotation.Z * MathF.PI / 180f));
            player.ShowAvatar(false);
            player.ChangeStateTo(PlayerState.Battle);
            player.AllowMovePosition();

            // Pausing in battle here offers the common menu: the dungeon menu's leave button has no dungeon to leave.
            _pauseModalController?.UpdateShouldForceShowExploreMenu(true);
            IsReady = true;
            await _blinder!.Hide(FadeInSecond, CancellationToken.None);
        }
    }
}

namespace App.Scenes.BattleTrainingStage.Installers
{
    using App.Scenes.BattleTrainingStage.GameManagers;

    /// <summary>The training stage's scene, built from its level below the application base, with its scene manager.</summary>
    public static class BattleTrainingStageInstaller
    {
        public const string SceneName = "BattleTrainingStage";
        public const string LevelAddress = "levels/BattleTrainingStage";

        public static void Register(SceneRegistry registry)
        {
            ArgumentNullException.ThrowIfNull(registry);
            registry.Register(SceneName, static () => new LevelSceneBuilder(LevelAddress, static (context, level, root) =>
            {
                context.AddMainSceneManager<BattleTrainingStageSceneManager>();
                DungeonAreaScene.AddAreaServices(context, level, root);
                var exitView = new ModalViewTemplate<Players.ExitTrainingStageModalView>(Players.ExitTrainingStageModalView.Template(context.Engine.Assets));
                context.AddInstaller(new DelegateInstaller(builder =>
                {
                    builder.RegisterInstance(exitView).AsSelf();
                    builder.RegisterType<Players.ExitTrainingStageDialogue>().As<Players.ITrainingStageExitConfirm>().SingleInstance();
                }));
            }, parentContractNames: [CommonApplicationBaseScene.ContractName]));
        }
    }
}
