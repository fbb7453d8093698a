/*
 * Checks the components that fit cameras, renderers and characters to the graphics record in
 * force. They are placed in a scene, often before GraphicManager is initialised, and must leave
 * their targets alone until it is; then they read the detected kind or the record and act during
 * the following steps. Build creates each manager with waking suspended so that its fields are set
 * first, and bed.Host.Step advances the frames in which components start, fade or are destroyed.
 * The fade tests choose the frame length so that frames can be counted as time.
 */
using System.Numerics;
using App.Graphics;
using Platform.Engine;
using Platform.Rendering;

namespace App.Tests.Graphics;

public sealed class LodManagerTests
{
    [Theory]
    [InlineData(true, AntialiasingMode.FastApproximateAntialiasing)]
    [InlineData(false, AntialiasingMode.None)]
    public void A_camera_takes_the_record_once_the_manager_is_initialised(bool fxaa, AntialiasingMode expected)
    {
        using var bed = new GraphicsTestBed();
        var camera = AddCamera(bed, "Main Camera");
        var data = camera.GetGraphicsSettings();
        // Both values start unlike anything the record will give, so a later match proves that the
        // manager wrote them.
        data.AllowHdr = false;
        data.Antialiasing = AntialiasingMode.SubpixelMorphologicalAntiAliasing;
        Build(bed, "Camera LOD", go => go.AddComponent<CameraGraphicLodManager>().TargetCamera = camera);
        bed.Host.Step();
        // The manager has started by now but the record is not there yet, so the camera keeps its
        // own settings.
        Assert.False(data.AllowHdr);

        bed.Initialize(GraphicsTestBed.Database(GraphicsTestBed.Record(TargetDeviceType.OtherVr, fxaa: fxaa)));
        bed.Host.Step();

        Assert.True(data.AllowHdr);
        Assert.True(data.RenderPostProcessing);
        Assert.Equal(expected, data.Antialiasing);

        // This record forbids everything the first one allowed. The camera still has HDR
        // afterwards, because the record is taken once and a later override is not followed.
        GraphicManager.OverrideSetting(new GraphicSettingByDeviceType(TargetDeviceType.OtherVr, 0, false, false, false, false, 4, 0f, 5f, bloom: true, ShadowQuality.Medium));
        bed.Host.Step();
        Assert.True(data.AllowHdr);
    }

    [Fact]
    public void A_camera_manager_destroyed_before_initialisation_changes_nothing()
    {
        using var bed = new GraphicsTestBed();
        var camera = AddCamera(bed, "Main Camera");
        var data = camera.GetGraphicsSettings();
        var manager = Build(bed, "Camera LOD", go => go.AddComponent<CameraGraphicLodManager>().TargetCamera = camera);
        bed.Host.Step();
        // Removes just the component; its object and the camera live on. Its wait for
        // initialization has to end with it, or the record would still reach the camera.
        EngineObject.Destroy(manager.GetComponent<CameraGraphicLodManager>());
        bed.Host.Step();

        bed.Initialize(GraphicsTestBed.Database(GraphicsTestBed.Record(TargetDeviceType.OtherVr, fxaa: true)));
        bed.Host.Step();

        Assert.Equal(AntialiasingMode.None, data.Antialiasing);
        Assert.False(data.RenderPostProcessing);
    }

