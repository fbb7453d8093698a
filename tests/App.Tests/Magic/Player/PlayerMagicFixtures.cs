/*
 * Builds small magics in code, so tests can choose damage, timings and bullet counts without
 * loading authored assets. Record supplies the shared master data, and the family methods pair it
 * with templates whose builders assemble the game objects. Shot gives each magic two levels, the
 * second dealing one more damage: Shot(1, 5) hits for 5 and then 6. Tracking wraps Charger, which
 * in turn uses Bullet, and either of those can be used alone when no master data is needed.
 */
using App.Characters.Parameters;
using App.Localizations;
using App.Magics;
using App.Magics.Entities.FireChargeMagics;
using App.Magics.Entities.StandardMagics;
using App.Magics.Entities.TrackingMagics;
using App.Magics.Reticles;
using App.Systems;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace App.Tests.Magic.Player;

/// <summary>Small magics of each family the player's side builds on, given by their timings and damage.</summary>
internal static class PlayerMagicFixtures
{
    private static readonly LocalizeStringTable Name = new("魔法", "Magic", "魔法", "마법", "Magie", "Magie", "Magia", "Magia");

    /// <summary>
    /// The defaults describe a primary: no magazine and no recovery. A skill has to pass
    /// maxBullets, as the count its magazine starts with. Shot adds a recovery of 5 only when
    /// maxBullets is above zero.
    /// </summary>
    public static MagicMasterDataRecord Record(int id, string family, MagicType type = MagicType.Default, MagicReticleType reticle = MagicReticleType.Line,
        bool blockMove = false, int maxBullets = 0, float recovery = 0f)
        => new(id, family, Name, Name.ToLarge(), type, new SkillMagicProperty(maxBullets, recovery), MagicMuzzleType.Default, reticle, blockMove, true, CueSheet.Magic_Common, "magic/icons/FireBall");

    /// <summary>A fire charge of one level: a straight shot of the damage.</summary>
    public static FireChargeMagicMasterData Shot(int id, int damage, bool blockMove = false, MagicType type = MagicType.Default, int maxBullets = 0)
        => new(Record(id, MagicFamilyNames.FireCharge, type, blockMove: blockMove, maxBullets: maxBullets, recovery: maxBullets > 0 ? 5f : 0f),
            [MagicRig.FireCharge([(0f, 12f, damage)]), MagicRig.FireCharge([(0f, 12f, damage + 1)])]);

    /// <summary>A standard magic holding <paramref name="light"/>, swapped for <paramref name="heavy"/> after <paramref name="swapSeconds"/>.</summary>
    public static StandardMagicMasterData Standard(int id, int light, int heavy, float swapSeconds)
        => new(Record(id, MagicFamilyNames.Standard), [new MagicTemplate<StandardMagicController>(GameObjectTemplate.FromBuilder("Standard", root =>
        {
            // Only ids are stored here, so the light and heavy magics must exist under those ids
            // in whatever database resolves them.
            var wrapper = root.AddComponent<StandardMagicController>();
            wrapper.NonChargedMagicId = light;
            wrapper.ChargedMagicId = heavy;
            wrapper.ChargeLevelInfo = new App.Magics.Entities.StandardMagics.ChargeLevelInfo(swapSeconds);
        }))]);

    /// <summary>A tracking skill magic whose levels are (seconds to the next, bullets, landing time, damage).</summary>
    public static TrackingMagicMasterData Tracking(int id, (float Time, int Bullets, float Landing, int Damage)[] levels, float lockOnDistance = 40f, float lifetime = 10f,
        float limitAcceleration = 200f, float initialVelocity = 8f)
        => new(Record(id, MagicFamilyNames.Tracking, MagicType.Skill, MagicReticleType.LockOn, maxBullets: 3, recovery: 6f),
            [Charger(levels, lockOnDistance, lifetime, limitAcceleration, initialVelocity)]);

    public static MagicTemplate<TrackingMagicCharger> Charger((float Time, int Bullets, float Landing, int Damage)[] levels, float lockOnDistance = 40f, float lifetime = 10f,
        float limitAcceleration = 200f, float initialVelocity = 8f)
    {
        // One bullet template serves all charge levels, so the levels differ only in the values of
        // their tuples.
        var bullet = Bullet(limitAcceleration, initialVelocity);
        return new MagicTemplate<TrackingMagicCharger>(GameObjectTemplate.FromBuilder("Homing", root =>
        {
            var charger = root.AddComponent<TrackingMagicCharger>();
            charger.EmittedLifeTimeSecond = lifetime;
            // A fixed seed makes the charger's random draws repeat from run to run, so a test's
            // result does not vary with them.
            charger.Random = new Random(7);
            var still = new VibrationRecord(0f, 0.5f, 0.3f);
            // The two lists are matched by position and need equal lengths, so both are projected
            // from the same levels. Two tuples give two level records and the same bullet template
            // twice. Damage comes last in the tuple but goes in as an effect right after the time.
            charger.SetChargeLevels(
                [.. levels.Select(l => new TrackingLevelRecord(l.Time, [ParameterEffect.OneShotHealthDamageEffect(l.Damage)], new MagicReactionPropertyRecord(0.3f, 0.3f, still, still),
                    l.Bullets, l.Landing, lockOnDistance, new Color(0.5f, 0.9f, 1f), new Color(0.2f, 0.6f, 1f), [0f, 1f]))],
                [.. levels.Select(_ => (GameObjectTemplate?)bullet)]);
        }));
    }

    /// <summary>One bullet's controller with its idle bullet inside.</summary>
    public static GameObjectTemplate Bullet(float limitAcceleration = 200f, float initialVelocity = 8f) => GameObjectTemplate.FromBuilder("Bullet", root =>
    {
        // The controller sits on the root and the flying bullet on a child, so the child can stay
        // inactive while its controller is live.
        var controller = root.AddComponent<TrackingMagicController>();
        var go = new GameObject("bullet", root.Transform) { Layer = LayerNumber.AllMagicHittable };
        // Switched off before any component is added, so the collider, body and bullet are wired
        // up while the object is out of play.
        go.SetActive(false);
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = 0.08f;
        // A trigger reports overlaps without pushing what it touches. With gravity off and the
        // body kinematic, the bullet does not fall or get shoved by the physics step.
        collider.IsTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        var bullet = go.AddComponent<TrackingMagic>();
        // The bullet must refer to the collider on its own object, and the controller to this very
        // bullet, or the parts would not act as one projectile.
        bullet.OwnCollider = collider;
        bullet.OwnMagicConflictable = go.AddComponent<MagicConflictable>();
        bullet.LimitAcceleration = limitAcceleration;
        bullet.InitialVelocity = initialVelocity;
        controller.TrackingMagic = bullet;
    });
}
