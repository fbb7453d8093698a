/*
 * Assembles the game's magic classes by hand and plays a repeating firing script on them. Start
 * wires the parts in dependency order and launches Script, which loads and activates the magic
 * side and then runs rounds of Step, Showcase and Equip. A step only sets the look point, the
 * caption text and a button: the input provider is built on the buttons, while Update turns the
 * head, hand and muzzle and rewrites the caption. Emitted magics and hits come back through two
 * subscriptions. Step, Showcase and Equip return false once the destroy token is cancelled, which
 * ends the script, and OnDestroy takes the parts down.
 */
using System.Numerics;
using App.Damages;
using App.Magics;
using App.Magics.Players;
using App.Magics.Reticles;
using App.Players.Avatars;
using App.Players.Avatars.Cartridges;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Parameters;
using App.Systems.Inputs;
using App.Systems.Pause;
using App.UltimateAbilities;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.DevTools;

/// <summary>
/// Runs the player magic check: the game's own magic side (loadout, emitters, triggers, reloader, reticles) on the
/// check's body, driven by a script of button presses while the head turns between the wall and the training post.
/// The gauntlet muzzle aims where the head looks, as the desktop's crosshair does.
/// </summary>
public sealed class PlayerMagicCheckDirector : Behaviour
{
    /// <summary>The check's first loadout: the volume shot, then the homing magic and the ice turret in the skill slots.</summary>
    public const int PrimaryMagicId = 4;
    /// <summary>
    /// The script passes this id first and the next one second, so homing sits at skill index 0 and
    /// is the skill fired before any switch.
    /// </summary>
    public const int HomingMagicId = 14;
    public const int SecondSkillMagicId = 15;
    public const int GauntletLevel = 2;

    /// <summary>
    /// Used only to choose the look point in Showcase; the id occurs in the first and the last
    /// showcase loadout.
    /// </summary>
    private const int ThunderDomeMagicId = 10;

    /// <summary>After the first round the check equips these in turn, so every magic the player can own is fired; the shield, which stands a while, comes last.</summary>
    public static readonly PlayerEquipmentMagicInfo[] ShowcaseLoadouts =
    [
        new(1, [13, 10]),
        new(2, [11, 16]),
        new(3, [15, 14]),
        new(5, [16, 11]),
        new(6, [10, 12]),
    ];

    private readonly CompositeDisposable _disposables = new();
    private PlayerMagicCheckButtons? _buttons;
    private MagicDatabase? _database;
    private PauseController? _pause;
    private PlayerMagicReloader? _reloader;
    private PlayerMagicEmittersManager? _emitters;
    private PlayerEquipMagicChanger? _changer;
    private PlayerMagicEmitCanceller? _canceller;
    private PlayerParameterManagerController? _parameters;
    private PlayerAttackerManager? _attackers;
    private PlayerMagicManager? _manager;
    /// <summary>
    /// Written by Step and read by Update in each frame; the script never turns the head itself.
    /// </summary>
    private Vector3 _lookAt = PlayerMagicCheck.PostPosition;
    private string _step = "loading";
    private string _lastEmitted = "-";
    private int _hits;

    public Transform? Head { get; set; }

    public Transform? Hand { get; set; }

    public MagicMuzzle? Muzzle { get; set; }

    public MagicReticleManager? Reticles { get; set; }

    public DamageablePoint? Target { get; set; }

    public ScreenText? Caption { get; set; }

    public HandCartridgesManagerProvider? Cartridges { get; set; }

    /// <summary>The game's magic side as the check built it; none until it starts.</summary>
    public PlayerMagicManager? Manager => _manager;

    public int Hits => _hits;

    /// <summary>What the script is doing now.</summary>
    public string StepName => _step;

