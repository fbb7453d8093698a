using App.Localizations;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Systems.TextData;
using App.UI.Menus;
using Platform.Animation;
using Platform.Assets;
using Platform.XR;

namespace App.Systems.Boot;

public sealed partial class BootDataPreload
{
    // The hands' controller, which the avatar's prefab names.
    private const string AvatarHandsController = "animation/Avatar/AvatarHands";

    /// <summary>
    /// Makes the application base's first calls that share nothing: the prefab types described into a dropped set, and
    /// what the build reads but cannot share (checked databases, the binds, the magics' master data, animator controllers, texts) loaded on a
    /// database and animation set of its own whose results are dropped. The compiled code is what carries over, so the
    /// frame that builds the base does not compile it. Any failure is left to that build, which reports it.
    /// </summary>
    private static void WarmUp(PrefabLibrary prefabs, string contentRoot)
    {
        Try(prefabs.RehearseSources);
        var assets = new AssetDatabase(contentRoot);
        var animations = new AnimationAssets(assets);
        Try(() => EquipmentDatabase.Load(assets));
        Try(() => EquipmentLevelUpCostDatabase.Load(assets));
        Try(() => HeadsetBinds.Load(assets));
        Try(() => MenuDialogStrings.Load(assets));
        Try(() => MagicReadAhead.RehearseRecords(assets));
        Try(() =>
        {
            assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
            assets.Load<TextTable>(CameraFilters.WallWarningAddress).Dispose();
        });
        foreach (var controller in (string[])[CameraFilters.DamageController, CameraFilters.MoveVignetteController, CameraFilters.EliminateShutterController, AvatarHandsController])
        {
            Try(() => animations.LoadController(controller));
        }
    }

    private static void Try(Action warm)
    {
        try
        {
            warm();
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // The real load reports it.
        }
    }
}
