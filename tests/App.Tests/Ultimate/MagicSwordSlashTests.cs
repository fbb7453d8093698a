/*
 * Tests the slash cut by the authored sword prefab, loaded through the asset system instead of
 * being built in code. A sword is placed at the hand position and initialised, then GenerateSlash
 * spawns a separate slash object that flies, strikes and removes itself. Work on engine objects
 * goes through the host's Run, and simulated time is then advanced to let the flight finish.
 */
using System.Numerics;
using App.Magics.Entities.ParticleMagics;
using App.Systems;
using App.UltimateAbilities.Entities.MagicSword;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.Tests.Ultimate;

/// <summary>The authored magic sword's slash: cut where the sword is, it flies along the blade and strikes what it meets.</summary>
public sealed class MagicSwordSlashTests : IDisposable
{
    private const string SwordAddress = "prefabs/ultimate/magic_sword/UltimateMagicSword";
    private static readonly Vector3 Hand = new(0f, 1.2f, 0f);

    /// <summary>
    /// The rig needs the content here because the sword is loaded by its address.
    /// </summary>
    private readonly ControllerRig _rig = new(withContent: true);

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0f, -4f, true)]
    [InlineData(0f, -6.5f, true)]
    [InlineData(0f, 4f, false)]
    [InlineData(3f, -3f, false)]
    public void A_slash_flies_from_the_sword_along_its_blade_strikes_what_stands_there_and_ends_with_its_stream(float x, float z, bool struck)
    {
        var sword = Sword();
        // Offsets are relative to the hand, and the blade points along -Z. So -4 and -6.5 lie
        // ahead, +4 lies behind, and (3, -3) stands off to the side of the flight path.
        var target = _rig.Target("Target", Hand + new Vector3(x, 0f, z));
        var slashes = 0;
        using var watch = sword.OnSlash.Subscribe(_ => slashes++);

        _rig.Host.Run(sword.GenerateSlash);
        var slash = _rig.Host.Run(() => EngineContext.Current.Scenes.ActiveScene!.FindAll<MagicSwordSlashController>().Single());
        // This is checked before time advances: the slash must already be emitted, or hold its
        // emitted magic, without any charging first.
        Assert.True(slash.IsEmitted || slash.EmittedMagic is not null, "the slash waited for a charge");
        _rig.Seconds(1.2);

        Assert.Equal(1, slashes);
        Assert.Equal(struck, target.Hits > 0);
        // The 3 is the slash's own damage; the sword was initialised with 20, so a hit by the
        // blade itself would show up as a different number. Zero hits pass here, since the line
        // above has already checked whether there was a strike.
        Assert.All(target.Log.Hits, hit => Assert.Equal((3, (App.Attackers.IAttacker)_rig.Player), (hit.Health, hit.Attacker)));
        Assert.True(slash.IsDestroyed, "the slash outlived its stream");
        Assert.True(sword.IsAlive(), "cutting a slash took the sword with it");
        Assert.Empty(_rig.Failures);
    }

    [Fact]
    public void A_slash_whose_first_level_has_no_stream_ends_at_once_without_striking()
    {
        var sword = Sword();
        var target = _rig.Target("Target", Hand + new Vector3(0f, 0f, -3f));
        // Replaces the authored slash with one whose only level has a damage record but no stream,
        // so there is nothing to fly or to wait for.
        _rig.Host.Run(() => sword.MagicSwordSlashController = GameObjectTemplate.FromBuilder("Empty slash", static root =>
        {
            var record = new ParticleLevelRecord(0f, ControllerRig.Damage(3), App.Tests.Magic.Placed.PlacedMagicTemplates.Reaction(), default, default, [0f, 1f]);
            var slash = root.AddComponent<MagicSwordSlashController>();
            slash.CanParry = false;
            slash.SetChargeLevels([record], [null]);
        }));

        _rig.Host.Run(sword.GenerateSlash);
        _rig.Seconds(0.5);

        // Objects already destroyed are filtered out, so only a slash that is still living would
        // fail this.
        Assert.Empty(_rig.Host.Run(() => EngineContext.Current.Scenes.ActiveScene!.FindAll<MagicSwordSlashController>().Where(static s => !s.IsDestroyed).ToArray()));
        Assert.Equal(0, target.Hits);
        Assert.Empty(_rig.Failures);
    }

    // The authored sword in the right hand's place, its blade along -Z, armed by the rig's player.
    private UltimateMagicSword Sword() => _rig.Host.Run(() =>
    {
        GameObject copy;
        // The loaded prefab is only needed for making the copy, so its handle is released at once
        // and the copy is used on its own.
        using (var prefab = EngineContext.Current.Assets.Load<Prefab>(SwordAddress))
        {
            copy = EngineObject.Instantiate(prefab.Asset);
        }

        copy.Transform.Position = Hand;
        var sword = copy.GetComponent<UltimateMagicSword>()!;
        // The position is set first, then the sword gets its attacker, its blade damage of 20 and
        // its hit interval of 0.3 s.
        sword.Initialize(_rig.Player, ControllerRig.Damage(20), 0.3f);
        return sword;
    });
}