    /// <summary>
    /// A missing muzzle, hand or head throws before anything is built, while a missing target,
    /// caption or cartridge provider is let through. Each part is created after the ones its
    /// constructor takes, so moving a line up can hand a field that is still null to a constructor.
    /// </summary>
    protected override void Start()
    {
        var muzzle = Muzzle ?? throw new InvalidOperationException("The player magic check has no muzzle.");
        var hand = Hand ?? throw new InvalidOperationException("The player magic check has no hand.");
        var head = Head ?? throw new InvalidOperationException("The player magic check has no head.");
        _database = MagicDatabase.Load(Engine.Assets, MagicFamilies.CreateRegistry());
        // The last argument flattens the loadouts with each primary first: (1, [13, 10]) gives 1,
        // 13, 10, followed by 2, 11, 16 and so on. An id used in two loadouts, such as 10, appears
        // twice.
        var repositories = new PlayerMagicCheckRepositories(PrimaryMagicId, [HomingMagicId, SecondSkillMagicId], GauntletLevel,
            [.. ShowcaseLoadouts.SelectMany(static l => l.SkillMagicIds.Prepend(l.PrimaryMagicId))]);
        var components = hand.GameObject.AddComponent<PlayerAvatarComponentsManager>();
        components.MagicMuzzleManager = hand.GameObject.AddComponent<MagicMuzzleManager>();
        components.MagicMuzzleManager.DefaultMagicMuzzles = [muzzle];
        components.CartridgesManagerProvider = Cartridges;
        var avatar = new PlayerMagicCheckAvatar(components);
        // The script writes these buttons and the input provider is built on them, so a scripted
        // press reaches the reloader, the emitters and the changer by way of that provider.
        _buttons = new PlayerMagicCheckButtons();
        var input = new DungeonGameInputEventProvider(_buttons);
        input.Initialize(null!);
        _pause = new PauseController(new MenuGameInputEventProvider(new PCMenuGameInputKeyBind()), Engine.Console);
        _reloader = new PlayerMagicReloader(input, avatar, new PCPlayerReloadableChecker());
        // The reloader is given as a delegate, so the checker reads the field at the moment it
        // asks instead of holding an instance.
        var checker = new PlayerMagicCheckEmittableChecker(() => _reloader, _pause);
        _parameters = new PlayerParameterManagerController(repositories);
        // Health is 100 and the speeds and multipliers are 1, so the player's own parameters leave
        // damage and charging unscaled.
        _parameters.ParameterManager.UpdateCurrentParameterTo(new App.Characters.Parameters.CharacterParameter(100f, 1f, 1f, 1f, 1f, 1f));
        var levels = new PlayerEquipmentLevelManager(repositories);
        _attackers = new PlayerAttackerManager(avatar, new PlayerUltimateAbilityPointIncreaseEventHub());
        var inventory = new PlayerMagicInventory(_database, repositories);
        var equip = new PlayerMagicEquipManager(_database, repositories, inventory);
        _emitters = new PlayerMagicEmittersManager(equip, avatar, _attackers, _parameters, checker, new PlayerMagicCheckAimedThrows(head, hand, Engine.GetPhysics()), input, levels);
        _changer = new PlayerEquipMagicChanger(_reloader, avatar, _emitters, input);
        _canceller = new PlayerMagicEmitCanceller(_emitters, _reloader, _pause);
        _manager = new PlayerMagicManager(inventory, equip, _changer, _reloader, _emitters, _canceller);
        // The director is passed as state, so the static lambda captures nothing. A magic with no
        // English name is shown by its ToString.
        _manager.OnEmitMagic.Subscribe(this, static (magic, director) => director._lastEmitted = magic.MagicName.English ?? magic.ToString()).AddTo(_disposables);
        // Counts damage events, not amounts, so a volley that lands several bolts can add more
        // than one.
        Target?.OnDamaged.Subscribe(this, static (_, director) => director._hits++).AddTo(_disposables);
        // Not awaited, so Start returns while the script goes on; the destroy token is what stops
        // it.
        Script(levels, DestroyCancellationToken).Forget();
    }