    /// <summary>
    /// The detected kind must be at least the lowest usable one, and equal counts as usable.
    /// OculusVR ranks above Quest2, so a Quest2 turns off renderers meant for OculusVR.
    /// </summary>
    [Theory]
    [InlineData(TargetDeviceType.Quest2, TargetDeviceType.Quest1, false)]
    [InlineData(TargetDeviceType.Quest2, TargetDeviceType.OtherAndroidVr, false)]
    [InlineData(TargetDeviceType.Quest2, TargetDeviceType.Quest2, true)]
    [InlineData(TargetDeviceType.Quest2, TargetDeviceType.OtherVr, true)]
    [InlineData(TargetDeviceType.Quest1, TargetDeviceType.Quest1, true)]
    [InlineData(TargetDeviceType.OculusVR, TargetDeviceType.Quest2, false)]
    public void Renderers_go_off_on_devices_below_the_lowest_usable_kind(TargetDeviceType lowest, TargetDeviceType detected, bool stayOn)
    {
        using var bed = new GraphicsTestBed(DeviceOf(detected));
        var renderer = AddRenderer(bed, "Statue");
        Build(bed, "Renderer LOD", go =>
        {
            var lod = go.AddComponent<RendererGraphicLodManager>();
            lod.LowerUsableDeviceType = lowest;
            // The null entry stands for an empty slot in the list and must be skipped without
            // stopping the work on the others.
            lod.TargetRenderers = [renderer, null];
        });
        bed.Host.Step();
        Assert.True(renderer.Enabled);

        bed.Initialize();
        bed.Host.Step(2);

        // Confirms that DeviceOf produced the kind meant, since a wrong device could give the
        // expected on or off by chance.
        Assert.Equal(detected, GraphicManager.CurrentTargetDeviceType);
        Assert.Equal(stayOn, renderer.Enabled);
    }

    [Fact]
    public void A_renderer_manager_set_to_destroy_removes_its_object_on_any_device()
    {
        using var bed = new GraphicsTestBed();
        bed.Initialize();
        // No lowest kind and no renderers are set, so the flag alone decides that the object goes.
        var go = Build(bed, "Renderer LOD", go => go.AddComponent<RendererGraphicLodManager>().IsDestroyGameObject = true);

        bed.Host.Step();

        Assert.True(go.IsDestroyed);
    }

    /// <summary>
    /// A full fade takes half a second: 36 frames of 1/72 s. The list counts from zero, so frame 35
    /// is alphas[34] and must be below 1, and frame 36 is alphas[35] and must be exactly 1.
    /// </summary>
    [Fact]
    public void At_72_frames_a_second_a_character_in_range_reaches_full_alpha_after_36_frames()
    {
        using var bed = new GraphicsTestBed(frameDelta: 1.0 / 72.0);
        bed.Initialize(GraphicsTestBed.Database(GraphicsTestBed.Record(TargetDeviceType.OtherVr, characterDistance: 10f)));
        AddCamera(bed, "Main Camera").Transform.Position = Vector3.Zero;
        // Five units from the camera, well inside the distance of 10.
        var (renderer, _) = AddCharacter(bed, new Vector3(0f, 0f, -5f));

        var alphas = new List<float>();
        for (var i = 0; i < 37; i++)
        {
            bed.Host.Step();
            alphas.Add(AlphaOf(renderer));
        }

        Assert.True(renderer.Enabled);
        Assert.True(alphas[34] < 1f, $"full already at frame 35: {alphas[34]}");
        Assert.Equal(1f, alphas[35]);
        Assert.Equal(1f, alphas[36]);
    }

