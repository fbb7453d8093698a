using System.Numerics;
using App.NorivaSkins;
using App.Systems.Boot;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;

namespace Bench.Skins;

/// <summary>
/// The tailor's preview figure wearing a candidate, turning in front of a camera: as built, its shells drawn in their
/// three slots (cloth, trim, skin), or the same figure with each shell one part under one material. The difference is
/// what the slots cost a frame. Headless, 72 frames a second.
/// </summary>
public sealed class NorivaFigureScenario : IFrameScenario
{
    private const string SceneName = "NorivaFigureBench";

    private readonly GameHost _host;
    private readonly bool _threeSlots;
    private Transform? _figure;
    private int _frame;

    public NorivaFigureScenario(bool threeSlots)
    {
        _threeSlots = threeSlots;
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(SceneName, context => Build(context));
        });
        _host.LoadScene(SceneName);

        // The preview's fade in is over: every frame from here is a steady one.
        _host.Step(72);
    }

    public void Frame()
    {
        _frame++;
        _figure!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _frame * 0.01f);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private void Build(SceneBuildContext context)
    {
        var picker = new NorivaSkinPicker();
        picker.SetSetting(NorivaSkinSettingInfo.CreateDefault());
        context.AddInstaller(new DelegateInstaller(b => b.RegisterInstance(picker).AsSelf().ExternallyOwned()));
        var eye = context.CreateObject("eye");
        eye.Transform.Position = new Vector3(0f, 1.2f, 2.4f);
        eye.Transform.LookAt(new Vector3(0f, 0.9f, 0f));
        eye.AddComponent<Camera>();
        using var prefab = context.Engine.Assets.Load<Prefab>("prefabs/noriva/noriva_preview_figure");
        var figure = EngineObject.Instantiate(prefab.Asset);
        _figure = figure.Transform;
        picker.SetPreviewWear(NorivaWearType.GrandAmnisDress);
        picker.SetPreviewHair(NorivaHairType.QuesselHat);
        picker.SetPreviewMode(true);
        if (_threeSlots)
        {
            return;
        }

        var one = new Material { Name = "one slot", Color = new Color(0.6f, 0.5f, 0.5f) };
        foreach (var renderer in figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh is { SubMeshCount: > 1 } mesh)
            {
                renderer.SharedMaterials = [one];
                renderer.Mesh = Mesh.Create(mesh.Name, mesh.Vertices, mesh.Indices, mesh.Normals, mesh.Uvs, mesh.Colors);
            }

            renderer.SharedMaterial = one;
        }
    }
}
