using System.Numerics;
using App.Localizations;
using App.Players.Cameras;
using App.Systems;
using App.UI.HUD;
using App.UI.Menus;
using App.UI.Modals;
using Autofac;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;

namespace App.DevTools;

/// <summary>
/// A check scene for the HUD: the player's view of a stone arena with the HUD over it, fed by a stand-in player whose
/// values a script sets, in one language. Its views show a battle with low health and a cooling shield, a boss fight,
/// three bosses, the toasts, or the message log. Opened with "--hud-check VIEW", in the language "--language" names.
/// </summary>
public static class HudCheck
{
    public const string Name = "HudCheck";

    public const string TextsAddress = "localization/devtools/HudCheckTexts";

    public static void Build(SceneBuildContext context, HudCheckView view, LocaleType language)
    {
        ArgumentNullException.ThrowIfNull(context);
        var engine = context.Engine;
        engine.Assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        GameMaster.Instance.ChangeLocaleTo(language);
        context.AddInstaller(new LocaleFontInstaller());
        LocalizeStringCollection texts;
        using (var handle = engine.Assets.Load<LocalizeStringCollection>(TextsAddress))
        {
            texts = handle.Asset;
        }

        var rig = PCMainCameraRig.Create(context.CreateObject("PlayerRig"));
        rig.Camera.BackgroundColor = new Color(0.16f, 0.2f, 0.28f);
        context.AddInstaller(new PlayerHudViewSystemInstaller());
        context.AddInstaller(new PlayerModalInstaller());
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            builder.RegisterInstance(rig).As<IMainCameraRig>().ExternallyOwned();
            builder.RegisterInstance(texts).AsSelf();
            builder.RegisterInstance(new ModalViewTemplate<InGameMessageLogView>(LogView(texts))).AsSelf();
        }));

        Arena(context);
        var runner = context.CreateObject(nameof(HudCheckRunner)).AddComponent<HudCheckRunner>();
        runner.View = view;
        runner.Rig = rig;
    }

    /// <summary>The log's panel under a heading, as the pause menu will hold it.</summary>
    public static GameObjectTemplate LogView(LocalizeStringCollection texts) => GameObjectTemplate.FromBuilder(nameof(InGameMessageLogView), root =>
    {
        var heading = texts["logHeading"];
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(760f, 520f), () => heading.GetCurrentLocaleString());
        InGameMessageLogLayout.Panel(panel, "Log", new Vector2(0f, -30f), new Vector2(700f, 410f));
    });

    // A floor of flagstones, a ring of pillars and the far wall, lit low from the side as in the dungeons.
    private static void Arena(SceneBuildContext context)
    {
        CheckLight.Create(context, "Sun", new Vector3(-0.5f, -0.7f, -0.6f), new Color(1f, 0.9f, 0.78f), 0.95f);
        Shape(context, "Floor", Mesh.Plane, new Vector3(0f, 0f, -6f), Vector3.Zero, new Vector3(3f, 1f, 3f), new Color(0.34f, 0.33f, 0.31f));
        Shape(context, "FarWall", Mesh.Box, new Vector3(0f, 2.5f, -16f), Vector3.Zero, new Vector3(30f, 5f, 0.6f), new Color(0.42f, 0.38f, 0.34f));
        for (var i = 0; i < 6; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var depth = -4f - (i / 2 * 4f);
            Shape(context, "Pillar" + i, Mesh.Box, new Vector3(side * 4.5f, 2f, depth), new Vector3(0f, 12f * side, 0f), new Vector3(0.8f, 4f, 0.8f), new Color(0.5f, 0.46f, 0.4f));
        }

        // The boss: a dark body with a glowing core, in the middle of the arena.
        Shape(context, "BossBody", Mesh.Box, new Vector3(0f, 1.3f, -9f), new Vector3(0f, 20f, 0f), new Vector3(1.8f, 2.6f, 1.4f), new Color(0.22f, 0.08f, 0.1f));
        Shape(context, "BossCore", Mesh.Sphere, new Vector3(0f, 1.7f, -8.2f), Vector3.Zero, new Vector3(0.6f), new Color(1f, 0.35f, 0.2f));
    }

    private static void Shape(SceneBuildContext context, string name, Mesh mesh, Vector3 position, Vector3 euler, Vector3 scale, Color color)
    {
        var go = context.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
    }
}