    [Fact]
    public void A_character_exactly_at_the_distance_is_outside_and_fades_out()
    {
        using var bed = new GraphicsTestBed(frameDelta: 0.05);
        bed.Initialize(GraphicsTestBed.Database(GraphicsTestBed.Record(TargetDeviceType.OtherVr, characterDistance: 4f)));
        AddCamera(bed, "Main Camera");
        var (renderer, character) = AddCharacter(bed, new Vector3(0f, 0f, -2f));
        // At 0.05 s a frame the fade takes ten frames; twelve leave room for the start.
        bed.Host.Step(12);
        Assert.Equal(1f, AlphaOf(renderer));

        // Exactly 4 from the camera with a distance of 4: the range excludes its own limit.
        character.Transform.Position = new Vector3(0f, 0f, -4f);
        bed.Host.Step(5);
        // Five frames are half the fade, so alpha is near 0.5, with room for one frame either way.
        // The renderer stays on meanwhile, or the fade would not be seen.
        Assert.InRange(AlphaOf(renderer), 0.4f, 0.6f);
        Assert.True(renderer.Enabled);
        bed.Host.Step(6);

        Assert.Equal(0f, AlphaOf(renderer));
        // Once alpha reaches 0 the renderer is turned off too, so an invisible character is not
        // drawn.
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void A_character_waits_for_the_manager_and_without_a_camera_is_shown_at_once()
    {
        using var bed = new GraphicsTestBed();
        var (renderer, _) = AddCharacter(bed, new Vector3(0f, 0f, -50f));
        // Turned off by hand to show that the controller does not touch the renderer before
        // initialization.
        renderer.Enabled = false;
        bed.Host.Step(3);
        Assert.False(renderer.Enabled);

        bed.Initialize();
        bed.Host.Step();

        Assert.True(renderer.Enabled);
        // With no camera there is no distance to judge, so the character appears at full alpha in
        // one step, without the half-second fade.
        Assert.Equal(1f, AlphaOf(renderer));
    }

    [Fact]
    public void A_character_far_from_the_camera_stays_hidden_after_the_manager_starts()
    {
        using var bed = new GraphicsTestBed();
        AddCamera(bed, "Main Camera");
        var (renderer, _) = AddCharacter(bed, new Vector3(0f, 0f, -50f));
        bed.Host.Step();
        Assert.True(renderer.Enabled);

        bed.Initialize();
        // Ten frames at 1/60 s are about 0.17 s, too short for a fade-out from full. Alpha 0
        // therefore means the character began hidden and did not fade away.
        bed.Host.Step(10);

        Assert.False(renderer.Enabled);
        Assert.Equal(0f, AlphaOf(renderer));
    }

    /// <summary>
    /// Alpha lives in the renderer's property block and not in the material, so it is read through
    /// a copy of that block.
    /// </summary>
    private static float AlphaOf(MeshRenderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetFloat(CharacterLodController.LodAlphaProperty);
    }

    /// <summary>
    /// Components wake when the scope closes, after configure has run. Without the suspension they
    /// would wake inside AddComponent, before their targets and limits are set.
    /// </summary>
    private static GameObject Build(GraphicsTestBed bed, string name, Action<GameObject> configure)
    {
        using (bed.Host.Engine.Objects.SuspendAwake())
        {
            var go = new GameObject(name);
            configure(go);
            return go;
        }
    }

    private static Camera AddCamera(GraphicsTestBed bed, string name)
    {
        // The tag marks this as the main camera. The character tests hand their controller no
        // camera, so it has to be found.
        var go = new GameObject(name) { Tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    private static MeshRenderer AddRenderer(GraphicsTestBed bed, string name)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box;
        renderer.SharedMaterial = new Material();
        return renderer;
    }

    /// <summary>
    /// The body is an object of its own at the origin, not a child of the character. Moving the
    /// character alone changes the fade, so distance is measured from the controller's object.
    /// </summary>
    private static (MeshRenderer Renderer, GameObject Character) AddCharacter(GraphicsTestBed bed, Vector3 position)
    {
        var renderer = AddRenderer(bed, "Body");
        var character = Build(bed, "Character", go =>
        {
            go.Transform.Position = position;
            go.AddComponent<CharacterLodController>().OwnRenderer = [renderer];
        });
        return (renderer, character);
    }

    /// <summary>
    /// Has no arm for OculusVR, which would end up as the desktop device; the cases here use that
    /// kind just as a limit, not as a detected device.
    /// </summary>
    private static Platform.Rendering.GraphicsDevice DeviceOf(TargetDeviceType kind) => kind switch
    {
        TargetDeviceType.Quest1 => GraphicsTestBed.Quest1,
        TargetDeviceType.Quest2 => GraphicsTestBed.Quest2,
        TargetDeviceType.OtherAndroidVr => new Platform.Rendering.GraphicsDevice(string.Empty, 0, true),
        _ => Platform.Rendering.GraphicsDevice.Desktop,
    };
}