    protected override void Update()
    {
        if (Head is not { } head || Hand is not { } hand || Muzzle is not { } muzzle)
        {
            return;
        }

        // The head turns smoothly to what the script looks at; the hand follows it and the muzzle aims at the crosshair.
        var wanted = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAt(head.Position, _lookAt, Vector3.UnitY));
        // CreateLookAt gives the world-to-view rotation, so its inverse is the one the head needs.
        // Each frame closes a share of the angle left: at 60 frames a second that is 4/60, about
        // 6.7 per cent, leaving roughly 4 per cent after 0.8 seconds. The clamp keeps a frame
        // longer than 0.25 seconds from overshooting.
        head.Rotation = Quaternion.Slerp(head.Rotation, Quaternion.Inverse(wanted), Math.Clamp(Time.DeltaTime * 4f, 0f, 1f));
        // The offset turns with the head: looking straight ahead from (0, 1.6, 0) it puts the hand
        // at (0.3, 1.28, -0.55). The hand is moved before the muzzle is aimed, because the muzzle
        // is its child and is carried along.
        hand.Position = head.Position + Vector3.Transform(PlayerMagicCheck.HandOffset, head.Rotation);
        var aim = CrosshairPoint(head);
        muzzle.Transform.LookAt(aim);
        if (Caption is { } caption)
        {
            caption.Text = CaptionText();
        }
    }

    protected override void OnDestroy()
    {
        // The subscriptions go first, so no late event reaches the director. The manager is
        // deactivated while its parts still exist, and the changer and canceller go before the
        // emitters and reloader they were built on; the pause controller and database come last.
        // The null checks cover a Start that threw or never ran.
        _disposables.Dispose();
        _manager?.DeActivate();
        _manager?.Dispose();
        _changer?.Dispose();
        _canceller?.Dispose();
        _emitters?.Dispose();
        _reloader?.Dispose();
        _parameters?.Dispose();
        _attackers?.Dispose();
        _pause?.Dispose();
        _database?.Dispose();
    }

    // What the centre of the view falls on: the desktop aims the gauntlet there.
    private Vector3 CrosshairPoint(Transform head)
    {
        var physics = Engine.GetPhysics();
        var mask = App.Systems.LayerNumber.BuildLayerMaskIgnoreForMagicWith(App.Systems.LayerNumber.Player, App.Systems.LayerNumber.PlayerEquipment);
        // With nothing hit within 60 units, the aim is a point 60 ahead, so the muzzle still has
        // something to face. Trigger colliders are ignored and cannot catch the aim.
        return physics.Raycast(head.Position, head.Forward, out var hit, 60f, mask, Platform.Physics.QueryTriggerInteraction.Ignore) ? hit.Point : head.Position + (head.Forward * 60f);
    }

    private string CaptionText()
    {
        var cartridges = Cartridges?.CurrentHandCartridgesManager;
        var skills = _emitters?.SkillMagicEmitters;
        var index = _emitters?.SelectingSkillMagicIndex.CurrentValue ?? 0;
        // An index beyond the list gives no skill, and the bullets then show as a dash.
        var skill = skills is { } list && index < list.Count ? list[index] : null;
        var equipped = _manager?.MagicEmittersManager.ActiveMagicEquipManager;
        var primaryName = equipped?.EquippedPrimaryMagic?.MagicName.English ?? "-";
        var skillName = equipped?.EquippedSkillMagics.ElementAtOrDefault(index)?.MagicName.English ?? "-";
        var bullets = skill?.Magazine is SkillMagicEmitterMagazine magazine ? $"{magazine.RemainBulletCount.CurrentValue}/{magazine.SkillMagicProperty.MaxBulletCount}" : "-";
        // LOCKED needs both a selected skill that aims by lock-on and a current target, so a
        // target held by the reticle is not reported for a skill that aims another way.
        var aimsByLock = equipped?.EquippedSkillMagics.ElementAtOrDefault(index)?.ReticleType == MagicReticleType.LockOn;
        var lockOn = aimsByLock && Reticles?.LockOnMagicReticle is PlayerLockOnMagicReticle { CurrentTarget: not null } ? "  LOCKED" : string.Empty;
        var reloading = _reloader?.IsReloading.CurrentValue == true ? "  RELOADING" : string.Empty;
        // Slots are shown counting from one, so index 0 reads as Skill 1. Without a cartridge
        // manager both counts print as nothing and leave a bare slash.
        return $"Player magic check - {_step}\n"
            + $"Primary: {primaryName}   cartridges {cartridges?.RemainCartridgeCount.CurrentValue}/{cartridges?.MaxCartridgeCount}{reloading}\n"
            + $"Skill {index + 1}: {skillName}   bullets {bullets}{lockOn}\n"
            + $"Last emitted: {_lastEmitted}   training post hits: {_hits}";
    }

    private async ValueTask Script(PlayerEquipmentLevelManager levels, CancellationToken cancellationToken)
    {
        // Both loads must finish before Activate, since the loadout and the levels come from them.
        await Task.WhenAll(_manager!.LoadByProvider(cancellationToken), levels.LoadByProvider());
        _manager.Activate();
        var buttons = _buttons!;
        // Repeats the centre of the wall placed by PlayerMagicCheck.Build; if the wall moves, this
        // has to follow.
        var wall = new Vector3(-1.6f, 1.5f, -12f);
        var post = PlayerMagicCheck.PostPosition;
        while (!cancellationToken.IsCancellationRequested)
        {
            // The two numbers are the seconds to wait and the seconds to hold. The first two steps
            // press the same button and differ mainly in the hold, 0.2 against 1.4, which makes
            // one light and one charged. The chain stops at the first step that returns false, so
            // a cancelled script presses nothing more.
            if (!await Step("primary: a light volume shot at the wall", wall, buttons.Magic1, 0.4, 0.2, cancellationToken)
                || !await Step("primary: a charged volume shot at the wall", wall, buttons.Magic1, 0.3, 1.4, cancellationToken)
                || !await Step("skill: a homing volley at the training post", post, buttons.Magic2, 0.8, 1.8, cancellationToken)
                || !await Step("switch to the second skill", post, buttons.MagicSelect, 1.6, 0.1, cancellationToken)
                || !await Step("second skill", post, buttons.Magic2, 0.4, 0.6, cancellationToken)
                || !await Step("switch back to the homing magic", post, buttons.MagicSelect, 0.6, 0.1, cancellationToken))
            {
                return;
            }

            // Each pass takes 0.25 plus 0.1 seconds, so the six presses are over in about 2.1
            // seconds.
            for (var i = 0; i < 6; i++)
            {
                if (!await Step("primary: running the cartridges dry", post, buttons.Magic1, 0.25, 0.1, cancellationToken))
                {
                    return;
                }
            }

            // The two seconds after the button is released leave time for the reload before the
            // first showcase changes the loadout.
            if (!await Step("reload", post, buttons.ReloadButtons, 0.6, 0.3, cancellationToken)
                || await Frame.Delay(2.0, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            foreach (var loadout in ShowcaseLoadouts)
            {
                if (!await Showcase(loadout, cancellationToken))
                {
                    return;
                }
            }

            // Puts the first loadout back, because the next round opens with steps that name its
            // magics.
            if (!await Equip(new PlayerEquipmentMagicInfo(PrimaryMagicId, [HomingMagicId, SecondSkillMagicId]), cancellationToken))
            {
                return;
            }
        }
    }

    // Equips a loadout, then fires its primary light and charged and each skill charged at the post.
    private async ValueTask<bool> Showcase(PlayerEquipmentMagicInfo loadout, CancellationToken cancellationToken)
    {
        var buttons = _buttons!;
        var post = PlayerMagicCheck.PostPosition;
        var near = PlayerMagicCheck.NearPosition;
        if (!await Equip(loadout, cancellationToken))
        {
            return false;
        }

        // Each loadout starts on a full gauntlet.
        var primary = MagicName(loadout.PrimaryMagicId);
        if (!await Step("reload", post, buttons.ReloadButtons, 0.2, 0.3, cancellationToken)
            || !await Step($"primary: {primary}, light", post, buttons.Magic1, 0.6, 0.2, cancellationToken)
            || !await Step($"primary: {primary}, charged", post, buttons.Magic1, 0.8, 1.6, cancellationToken))
        {
            return false;
        }

        // A switch is pressed only from the second slot on, which relies on the selection starting
        // at the first. For (1, [13, 10]), magic 13 is fired at the post, then a switch is pressed
        // and 10 is fired at the near ground.
        for (var slot = 0; slot < loadout.SkillMagicIds.Length; slot++)
        {
            // The dome comes down round the hand: the check looks at the ground just ahead for it.
            var id = loadout.SkillMagicIds[slot];
            var aim = id == ThunderDomeMagicId ? near : post;
            // The switch step already looks at the coming skill's aim point, so the head has that
            // step's time as well to turn.
            if ((slot > 0 && !await Step("switch skills", aim, buttons.MagicSelect, 0.8, 0.1, cancellationToken))
                || !await Step($"skill: {MagicName(id)}", aim, buttons.Magic2, 0.8, 1.4, cancellationToken))
            {
                return false;
            }
        }

        // With two skills, one more switch brings the selection back to the first slot, where the
        // next loadout expects it. A loadout with fewer than two never switched and skips this.
        return !await Frame.Delay(1.5, cancellationToken).SuppressCancellationThrow()
            && (loadout.SkillMagicIds.Length < 2 || await Step("switch skills", post, buttons.MagicSelect, 0.1, 0.1, cancellationToken));
    }

    // The game's own change of loadout: the equip manager takes it, and the emitters are built anew for it.
    private async ValueTask<bool> Equip(PlayerEquipmentMagicInfo loadout, CancellationToken cancellationToken)
    {
        // The caption names the coming loadout for half a second before the change. A cancel in
        // that wait returns before the manager is touched, so the loadout is never left half
        // changed.
        _step = "equipping " + string.Join(", ", loadout.SkillMagicIds.Prepend(loadout.PrimaryMagicId).Select(MagicName));
        if (await Frame.Delay(0.5, cancellationToken).SuppressCancellationThrow())
        {
            return false;
        }

        // The order matters: the old loadout is switched off before the equip manager takes the
        // new one, and Activate then works from the new one.
        _manager!.DeActivate();
        _manager.MagicEquipManager.UpdateEquipmentMagicInfoTo(loadout);
        _manager.Activate();
        return true;
    }

    /// <summary>
    /// An id the database does not know, or one without an English name, is shown as its number.
    /// </summary>
    private string MagicName(int id) => _database?.GetItemById(id)?.MagicName.English ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Turns to the point, waits, holds the button for the seconds given and lets go.
    private async ValueTask<bool> Step(string step, Vector3 lookAt, ReactiveProperty<bool> button, double before, double hold, CancellationToken cancellationToken)
    {
        // The text and look point are set before the wait, so Update turns the head during it and
        // the press comes with the aim mostly settled.
        _step = step;
        _lookAt = lookAt;
        if (await Frame.Delay(before, cancellationToken).SuppressCancellationThrow())
        {
            return false;
        }

        button.Value = true;
        if (await Frame.Delay(hold, cancellationToken).SuppressCancellationThrow())
        {
            return false;
        }

        // The release ends the hold and also readies the next press: a ReactiveProperty does not
        // notify when it is set to the value it already has, so a button left true would make the
        // following press go unseen.
        button.Value = false;
        return true;
    }
}
