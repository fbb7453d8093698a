using System.Numerics;
using App.Characters.Parameters;
using App.Dungeons.StageParts;
using App.Enchants;
using App.Systems;
using App.UltimateAbilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Players.DevelopUtilities;

/// <summary>
/// The player's status for developers: input kind, camera rig kind, the active scene and the build flavour, and the
/// last five damage and status-effect events, oldest first.
/// </summary>
public sealed class PlayerDebugger : Behaviour
{
    public const int LogLines = 5;

    private readonly Queue<string> _logQueue = new();
    private readonly Lock _logQueueLock = new();
    private readonly CompositeDisposable _disposables = new();
    private PlayerCore? _player;
    private InjectSettings? _injectSettings;
    private GameEnvironment _gameEnvironment;

    public Text? StatusText { get; set; }

    public Text? LogText { get; set; }

    [Inject]
    public void Contract(PlayerCore player, InjectSettings injectSettings, GameEnvironment gameEnvironment)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _injectSettings = injectSettings ?? throw new ArgumentNullException(nameof(injectSettings));
        _gameEnvironment = gameEnvironment;
    }

    /// <summary>Adds one line; past five the oldest goes. The log text shows what is left, oldest first.</summary>
    public void AppendLogToQueue(string newLogStr)
    {
        lock (_logQueueLock)
        {
            _logQueue.Enqueue(newLogStr);
            if (_logQueue.Count > LogLines)
            {
                _logQueue.Dequeue();
            }

            if (LogText is { } text)
            {
                text.Content = string.Join("\n", _logQueue);
            }
        }
    }

    public void UpdateStatusText()
    {
        if (StatusText is not { } text)
        {
            return;
        }

        var scene = Engine.Scenes.ActiveScene?.Name ?? string.Empty;
        text.Content = $"{_injectSettings!.InputEventProvider}\n{_injectSettings.MainCameraRig}\n{scene}\n{_gameEnvironment}";
    }

    protected override void Start() => Watch().Forget();

    protected override void OnDestroy() => _disposables.Dispose();

    private async ValueTask Watch()
    {
        var player = _player!;
        if ((await player.OnInitializedAsync.FirstAsync(DestroyCancellationToken).SuppressCancellationThrow()).IsCanceled)
        {
            return;
        }

        UpdateStatusText();
        player.ParameterManager.OnUpdateCurrentParameter.Subscribe(this, static (_, self) => self.UpdateStatusText()).AddTo(_disposables);
        player.EnchantManager.OnGrantedEnchant.Subscribe(this, static (enchant, self) =>
        {
            self.UpdateStatusText();
            self.AppendLogToQueue(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}の{1}にかかった", enchant.Attacker, enchant.DataReference.Type));
        }).AddTo(_disposables);
        player.EnchantManager.OnUnGrantedEnchant.Subscribe(this, static (enchant, self) =>
        {
            self.UpdateStatusText();
            self.AppendLogToQueue(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}の{1}が解けた", enchant.Attacker, enchant.DataReference.Type));
        }).AddTo(_disposables);
        player.PlayerBattleSystem.DamageManager.OnDamaged.Subscribe(this, static (damage, self) =>
            self.AppendLogToQueue(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}から${1}HPダメージを受けた", damage.Attacker, damage.ParameterEffects.GetHealthDamageSum())))
            .AddTo(_disposables);
    }
}

/// <summary>Brings the player up in a scene with no normal entry: wired, placed, shown, loaded and playable; once.</summary>
public sealed class PlayerMoverInitializer : Behaviour
{
    private PlayerStateManager? _playerStateManager;
    private PlayerCore? _playerCore;

    public Vector3 InitialPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    /// <summary>True: she starts in battle; false: exploring.</summary>
    public bool IsUseMagic { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>True once she stands at the pose in her state.</summary>
    public bool IsReady { get; private set; }

    [Inject]
    public void Contract(PlayerStateManager playerStateManager, PlayerCore playerCore)
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        _playerStateManager = playerStateManager ?? throw new ArgumentNullException(nameof(playerStateManager));
        _playerCore = playerCore ?? throw new ArgumentNullException(nameof(playerCore));
        Initialize().Forget();
    }

