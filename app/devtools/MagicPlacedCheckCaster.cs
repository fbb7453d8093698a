/*
 * Plays the four placed magics in a loop without a player. Start creates an emitter per magic id,
 * with its own press and release subjects, and starts Script. Script goes through the phases, and
 * Throw aims the head and sends the events to one emitter. LateUpdate copies the head's pose to
 * the camera, except in the thunder dome phase, and writes the caption from _phase and the
 * dummies' counters. Head, Camera, Muzzle and Dummies have to be assigned before Start.
 */
using System.Numerics;
using App.Attackers;
using App.Magics;
using App.Players.Avatars;
using App.Systems;
using App.Utilities;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.DevTools;

/// <summary>
/// The placed-magic check's player: the four magics at gauntlet level 2 on infinity magazines, thrown with the desktop
/// headset's aimed throw from the head, driven by a script of aims, presses and releases, with what happens on screen.
/// </summary>
public sealed class MagicPlacedCheckCaster : Behaviour
{
    /// <summary>The gauntlet level the check casts at.</summary>
    public const int GauntletLevel = 2;

    /// <summary>Where the spectator watches the thunder dome from.</summary>
    public static readonly Vector3 SpectatorPosition = new(5.2f, 4.6f, 8.2f);

    /// <summary>
    /// Disposed in the order added, so an emitter goes before the subjects it listens to.
    /// </summary>
    private readonly List<IDisposable> _owned = new();
    /// <summary>
    /// Keyed by the magic's database id, which is also what Throw is given.
    /// </summary>
    private readonly Dictionary<int, (IMagicEmitter Emitter, Subject<TinyUnit> Down, Subject<TinyUnit> Release)> _emitters = new();
    private MagicDatabase? _database;
    /// <summary>
    /// False only while the spectator's view of the thunder dome is shown.
    /// </summary>
    private bool _cameraFollowsHead = true;
    private string _phase = string.Empty;

    public Transform? Head { get; set; }

    public Transform? Camera { get; set; }

    public MagicMuzzle? Muzzle { get; set; }

    public ScreenText? Caption { get; set; }

    public MagicPlacedCheckDummy[] Dummies { get; set; } = [];

    protected override void Start()
    {
        var head = Head ?? throw new InvalidOperationException("The placed-magic check has no head.");
        var muzzle = Muzzle ?? throw new InvalidOperationException("The placed-magic check has no hand.");
        _database = MagicDatabase.Load(Engine.Assets, MagicFamilies.CreateRegistry());
        var attacker = new PlayerAttacker(LayerNumber.Player, LayerNumber.PlayerEquipment, null);
        // One calculator serves all four emitters. It is built on the head, which is why Throw
        // turns the head, not the hand.
        var throwing = new AimedThrowVelocityCalculator(head, Engine.GetPhysics());
        foreach (var id in new[] { IcicleMine, IceTurret, Molotov, ThunderDome })
        {
            var data = _database.GetItemById(id) ?? throw new InvalidOperationException($"The magic database has no magic {id}.");
            var emitter = data.GetEmitterBy(GauntletLevel);
            // Separate subjects per magic, so a press reaches that one emitter and leaves the
            // other three idle.
            var down = new Subject<TinyUnit>();
            var release = new Subject<TinyUnit>();
            emitter.Initialize([muzzle], InfinityMagicEmitterMagazine.Default, new Trigger(down, release), throwing, attacker, null, null);
            emitter.Activate();
            _emitters[id] = (emitter, down, release);
            _owned.Add(emitter);
            _owned.Add(down);
            _owned.Add(release);
        }

        Script(DestroyCancellationToken).Forget();
    }

    /// <summary>
    /// Runs after the frame's Updates, so the camera takes the head's latest pose and the caption
    /// counts what the dummies did in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_cameraFollowsHead && Head is { } head && Camera is { } camera)
        {
            camera.SetPositionAndRotation(head.Position, head.Rotation);
        }

