using Draskel;
using Platform.Injection;
using Platform.Input;
using Platform.XR;

namespace App.Systems.Inputs;

/// <summary>
/// The game's input system: its set-up starts the six providers in a fixed order (common player, dungeon, sequence,
/// town, menu, system), which is also the order their controls are first taken and so polled each frame.
/// </summary>
public sealed class KexoGameInputSystem : DraskelGameInputSystem
{
    private CommonPlayerGameInputEventProvider? _commonPlayerGameInputEventProvider;
    private DungeonGameInputEventProvider? _dungeonGameInputEventProvider;
    private SequenceGameInputEventProvider? _sequenceGameInputEventProvider;
    private TownGameInputEventProvider? _townGameInputEventProvider;
    private MenuGameInputEventProvider? _menuGameInputEventProvider;
    private SystemGameInputEventProvider? _systemGameInputEventProvider;

    /// <param name="xrInput">The VR runtime; the keyboard-only build has none, and its key binds read only keys.</param>
    public KexoGameInputSystem([InjectOptional] IXRControllerInput? xrInput, IInput keyboard)
        : base(xrInput ?? NoVRRuntime.Instance, keyboard)
    {
    }

    [Inject]
    public void Contract(
        CommonPlayerGameInputEventProvider commonPlayerGameInputEventProvider,
        DungeonGameInputEventProvider dungeonGameInputEventProvider,
        SequenceGameInputEventProvider sequenceGameInputEventProvider,
        TownGameInputEventProvider townGameInputEventProvider,
        MenuGameInputEventProvider menuGameInputEventProvider,
        SystemGameInputEventProvider systemGameInputEventProvider)
    {
        _commonPlayerGameInputEventProvider = commonPlayerGameInputEventProvider;
        _dungeonGameInputEventProvider = dungeonGameInputEventProvider;
        _sequenceGameInputEventProvider = sequenceGameInputEventProvider;
        _townGameInputEventProvider = townGameInputEventProvider;
        _menuGameInputEventProvider = menuGameInputEventProvider;
        _systemGameInputEventProvider = systemGameInputEventProvider;
    }

    protected override void SetUpInputs()
    {
        const string notInjected = $"{nameof(KexoGameInputSystem)} was not given its providers.";
        (_commonPlayerGameInputEventProvider ?? throw new InvalidOperationException(notInjected)).Initialize(this);
        _dungeonGameInputEventProvider!.Initialize(this);
        _sequenceGameInputEventProvider!.Initialize(this);
        _townGameInputEventProvider!.Initialize(this);
        _menuGameInputEventProvider!.Initialize(this);
        _systemGameInputEventProvider!.Initialize(this);
    }
}
