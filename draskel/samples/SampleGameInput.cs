/*
 * Demonstrates binding game input per platform, showing its values, and switching the UI laser. A
 * key bind takes its inputs from the input system in StartListening, and both key binds fill the
 * same properties, so the later steps do not depend on the device. SampleGameInputEventProvider
 * makes that call in its Start and exposes the resulting reactive values. GameInputSample
 * subscribes to them in its own Start, so the provider's Start has to run first.
 * SampleClickListenerController stands apart and moves the laser behaviour on with each click.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Logging;
using Platform.UI;
using Platform.XR;
using R3;

namespace Draskel;

/// <summary>The sample's five inputs, set once <see cref="StartListening"/> has run.</summary>
public interface ISampleGameInputKeyBind
{
    void StartListening(DraskelGameInputSystem gameInputSystem);

    DraskelGameInput<Vector2> Move { get; }

    DraskelGameInput<float> ViewPoint { get; }

    DraskelGameInput<bool> Menu { get; }

    DraskelGameInput<bool> Accept { get; }

    DraskelGameInput<bool> CombineTest { get; }
}

/// <summary>The sample's inputs, set by <see cref="StartListening"/>.</summary>
public abstract class BaseSampleGameInputKeyBind : ISampleGameInputKeyBind
{
    /// <summary>
    /// Null until StartListening runs, despite the non-null type: null! only silences the compiler,
    /// so an early read returns null without an error here.
    /// </summary>
    public DraskelGameInput<Vector2> Move { get; protected set; } = null!;

    public DraskelGameInput<float> ViewPoint { get; protected set; } = null!;

    public DraskelGameInput<bool> Menu { get; protected set; } = null!;

    public DraskelGameInput<bool> Accept { get; protected set; } = null!;

    public DraskelGameInput<bool> CombineTest { get; protected set; } = null!;

    /// <summary>
    /// An implementation has to assign all five properties, as the provider reads Value from each
    /// of them right afterwards.
    /// </summary>
    public abstract void StartListening(DraskelGameInputSystem gameInputSystem);
}

/// <summary>The sample on the controllers: left stick, right stick's x, Start, a fuse of the index triggers, A and X, and both hand triggers.</summary>
public sealed class OVRSampleGameInputKeyBind : BaseSampleGameInputKeyBind
{
    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        Move = gameInputSystem.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRaw2DAxis(RawAxis2D.LThumbstick));
        // The stick gives two axes while ViewPoint is a single float, so only the horizontal part
        // is passed on.
        ViewPoint = DraskelVirtualGameInput.TakeHorizontalInputFrom(gameInputSystem.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRaw2DAxis(RawAxis2D.RThumbstick)));
        Menu = gameInputSystem.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.Start));
        // Accept is one bool input, so the index trigger and a face button of each hand are taken
        // separately and merged before being stored.
        Accept = DraskelVirtualGameInput.FuseButtons(
        [
            gameInputSystem.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.LIndexTrigger)),
            gameInputSystem.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.RIndexTrigger)),
            gameInputSystem.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.A)),
            gameInputSystem.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.X)),
        ]);
        CombineTest = DraskelVirtualGameInput.CreateComboButtonFrom(
        [
            gameInputSystem.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.LHandTrigger)),
            gameInputSystem.TakeGameInput(DraskelOVRGameInput.GetAxisInfoFromOVRRawButton(RawButton.RHandTrigger)),
        ]);
    }
}

/// <summary>The sample on the keyboard: D A W S, E Q, C, Z, and LeftShift with V.</summary>
public sealed class PCSampleGameInputKeyBind : BaseSampleGameInputKeyBind
{
    public override void StartListening(DraskelGameInputSystem gameInputSystem)
    {
        ArgumentNullException.ThrowIfNull(gameInputSystem);
        // Four keys supply the Vector2 that the left stick gives on the controllers. Their order
        // decides which key drives which direction, so swapping two of them changes the movement.
        Move = gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromFourKeys(Key.D, Key.A, Key.W, Key.S));
        // Two keys make the float directly, so no horizontal part has to be split off as with the
        // stick.
        ViewPoint = gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromTwoKeys(Key.E, Key.Q));
        Menu = gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromKey(Key.C));
        Accept = gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromKey(Key.Z));
        CombineTest = DraskelVirtualGameInput.CreateComboButtonFrom(
        [
            gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromKey(Key.LeftShift)),
            gameInputSystem.TakeGameInput(DraskelPCGameInput.GetAxisInfoFromKey(Key.V)),
        ]);
    }
}

/// <summary>The sample's provider: starts its key bind on its system and copies the five inputs.</summary>
public sealed class SampleGameInputEventProvider : Behaviour
{
    public DraskelGameInputSystem? GameInputSystem { get; set; }

    public ISampleGameInputKeyBind? KeyBind { get; set; }

    /// <summary>
    /// Null until Start has run; the same holds for the four properties below.
    /// </summary>
    public ReadOnlyReactiveProperty<Vector2>? MoveInput { get; private set; }

    public ReadOnlyReactiveProperty<float>? ViewPointInput { get; private set; }

    public ReadOnlyReactiveProperty<bool>? MenuInput { get; private set; }

    public ReadOnlyReactiveProperty<bool>? AcceptInput { get; private set; }

    public ReadOnlyReactiveProperty<bool>? CombineTestInput { get; private set; }

    protected override void Start()
    {
        var keyBind = KeyBind ?? throw new InvalidOperationException($"{nameof(SampleGameInputEventProvider)} on '{GameObject.Name}' has no key bind.");
        // The argument is evaluated before the call, so a missing input system throws before any
        // input is taken.
        keyBind.StartListening(GameInputSystem ?? throw new InvalidOperationException($"{nameof(SampleGameInputEventProvider)} on '{GameObject.Name}' has no input system."));
        // Copied only now because the key bind's properties are null before StartListening. What
        // is copied is the reactive value and not its present content, so subscribers go on
        // receiving changes.
        MoveInput = keyBind.Move.Value;
        ViewPointInput = keyBind.ViewPoint.Value;
        MenuInput = keyBind.Menu.Value;
        AcceptInput = keyBind.Accept.Value;
        CombineTestInput = keyBind.CombineTest.Value;
    }
}

/// <summary>The sample's view: the move and view values in two labels, the buttons in the log and a third label.</summary>
public sealed class GameInputSample : Behaviour
{
    public SampleGameInputEventProvider? Provider { get; set; }

    public Text? MoveText { get; set; }

    public Text? ViewPointText { get; set; }

    public Text? CombineTestText { get; set; }

    protected override void Start()
    {
        var provider = Provider ?? throw new InvalidOperationException($"{nameof(GameInputSample)} on '{GameObject.Name}' has no provider.");
        var ct = DestroyCancellationToken;
        var log = Engine.Console;
        // An R3 reactive property delivers its current value on subscribing, so the labels are
        // filled before any input, and a menu button that is up logs "Menu released!" without a
        // press. Tying each subscription to the destroy token ends it with this object, so no
        // callback writes to a label afterwards.
        provider.MoveInput!.Subscribe(v => Show(MoveText, v.ToString())).RegisterTo(ct);
        // The invariant culture keeps the decimal point on every system: 0.5 is shown as 0.5 and
        // not as 0,5.
        provider.ViewPointInput!.Subscribe(v => Show(ViewPointText, v.ToString(System.Globalization.CultureInfo.InvariantCulture))).RegisterTo(ct);
        provider.MenuInput!.Subscribe(v => log.Log(v ? "Menu pressed!" : "Menu released!")).RegisterTo(ct);
        provider.AcceptInput!.Subscribe(v => log.Log(v ? "Accept pressed!" : "Accept released!")).RegisterTo(ct);
        provider.CombineTestInput!.Subscribe(v => Show(CombineTestText, v ? "Pressed!" : "Released!")).RegisterTo(ct);
    }

    private static void Show(Text? label, string text)
    {
        // Labels are optional; without one the value is dropped and the subscription carries on.
        if (label is not null)
        {
            label.Content = text;
        }
    }
}

/// <summary>The laser sample: logs its button's presses and turns the laser from Off to OnWhenHitTarget, On, and Off again.</summary>
public sealed class SampleClickListenerController : Behaviour
{
    private LaserBeamBehavior _behavior = LaserBeamBehavior.Off;

    public Platform.UI.Button? Button { get; set; }

    public IDraskelLaserBeamController? LaserBeamController { get; set; }

    protected override void Start()
    {
        // Pushes the sample's own starting state, so a behaviour set earlier elsewhere is replaced
        // by Off.
        LaserBeamController?.SetBehavior(_behavior);
        // The controller is passed in as state, which lets the lambda be static and capture
        // nothing.
        Button?.OnClick.Subscribe(this, static (_, self) => self.OnPressed()).RegisterTo(DestroyCancellationToken);
    }

    private void OnPressed()
    {
        Engine.Console.Log("Pressed!");
        // Steps from the local field and not from CurrentBehaviour, so a change made elsewhere is
        // overwritten: after one press the next sets On, whatever the laser was set to in between.
        // The field moves on even when no laser controller is assigned.
        _behavior = _behavior switch
        {
            LaserBeamBehavior.Off => LaserBeamBehavior.OnWhenHitTarget,
            LaserBeamBehavior.OnWhenHitTarget => LaserBeamBehavior.On,
            _ => LaserBeamBehavior.Off,
        };
        LaserBeamController?.SetBehavior(_behavior);
    }
}