        if (Caption is not null)
        {
            var slowed = Dummies.Count(static d => d.IsSlowed);
            // Hits add up over all rounds, since ResetDummies moves the dummies but leaves their
            // counters.
            var hits = Dummies.Sum(static d => d.Hits);
            Caption.Text = $"Placed magic check - gauntlet level {GauntletLevel} - {_phase}   dummies slowed: {slowed}, hits: {hits}";
        }
    }

    protected override void OnDestroy()
    {
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }

        _database?.Dispose();
    }

    private const int ThunderDome = 10;
    private const int Molotov = 11;
    private const int IceTurret = 15;
    private const int IcicleMine = 16;

    // The four magics one after the other, again and again.
    private async ValueTask Script(CancellationToken cancellationToken)
    {
        // A round lasts about 30 seconds. A throw takes 0.35 + hold + 0.9, so the three mines need
        // 1.65 + 2.35 + 1.65 = 5.65 seconds. Any step that returns false means cancellation and
        // ends the loop.
        while (!cancellationToken.IsCancellationRequested)
        {
            ResetDummies();
            _phase = "icicle mines: a walking dummy springs them";
            if (!await Throw(IcicleMine, new Vector3(-2.0f, 0f, -1.6f), 0.4, cancellationToken)
                || !await Throw(IcicleMine, new Vector3(0f, 0f, -2.4f), 1.1, cancellationToken)
                || !await Throw(IcicleMine, new Vector3(2.0f, 0f, -1.6f), 0.4, cancellationToken))
            {
                return;
            }

            Head!.LookAt(new Vector3(0f, 0f, -2.2f));
            // Index 0 is the walker. Its path of 10.5 units crosses the three mines and takes 8.75
            // seconds at full speed, longer than the wait below, so it is still walking when the
            // turret phase begins.
            Dummies[0].WalkTo(new Vector3(4.5f, 0f, -2.0f), 1.2f);
            if (!await Wait(4.5, cancellationToken))
            {
                return;
            }

            _phase = "ice turret: it shoots the nearest dummy";
            if (!await Throw(IceTurret, new Vector3(0f, 0f, -4.0f), 1.1, cancellationToken) || !await Wait(4.5, cancellationToken))
            {
                return;
            }

            _phase = "molotov: the fire burns what stands in it";
            if (!await Throw(Molotov, new Vector3(-0.2f, 0f, -5.5f), 1.1, cancellationToken) || !await Wait(5.5, cancellationToken))
            {
                return;
            }

            _phase = "thunder dome: it strikes everything around the player";
            // Must be cleared before the camera is moved, or the next LateUpdate would put it back
            // at the head.
            _cameraFollowsHead = false;
            Camera!.Position = SpectatorPosition;
            Camera.LookAt(MagicPlacedCheckScene.Feet + new Vector3(0f, 0.6f, -1.2f));
            if (!await Throw(ThunderDome, new Vector3(0f, 0f, -1f), 1.3, cancellationToken) || !await Wait(3.0, cancellationToken))
            {
                return;
            }

            // The next LateUpdate returns the camera to the head, ready for the mines.
            _cameraFollowsHead = true;
        }
    }

    private void ResetDummies()
    {
        // Stops at the shorter of the two lists, so fewer dummies than places, or none, is fine
        // here.
        for (var i = 0; i < Dummies.Length && i < MagicPlacedCheckScene.DummyPlaces.Count; i++)
        {
            Dummies[i].Transform.Position = MagicPlacedCheckScene.DummyPlaces[i];
            // Also replaces the old walking target. Without this the walker would set off again
            // from its start towards the last round's goal.
            Dummies[i].WalkTo(MagicPlacedCheckScene.DummyPlaces[i], 0f);
        }
    }

    // Looks at the point, presses, holds, releases, and lets the throw fly.
    private async ValueTask<bool> Throw(int magic, Vector3 aim, double hold, CancellationToken cancellationToken)
    {
        // Gives false if any wait is cancelled. In that case a press may be left without its
        // release.
        var (_, down, release) = _emitters[magic];
        Head!.LookAt(aim);
        if (!await Wait(0.35, cancellationToken))
        {
            return false;
        }

        down.OnNext(TinyUnit.Default);
        // The hold is the time between press and release: 0.4 for the outer mines, up to 1.3 for
        // the dome.
        if (!await Wait(hold, cancellationToken))
        {
            return false;
        }

        release.OnNext(TinyUnit.Default);
        return await Wait(0.9, cancellationToken);
    }

    /// <summary>
    /// True when the time has passed, false when cancelled. Cancellation becomes a result here, so
    /// the script can leave by plain returns instead of exceptions.
    /// </summary>
    private static async ValueTask<bool> Wait(double seconds, CancellationToken cancellationToken)
        => !await Frame.Delay(seconds, cancellationToken).SuppressCancellationThrow();

    private sealed class Trigger(Subject<TinyUnit> down, Subject<TinyUnit> release) : IMagicInputEventProxy
    {
        public Observable<TinyUnit> OnTriggerDown => down;

        public Observable<TinyUnit> OnTriggerRelease => release;
    }
}
