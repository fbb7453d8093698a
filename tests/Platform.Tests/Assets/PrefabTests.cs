/*
 * Tests what good prefab, material and level files turn into once loaded and instantiated. The
 * constructor writes two prefabs, gauntlet and the shot it refers to, and tests add further files
 * of their own before loading. The usual path is to write, load a scene, load the asset as a
 * handle, instantiate it and inspect the copy. The Gauntlet component and the fixture's log show
 * the order of field setting, injection and waking. Some tests also read CachedCount to see how
 * long assets are held, so adding a reference to the shared files changes their numbers.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Audio;
using Platform.Injection;
using Platform.Tests.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Tests.Assets;

public sealed class PrefabTests : IDisposable
{
    /// <summary>
    /// Nested by the gauntlet prefab and by pair, which makes it the extra entry in the cache
    /// counts below.
    /// </summary>
    private const string Shot = """
        { "components": [ { "type": "SphereCollider", "radius": 0.1, "isTrigger": true } ] }
        """;

    /// <summary>
    /// Besides a value for each Gauntlet field, the text tries the syntax the reader must accept:
    /// comments, trailing commas, references as a plain path or as an object with path and
    /// component, and colours as hex text or as numbers. An empty path stands for the prefab's
    /// root, both in "body" and in the nested "emitBy".
    /// </summary>
    private const string GauntletFile = """
        {
          // The root is named by the file unless it names itself.
          "layer": "PlayerEquipment",
          "tag": "Equipment",
          "components": [
            {
              "type": "Gauntlet",
              "label": "right",
              "muzzles": [ "Arm/Muzzle", { "path": "Arm/Spare", "component": "Muzzle" } ],
              "mount": "Arm",
              "body": "",
              "mode": "Charge",
              "offset": [ 0, 1, 2 ],
              "tint": "#FF000080",
              "levels": [ 1, 2, 3 ],
              "shot": "prefabs/shot",
              "shots": [ { "Name": "spark", "Damage": 3, "Splits": [ { "Name": "ember", "Damage": 1 }, ] /* one split */ }, ],
              "skin": { "color": [ 0.2, 0.4, 0.6 ], "emission": "#FF8800", "emissionIntensity": 2, "keywords": [ "FLAT" ], "transparent": true },
            },
          ],
          "children": [
            {
              "name": "Arm",
              "position": [ 0, 0.5, 0 ],
              "rotation": [ 0, 90, 0 ],
              "scale": 2,
              "children": [
                { "name": "Muzzle", "layer": 3, "components": [ { "type": "Muzzle", "speed": 3, "emitBy": "" } ] },
                { "name": "Spare", "active": false, "components": [ { "type": "Muzzle", "enabled": false } ] },
              ],
            },
          ],
        }
        """;

    private readonly PrefabFixture _fixture = new();

    public PrefabTests()
    {
        _fixture.Write("prefabs/shot.json", Shot);
        _fixture.Write("prefabs/gauntlet.json", GauntletFile);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Instantiates one loaded prefab twice. References must be resolved anew within each copy, and
    /// arrays must not be shared between copies.
    /// </summary>
    [Fact]
    public void Two_copies_are_injected_woken_after_their_fields_and_refer_only_inside_themselves()
    {
        var scene = _fixture.LoadScene();
        using var handle = _fixture.Assets.Load<Prefab>("prefabs/gauntlet");
        var instantiator = _fixture.InstantiatorOf(scene);

        // Goes through the scene's own instantiator, so the copy must land in that scene and have
        // its inject methods called.
        var a = instantiator.Instantiate(handle.Asset);
        var b = instantiator.Instantiate(handle.Asset);

        foreach (var copy in new[] { a, b })
        {
            var gauntlet = copy.GetComponent<Gauntlet>()!;
            // The file gives its root no name, so the root takes the file's name.
            Assert.Equal("gauntlet", copy.Name);
            Assert.Same(scene, copy.Scene);
            Assert.Same(_fixture.Log, gauntlet.Log);
            // Both muzzles and the mount are already there when Contract runs, so fields are set
            // before injection; injected=False only means that Contract hadn't stored the log yet.
            Assert.Equal("right muzzles=2 mount=Arm injected=False", gauntlet.SeenWhenInjected);
            // Waking comes last: the same fields, and now the log as well.
            Assert.Equal("right muzzles=2 mount=Arm injected=True", gauntlet.SeenAtAwake);
            // Sameness is checked against objects found in this copy, which fails if a reference
            // points into the other copy or into a shared template.
            Assert.Same(copy.Transform.Find("Arm/Muzzle")!.GameObject.GetComponent<Muzzle>(), gauntlet.Muzzles[0]);
            Assert.Same(copy.Transform.Find("Arm/Spare")!.GameObject.GetComponent<Muzzle>(), gauntlet.Muzzles[1]);
            Assert.Same(copy.Transform.Find("Arm"), gauntlet.Mount);
            Assert.Same(copy, gauntlet.Body);
            // The empty "emitBy" sits on Arm/Muzzle yet gives the root's transform, so paths are
            // read from the root of the file and not from the object that holds the component.
            Assert.Same(copy.Transform, gauntlet.Muzzles[0]!.EmitBy);
        }

        var first = a.GetComponent<Gauntlet>()!;
        var second = b.GetComponent<Gauntlet>()!;
        Assert.NotSame(first.Muzzles, second.Muzzles);
        Assert.NotSame(first.Levels, second.Levels);
        // Writing 99 into one copy's array must leave the other copy at 1, 2, 3.
        first.Levels[0] = 99;
        Assert.Equal([1, 2, 3], second.Levels);
        // One line per copy: each Gauntlet woke exactly once.
        Assert.Equal(["awake gauntlet", "awake gauntlet"], _fixture.Log.Lines);
    }

    /// <summary>
    /// A rehearsal runs the type sources without leaving their types registered. The load
    /// afterwards works only if the first real read still registers them, and does so without
    /// clashing with the rehearsals.
    /// </summary>
    [Fact]
    public void Rehearsing_the_type_sources_on_another_thread_leaves_the_first_read_to_register_them()
    {
        var prefabs = _fixture.Host.Engine.Prefabs;
        // Two runs in a row check that a rehearsal can be repeated; the separate thread checks
        // that it isn't tied to the one that owns the host.
        var rehearsals = Task.Run(() =>
        {
            prefabs.RehearseSources();
            prefabs.RehearseSources();
        });
        // The limit turns a deadlock into a failed test instead of a hanging run. If the task
        // throws, Wait throws too.
        Assert.True(rehearsals.Wait(TimeSpan.FromSeconds(60)), "The rehearsal did not end.");
        _fixture.LoadScene();

        using var handle = _fixture.Assets.Load<Prefab>("prefabs/gauntlet");

        var gauntlet = EngineObject.Instantiate(handle.Asset).GetComponent<Gauntlet>()!;
        // An enum and a text that only Gauntlet's described fields can fill, so its registration
        // did take place.
        Assert.Equal((FireMode.Charge, "right"), (gauntlet.Mode, gauntlet.Label));
    }

    /// <summary>
    /// Goes through the values of GauntletFile one by one, so a change to that text has to be
    /// matched here.
    /// </summary>
    [Fact]
    public void A_copy_carries_every_value_the_file_gives()
    {
        _fixture.LoadScene();
        using var handle = _fixture.Assets.Load<Prefab>("prefabs/gauntlet");

        var root = EngineObject.Instantiate(handle.Asset);

        var gauntlet = root.GetComponent<Gauntlet>()!;
        // The file says "PlayerEquipment", which the fixture's type source registers as layer 18.
        Assert.Equal((18, "Equipment"), (root.Layer, root.Tag));
        Assert.Equal(FireMode.Charge, gauntlet.Mode);
        Assert.Equal(new Vector3(0, 1, 2), gauntlet.Offset);
        // In "#FF000080" the last pair is the alpha: hex 80 is 128, so 128 / 255, about 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), gauntlet.Tint);
        Assert.Equal([1, 2, 3], gauntlet.Levels);
        Assert.Equal("prefabs/shot", Assert.IsType<Prefab>(gauntlet.Shot).Address);
        // Splits is cleared first, because records compare a list by reference and the nested shot
        // would make them unequal; the next line checks it instead.
        Assert.Equal(new ShotData("spark", 3), gauntlet.Shots![0] with { Splits = null });
        Assert.Equal("ember", gauntlet.Shots[0].Splits![0].Name);

        var skin = gauntlet.Skin!;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), skin.Color);
        // Hex 88 is 136, which gives the green part of "#FF8800".
        Assert.Equal(new Color(1f, 136 / 255f, 0f), skin.GetColor(PrefabMaterials.EmissionColorProperty));
        Assert.Equal(2f, skin.GetFloat(PrefabMaterials.EmissionIntensityProperty));
        // The file lists only "FLAT"; the emission keyword is switched on because an emission
        // colour is given.
        Assert.True(skin.IsKeywordEnabled(PrefabMaterials.EmissionKeyword) && skin.IsKeywordEnabled("FLAT"));
        // "transparent": true shows up as the render queue, with no queue number in the file.
        Assert.Equal(Material.TransparentQueue, skin.RenderQueue);

        var arm = root.Transform.Find("Arm")!;
        Assert.Equal(new Vector3(0, 0.5f, 0), arm.LocalPosition);
        // The 3 is the number of decimal places compared, since the angle is worked back from a
        // rotation.
        Assert.Equal(90f, arm.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2f), arm.LocalScale);
        Assert.Equal(3, arm.Find("Muzzle")!.GameObject.Layer);
        // Find reaches inactive objects too, otherwise Spare couldn't be checked here.
        var spare = arm.Find("Spare")!.GameObject;
        Assert.False(spare.ActiveSelf);
        Assert.False(spare.GetComponent<Muzzle>()!.Enabled);
        Assert.Equal(3f, arm.Find("Muzzle")!.GameObject.GetComponent<Muzzle>()!.Speed);
    }

    /// <summary>
    /// Puts the engine's own components on a single object, with values mostly unlike what a fresh
    /// component would be expected to have, so that a field that is not applied shows.
    /// </summary>
    [Fact]
    public void The_engine_components_take_their_fields()
    {
        // Write puts the sounds folder in place, which WriteAllBytes would not do; the next line
        // then replaces the file's content with real wave data.
        _fixture.Write("sounds/hum.wav", string.Empty);
        File.WriteAllBytes(Path.Combine(_fixture.ContentRoot, "sounds/hum.wav"), TestWav.Build(0.1, rate: 8000));
        // Plain text under a .png name is enough: loading a material checks that the texture
        // exists but doesn't decode it.
        _fixture.Write("textures/stone.png", "not read here");
        _fixture.Write("materials/stone.json", """{ "color": "#808080", "texture": "textures/stone", "renderQueue": 2100 }""");
        _fixture.Write("prefabs/kit.json", """
            {
              "components": [
                { "type": "MeshRenderer", "mesh": "Cylinder", "material": "materials/stone" },
                { "type": "Light", "color": [ 1, 0.9, 0.8 ], "intensity": 0.5, "enabled": false },
                { "type": "TextMesh", "text": "Hello", "fontSize": 48, "pixelsPerUnit": 200, "color": "#00FF00", "alignment": "UpperLeft" },
                { "type": "LineRenderer", "points": [ [ 0, 0, 0 ], [ 1, 0, 0 ], [ 1, 1, 0 ] ], "width": 0.05, "color": "#FFFFFF", "worldSpace": false },
                { "type": "BoxCollider", "center": [ 0, 1, 0 ], "size": [ 2, 2, 2 ], "isTrigger": true },
                { "type": "SphereCollider", "radius": 0.25 },
                { "type": "CapsuleCollider", "radius": 0.3, "height": 1.8, "direction": "Z" },
                { "type": "Rigidbody", "mass": 4, "drag": 0.1, "angularDrag": 0.2, "useGravity": false, "isKinematic": true },
                { "type": "AudioSource", "clip": "sounds/hum", "volume": 0.5, "pitch": 1.5, "loop": true, "spatial": false, "minDistance": 60, "maxDistance": 80 },
              ],
            }
            """);
        _fixture.LoadScene();
        using var handle = _fixture.Assets.Load<Prefab>("prefabs/kit");

        var kit = EngineObject.Instantiate(handle.Asset);

        var renderer = kit.GetComponent<MeshRenderer>()!;
        // A built-in mesh name gives the shared Mesh.Cylinder itself and not a copy.
        Assert.Same(Mesh.Cylinder, renderer.Mesh);
        // Hex 80 is 128, so each channel of "#808080" is 128 / 255.
        Assert.Equal((new Color(128 / 255f, 128 / 255f, 128 / 255f), "textures/stone", 2100), (renderer.SharedMaterial!.Color, renderer.SharedMaterial.Texture, renderer.SharedMaterial.RenderQueue));
        var light = kit.GetComponent<Light>()!;
        Assert.Equal((new Color(1f, 0.9f, 0.8f), 0.5f, false), (light.Color, light.Intensity, light.Enabled));
        var text = kit.GetComponent<TextMesh>()!;
        Assert.Equal(("Hello", 48f, 200f, Color.Green, TextAlignment.UpperLeft), (text.Text, text.FontSize, text.PixelsPerUnit, text.Color, text.Alignment));
        var line = kit.GetComponent<LineRenderer>()!;
        Assert.Equal([Vector3.Zero, Vector3.UnitX, new Vector3(1, 1, 0)], line.Positions.ToArray());
        Assert.Equal((0.05f, false), (line.Width, line.UseWorldSpace));
        var box = kit.GetComponent<BoxCollider>()!;
        Assert.Equal((Vector3.UnitY, new Vector3(2), true), (box.Center, box.Size, box.IsTrigger));
        Assert.Equal(0.25f, kit.GetComponent<SphereCollider>()!.Radius);
        var capsule = kit.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.3f, 1.8f, CapsuleDirection.Z), (capsule.Radius, capsule.Height, capsule.Direction));
        var body = kit.GetComponent<Rigidbody>()!;
        Assert.Equal((4f, 0.1f, 0.2f, false, true), (body.Mass, body.Drag, body.AngularDrag, body.UseGravity, body.IsKinematic));
        var source = kit.GetComponent<AudioSource>()!;
        Assert.Equal((0.5f, 1.5f, false, 60f, 80f), (source.Volume, source.Player.Pitch, source.Use3DPositioning, source.MinDistance, source.MaxDistance));
        // Starting the player is the check on "clip", which the values above don't cover; an id
        // other than 0 means a sound was started.
        Assert.NotEqual(0u, source.Player.Start().Id);
    }

    /// <summary>
    /// Places one prefab three times with different overrides. References written in post must stay
    /// inside their own placement, while those written in street are read from street's root.
    /// </summary>
    [Fact]
    public void A_placed_prefab_takes_its_overrides_and_keeps_its_own_references_inside_each_placement()
    {
        _fixture.Write("prefabs/post.json", """
            {
              "components": [ { "type": "Gauntlet", "mount": "Lamp", "label": "post" } ],
              "children": [ { "name": "Lamp", "position": [ 0, 2, 0 ], "components": [ { "type": "Light", "intensity": 1 } ] } ],
            }
            """);
        // The first placement has no name and becomes "post", Far changes values on its root and
        // on a child and gains a child of its own, and Dark only switches its lamp off.
        _fixture.Write("prefabs/street.json", """
            {
              "components": [ { "type": "Gauntlet", "body": "Far/Lamp", "muzzles": [ "Far/Tip" ] } ],
              "children": [
                { "prefab": "prefabs/post", "position": [ -3, 0, 0 ] },
                {
                  "prefab": "prefabs/post", "name": "Far", "position": [ 3, 0, 0 ], "rotation": [ 0, 180, 0 ], "active": true,
                  "overrides": [
                    { "path": "Lamp", "component": "Light", "intensity": 2.5 },
                    { "component": "Gauntlet", "label": "far post", "mount": "" },
                  ],
                  "children": [ { "name": "Tip", "components": [ { "type": "Muzzle" } ] } ],
                },
                { "prefab": "prefabs/post", "name": "Dark", "overrides": [ { "path": "Lamp", "active": false } ] },
              ],
            }
            """);
        _fixture.LoadScene();
        using var handle = _fixture.Assets.Load<Prefab>("prefabs/street");

        var street = EngineObject.Instantiate(handle.Asset);

        var near = street.Transform.Find("post")!;
        var far = street.Transform.Find("Far")!;
        Assert.Equal(new Vector3(-3, 0, 0), near.LocalPosition);
        Assert.Equal(new Vector3(3, 0, 0), far.LocalPosition);
        // A half turn may come back as -180 or 180 degrees, so the angle is wrapped before it is
        // compared.
        Assert.Equal(180f, MathUtil.Wrap360(far.LocalEulerAngles.Y), 3);
        // Far's override to 2.5 must not reach the other placement, which keeps the 1 from the
        // file.
        Assert.Equal(1f, near.Find("Lamp")!.GameObject.GetComponent<Light>()!.Intensity);
        Assert.Equal(2.5f, far.Find("Lamp")!.GameObject.GetComponent<Light>()!.Intensity);
        // "Lamp" comes from post.json and so finds the lamp of this placement, although the street
        // holds three of them.
        Assert.Equal(("post", near.Find("Lamp")), (near.GameObject.GetComponent<Gauntlet>()!.Label, near.GameObject.GetComponent<Gauntlet>()!.Mount));
        // The override's empty path was written in street.json, so it means the street's root and
        // not the root of the placed post.
        Assert.Equal(("far post", street.Transform), (far.GameObject.GetComponent<Gauntlet>()!.Label, far.GameObject.GetComponent<Gauntlet>()!.Mount));
        Assert.False(street.Transform.Find("Dark/Lamp")!.GameObject.ActiveSelf);
        var own = street.GetComponent<Gauntlet>()!;
        // A component on the root can refer into a placement, here to a lamp that comes from the
        // nested file.
        Assert.Same(far.Find("Lamp")!.GameObject, own.Body);
        // Tip was added by street.json under Far, and it can be found there like post's own
        // children.
        Assert.Same(far.Find("Tip")!.GameObject.GetComponent<Muzzle>(), own.Muzzles.Single());
    }

    /// <summary>
    /// Follows the cache count through a whole life: two loads, one copy, both handles given back,
    /// and the copy destroyed.
    /// </summary>
    [Fact]
    public void Loads_are_shared_and_counted_and_copies_hold_what_they_were_made_from_until_destroyed()
    {
        // Shot is needed twice, by the nested gauntlet and directly by Other, but must be cached
        // only once.
        _fixture.Write("prefabs/pair.json", """{ "children": [ { "prefab": "prefabs/gauntlet" }, { "name": "Other", "components": [ { "type": "Gauntlet", "shot": "prefabs/shot" } ] } ] }""");
        var scene = _fixture.LoadScene();
        var database = _fixture.Assets;

        var first = database.Load<Prefab>("prefabs/pair");
        // Loading asynchronously must find the asset already loaded. Awaiting goes through the
        // host, which then keeps running until the load is done.
        var again = _fixture.Host.Await(database.LoadAsync<Prefab>("prefabs/pair"));
        Assert.Same(first.Asset, again.Asset);
        // The three are pair, gauntlet and shot.
        Assert.Equal(3, database.CachedCount);

        var copy = EngineObject.Instantiate(first.Asset);
        first.Dispose();
        again.Dispose();
        // Both handles are gone, so only the living copy keeps the three assets loaded.
        Assert.Equal(3, database.CachedCount);

        EngineObject.Destroy(copy);
        // Releases are looked for only after a step, as Destroy alone isn't expected to finish the
        // work.
        _fixture.Host.Step();
        Assert.Equal(0, database.CachedCount);
        Assert.Empty(scene.FindAll<Gauntlet>());
    }

    /// <summary>
    /// Two prefabs that name the same material file must end up with one Material object, so a
    /// change to it would show on both.
    /// </summary>
    [Fact]
    public void A_material_file_is_one_material_for_every_prefab_that_names_it()
    {
        // No emission intensity is given, and the last assertion expects it to be 1 in that case.
        _fixture.Write("materials/glow.json", """{ "name": "Glow", "emission": "#00FFFF" }""");
        _fixture.Write("prefabs/a.json", """{ "components": [ { "type": "MeshRenderer", "mesh": "Sphere", "material": "materials/glow" } ] }""");
        _fixture.Write("prefabs/b.json", """{ "components": [ { "type": "Gauntlet", "skin": "materials/glow" } ] }""");
        _fixture.LoadScene();

        using var a = _fixture.Assets.Load<Prefab>("prefabs/a");
        using var b = _fixture.Assets.Load<Prefab>("prefabs/b");

        var material = EngineObject.Instantiate(a.Asset).GetComponent<MeshRenderer>()!.SharedMaterial!;
        // One side is an engine component's material and the other a test component's field, so
        // sharing doesn't depend on the kind of component.
        Assert.Same(material, EngineObject.Instantiate(b.Asset).GetComponent<Gauntlet>()!.Skin);
        Assert.Equal(("Glow", 1f), (material.Name, material.GetFloat(PrefabMaterials.EmissionIntensityProperty)));
    }

    /// <summary>
    /// Loads a level as a scene of its own. The settings are checked in two places: the ambient
    /// colour in the renderer, and the rest in the LevelSettings bound in the scene's context.
    /// </summary>
    [Fact]
    public void A_level_builds_its_scene_applies_its_light_and_binds_its_settings()
    {
        _fixture.Write("levels/yard.json", """
            {
              "settings": {
                "ambientColor": [ 0.1, 0.2, 0.3 ],
                "fogColor": "#8090A0",
                "fogDensity": 0.02,
                "skyTopColor": "#203040",
                "startPosition": [ 1, 0, 2 ],
                "startRotation": [ 0, 90, 0 ],
                "navigation": { "agentRadius": 0.4, "stepHeight": 0.3 },
              },
              "root": {
                "children": [
                  { "name": "Floor", "components": [ { "type": "MeshRenderer", "mesh": "Plane" }, { "type": "BoxCollider", "size": [ 10, 0.1, 10 ] } ] },
                  { "prefab": "prefabs/gauntlet", "position": [ 0, 1, 0 ] },
                ],
              },
            }
            """);
        // The fixture's log is bound only in its "Test" scene. This scene places a gauntlet, whose
        // inject method needs a ShotLog, so the callback binds the same log here.
        _fixture.Host.Engine.Scenes.Registry.Register("Yard", () => new LevelSceneBuilder("levels/yard", (context, level, root) =>
            context.AddInstaller(new DelegateInstaller(b => b.BindInstance(_fixture.Log)))));

        var scene = _fixture.Host.LoadScene("Yard");
        var bound = scene.Context!.Resolve<LevelSettings>();

        var root = Assert.Single(scene.GetRootGameObjects());
        // The level's root gives no name either and takes that of the file.
        Assert.Equal("yard", root.Name);
        Assert.NotNull(root.Transform.Find("Floor")!.GameObject.GetComponent<BoxCollider>());
        // Components in the built tree are injected as well, from the bindings added in the
        // callback.
        Assert.Same(_fixture.Log, root.Transform.Find("gauntlet")!.GameObject.GetComponent<Gauntlet>()!.Log);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), _fixture.Host.Engine.Rendering.Settings.AmbientColor);
        Assert.Equal((0.02f, new Vector3(1, 0, 2)), (bound.FogDensity, bound.StartPosition));
        Assert.Equal(90f, MathUtil.ToEulerDegrees(bound.StartRotation).Y, 3);
        // The file leaves out the agent's height, so the 2 in the middle is the default, next to
        // the given 0.4 and 0.3.
        Assert.Equal((0.4f, 2f, 0.3f), (bound.Navigation!.AgentRadius, bound.Navigation.AgentHeight, bound.Navigation.StepHeight));
        // An optional colour that the file leaves out stays null, so it can be told from one that
        // was set.
        Assert.Null(bound.SkyBottomColor);

        // The built tree holds the level (and through it the gauntlet it placed and that one's shot) until the scene goes.
        Assert.Equal(3, _fixture.Assets.CachedCount);
        // Unlike Destroy in the test of shared loads, unloading the scene must release the assets
        // at once, with no step in between.
        _fixture.Host.UnloadScene(scene);
        Assert.Equal(0, _fixture.Assets.CachedCount);
    }
}
