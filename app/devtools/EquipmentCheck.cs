/*
 * Builds a scene in which one shield, looked up by id in the equipment database, hangs on a fixed
 * mount before the camera. Build checks the id first, then creates the camera, light, floor and
 * mount, equips the shield and has it generate its view through EquipmentCheckViews. It ends by
 * handing the shield and an enemy attacker to EquipmentCheckRunner, which does everything that
 * happens over time. The runner's Start calls back into DrawSamples, so the display is filled only
 * once the scene runs, and the runner also disposes the shield at the end.
 */
using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Enchants;
using App.Items.MasterData;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Items;
using App.Players.Items.Inventories.Columns;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// A check view of the equipment: a shield raised in front of the camera as the left arm holds it in battle, with its
/// display showing sample readings, taking a guard now and then. Opened with "--equipment-check", optionally followed
/// by the shield's equipment id (the standard shield when none is given).
/// </summary>
public static class EquipmentCheck
{
    public const string Name = "EquipmentCheck";

    /// <summary>
    /// Must be the id of a ShieldMasterData entry in the database, or Build throws even when no id
    /// was asked for.
    /// </summary>
    public const int DefaultShieldId = 10;

    public static void Build(SceneBuildContext context, int? shieldId)
    {
        ArgumentNullException.ThrowIfNull(context);
        var engine = context.Engine;
        var database = EquipmentDatabase.Load(engine.Assets);
        var id = shieldId ?? DefaultShieldId;
        // Null and equipment of another type both fail this test, so either is refused before
        // anything is added to the scene.
        if (database.GetEquipmentById(id) is not ShieldMasterData data)
        {
            throw new ArgumentException($"The equipment {id} is no shield; the shields are {string.Join(", ", database.Contents.OfType<ShieldMasterData>().Select(s => s.Id))}.", nameof(shieldId));
        }

        CueSheetLoader.For(engine).LoadCueSheetBy(CueSheet.Battle);

        var cameraObject = context.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.07f, 0.09f, 0.13f);
        camera.FieldOfView = 60f;
        cameraObject.AddComponent<Platform.Audio.AudioListener>();

        CheckLight.Create(context, "Sun", new Vector3(0.3f, -0.8f, -0.6f), new Color(1f, 0.95f, 0.88f), 0.85f);

        var floor = context.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, 0f, -3f);
        floor.Transform.LocalScale = new Vector3(1.5f, 1f, 1.5f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Plane;
        floorRenderer.SharedMaterial = new Material { Name = "CheckFloor", Color = new Color(0.2f, 0.23f, 0.28f) };

        // The left forearm's mount: low and to the left, the shield turned a little toward the eyes.
        var mount = context.CreateObject("ShieldMount");
        // Seen from the eye at (0, 1.6, 0), this is 0.08 to the left, 0.17 down and 0.56 ahead, as
        // the view looks along negative Z.
        mount.Transform.Position = new Vector3(-0.08f, 1.43f, -0.56f);
        mount.Transform.LocalEulerAngles = new Vector3(-8f, 14f, 4f);

        var owner = new PlayerAttacker(14, 18, null);
        var failBack = context.CreateObject("FailBackVolume").AddComponent<DamageablePoint>();
        var shield = (Shield)data.GenerateInstanceBy(new ShieldBuildData(new ShieldOwnerInfo(owner, failBack), [new DefaultShieldDamageProcessor()]), 2);
        shield.OnEquip();
        // The shield asks this component for its view objects, and they hang under the mount, so
        // the mount's position and tilt place the whole shield.
        var spawner = mount.AddComponent<EquipmentCheckViews>();
        shield.GenerateViewObject(spawner, true, mount.Transform);
        // The view manager is expected to exist only after GenerateViewObject, so this must follow
        // it; a shield without a body view skips the call.
        shield.ViewManager!.BodyView?.UpdateIsBattleModeStatus(true);

        var runner = cameraObject.AddComponent<EquipmentCheckRunner>();
        // The runner's Start reads Shield to draw the display and subscribe to its durability, so
        // it has to be assigned during the build.
        runner.Shield = shield;
        runner.Enemy = new EnemyAttacker(11, 17, null);

        var title = cameraObject.AddComponent<ScreenText>();
        title.Text = $"Equipment check: {data.EquipmentName.English} (id {data.Id}, level {shield.Level})";
        title.Position = new Vector2(16f, 12f);
        title.FontSize = 22f;
        title.Color = new Color(0.85f, 0.9f, 1f);
    }

    /// <summary>Sample readings for the display: what a battle a little way in would show.</summary>
    internal static void DrawSamples(ShieldViewManager view, int seconds)
    {
        // Fills every reading except durability, which the runner draws from the real shield.
        view.Activate();
        view.UpdateHpGauge(0.72f);
        view.UpdateUltimateAbilityPointGauge(0.5f);
        view.UpdateUltimateAbilityActive(true);
        view.UpdateUltImage("graphics/icons/check/ultimate_sword");
        view.UpdateMagicImage("graphics/icons/check/magic_fire", "graphics/icons/check/magic_ice", "graphics/icons/check/magic_thunder");
        view.UpdateMagicSelectingIndex(0);
        view.UpdateMagicPoint(0, 3, 1f);
        view.UpdateMagicPoint(1, 0, 0.4f);
        view.UpdateItemSelect(SampleItems, 0);
        view.UpdateResurrectionCount(1);
        view.UpdateInjectorImage([EnchantType.InjectorAttack, EnchantType.Poison]);
        // The runner passes 0 here from Start and overwrites it with 83 on its first Update.
        view.UpdateTimerText(seconds);
    }

    /// <summary>
    /// Index 0, passed with this array above, selects the small potion.
    /// </summary>
    private static readonly IPlayerItemInventoryColumn[] SampleItems =
    [
        new ConsumableItemInventoryColumn(HudCheckItem.Create(1, "graphics/icons/items/potion_small", 10, default), 3),
        new ConsumableItemInventoryColumn(HudCheckItem.Create(2, "graphics/icons/items/injector_attack", 10, default), 2),
        new ConsumableItemInventoryColumn(HudCheckItem.Create(3, "graphics/icons/items/grenade_blast", 10, default), 1),
    ];
}

/// <summary>Builds and removes the check view's equipment views, as the avatar does in the game.</summary>
public sealed class EquipmentCheckViews : Behaviour, IEquipmentViewGeneratable, IEquipmentViewRemovable
{
    /// <summary>
    /// Being a Behaviour supplies the Engine needed here and the Destroy used below, which a plain
    /// object would lack.
    /// </summary>
    public TView GenerateTo<TView>(string templateAddress, Transform? parentTransform)
        where TView : Component
        => EquipmentViewSpawner.Spawn<TView>(Engine, templateAddress, parentTransform);

    public void Remove(GameObject viewObject) => Destroy(viewObject);
}