    private async ValueTask Initialize()
    {
        var core = _playerCore!;
        core.Initialize();
        var avatar = core.AvatarManager;
        avatar.SetPositionAndTransform(InitialPosition, Scenes.CheckBattle.Players.CheckBattlePlayerManager.RotationOf(InitialRotation));
        avatar.ShowAvatar(false);
        await core.LoadPlayerDataByProviders(false);
        _playerStateManager!.ChangeStateTo(IsUseMagic ? PlayerState.Battle : PlayerState.Explore);
        core.MoveSystemOrNone?.CurrentMover?.UpdateCanMovePositionStatus(true);
        IsReady = true;
    }
}

/// <summary>The base of a debug button: its action runs at each press on its button, for its own lifetime.</summary>
public abstract class DebugPressButton : Behaviour
{
    private IDisposable? _presses;

    public Button? Button { get; set; }

    /// <summary>What a press does.</summary>
    public abstract void OnPress();

    protected override void Start()
    {
        if (Button is { } button)
        {
            _presses = PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable.Subscribe(this, static (_, self) => self.OnPress());
        }
    }

    protected override void OnDestroy() => _presses?.Dispose();
}

/// <summary>The cheat: her current parameters set to the designer's, and an ultimate ability that never runs out.</summary>
public sealed class DorariButton : DebugPressButton
{
    public CharacterParameter DorariParameter { get; set; } = new(9999f, 1.5f, 1.5f, 5f, 0.1f, 3f);

    public override void OnPress()
    {
        if (GameMaster.Instance.PlayerCore is not PlayerCore player)
        {
            return;
        }

        player.ParameterManager.ParameterForceChangeTo(DorariParameter);
        (player.PlayerBattleSystem.UltimateAbilityManager as PlayerUltimateAbilityManager)?.UpdateInfinityModeStatus(true);
    }
}

/// <summary>Moves on to the area that the scene's way to the next area leads to; nothing in a scene without one.</summary>
public sealed class SkipDungeonButton : DebugPressButton
{
    public override void OnPress()
    {
        foreach (var scene in Engine.Scenes.LoadedScenes)
        {
            if (scene.FindAll<GotoOtherAreaParts>().FirstOrDefault() is { } parts)
            {
                parts.DebugMoveNext();
                return;
            }
        }
    }
}

/// <summary>Stops the world (a time scale of a millionth) and starts it again.</summary>
public sealed class StopTheWorldButton : DebugPressButton
{
    public const float StoppedScale = 0.000001f;

    public override void OnPress() => Engine.Time.TimeScale = Engine.Time.TimeScale < 0.5f ? 1f : StoppedScale;
}

/// <summary>Draws the world at 0.9 of the window's pixels and back at full size.</summary>
public sealed class RenderScaleButton : DebugPressButton
{
    public override void OnPress()
    {
        var graphics = Engine.Rendering.Graphics;
        graphics.RenderScale = graphics.RenderScale < 1f ? 1f : 0.9f;
    }
}

/// <summary>Switches the main camera's fast approximate anti-aliasing; the label says the switch made.</summary>
public sealed class AAButton : DebugPressButton
{
    public Text? Text { get; set; }

    public bool Toggle { get; private set; }

    /// <summary>"{prefix}{from} => {to}": the state before the press, then after.</summary>
    public static string LabelOf(string prefix, bool before) => before ? $"{prefix}Off => On" : $"{prefix}On => Off";

    public override void OnPress()
    {
        var before = Toggle;
        Toggle = !Toggle;
        Text?.Content = LabelOf("AA ", before);
        if (Engine.Rendering.MainCamera is { } camera)
        {
            camera.GetGraphicsSettings().Antialiasing = Toggle ? AntialiasingMode.FastApproximateAntialiasing : AntialiasingMode.None;
        }
    }
}

/// <summary>
/// Whether the UI takes the world's bloom: on, the main camera sees every layer and the overlay canvases are bloomed
/// with the world; off, the UI layer (5) leaves the main camera's mask and the canvases are drawn after the bloom.
/// </summary>
public sealed class UIBloomButton : DebugPressButton
{
    public const int UILayer = 5;

    /// <summary>Layers 0 to 30; 31 is never in the mask.</summary>
    public const int AllLayers = int.MaxValue;

    public Text? Text { get; set; }

    public bool Toggle { get; private set; } = true;

    public override void OnPress()
    {
        var before = Toggle;
        Toggle = !Toggle;
        Text?.Content = AAButton.LabelOf("UI Bloom ", before);
        Engine.Rendering.Graphics.BloomAppliesToOverlayCanvases = Toggle;
        if (Engine.Rendering.MainCamera is { } camera)
        {
            camera.CullingMask = Toggle ? AllLayers : AllLayers & ~(1 << UILayer);
        }
    }
}
