/*
 * Checks how skin changers turn a picker's state into what a figure shows: which outfit and hair
 * objects are active and how opaque the figure is. Tests either build bare figures with Figure or
 * load the shipped prefab, tie them to the rig's picker through Construct where needed, then read
 * the result back through Shown and Alpha. Engine objects are created inside Host.Run, and fades
 * need Host.Step before their end values can be read.
 */
using App.Animations;
using App.NorivaSkins;
using Platform.Engine;

namespace App.Tests.Shops;

public sealed class SkinDisplayTests : IDisposable
{
    private readonly ShopRig _rig = new();

    /// <summary>
    /// Gives the game objects of each test a scene to live in before any figure is built.
    /// </summary>
    public SkinDisplayTests() => _rig.Host.Run(() => _rig.Host.Engine.Scenes.CreateScene("Figures"));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_figure_wears_the_recorded_skin_at_once_and_follows_each_change()
    {
        _rig.Picker.SetSetting(new NorivaSkinSettingInfo(NorivaHairType.Beret, NorivaWearType.OdoSmith, [NorivaHairType.Default, NorivaHairType.Beret], [NorivaWearType.Normal, NorivaWearType.OdoSmith]));
        var changer = _rig.Host.Run(() => Figure<NorivaSkinChanger>("Town"));
        _rig.Host.Run(() => changer.Construct(_rig.Picker));
        Assert.Equal((NorivaWearType.OdoSmith, NorivaHairType.Beret), Shown(changer));

        _rig.Picker.SetSkin(NorivaHairType.Default, NorivaWearType.Normal);
        Assert.Equal((NorivaWearType.Normal, NorivaHairType.Default), Shown(changer));
        // Value 6 names no outfit. The call throws, and the outfit shown until then is off
        // afterwards too, so a failed change leaves the figure with no active model.
        Assert.Throws<ArgumentOutOfRangeException>(() => changer.ChangeSkinTo((NorivaWearType)6, NorivaHairType.Default));
        Assert.All(changer.Models, m => Assert.False(m!.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_preview_fades_the_recorded_figure_out_and_the_candidate_in_without_switching_the_recorded_one_off()
    {
        var (recorded, preview) = _rig.Host.Run(() => (Figure<NorivaSkinChangerPreview>("Recorded"), Figure<NorivaSkinChangerPreview>("Preview")));
        // Set before Construct ties the figure to the picker, so that it starts in the preview
        // role, at alpha 0, while the recorded figure starts at 1.
        preview.ForPreview = true;
        _rig.Host.Run(() =>
        {
            recorded.Construct(_rig.Picker);
            preview.Construct(_rig.Picker);
        });
        _rig.Host.Step(30);
        Assert.Equal(1f, Alpha(recorded));
        Assert.Equal(0f, Alpha(preview));

        _rig.Picker.SetPreviewHair(NorivaHairType.Bunny);
        _rig.Picker.SetPreviewWear(NorivaWearType.LapinCheri);
        _rig.Picker.SetPreviewMode(true);
        // Fades run over host steps, so the exact end values 0 and 1 are only there after
        // stepping.
        _rig.Host.Step(30);
        Assert.Equal((0f, 1f), (Alpha(recorded), Alpha(preview)));
        // Shown needs an active model, so this proves that the recorded figure is only transparent
        // at alpha 0, not switched off.
        Assert.Equal((NorivaWearType.Normal, NorivaHairType.Default), Shown(recorded));
        Assert.Equal((NorivaWearType.LapinCheri, NorivaHairType.Bunny), Shown(preview));

        // Browsing changes the candidate without fading it in again.
        _rig.Picker.SetPreviewWear(NorivaWearType.Schuerze);
        // Read without a step in between: a fade started again by the new outfit would show here
        // as an alpha below 1.
        Assert.Equal(1f, Alpha(preview));
        Assert.Equal((NorivaWearType.Schuerze, NorivaHairType.Bunny), Shown(preview));

        _rig.Picker.SetPreviewMode(false);
        _rig.Host.Step(30);
        Assert.Equal((1f, 0f), (Alpha(recorded), Alpha(preview)));
    }

    [Fact]
    public void Search_and_set_takes_each_outfit_by_its_name_the_first_test_winning()
    {
        var changer = _rig.Host.Run(() =>
        {
            var go = new GameObject("Searching").AddComponent<NorivaSkinChanger>();
            new GameObject("mch_Noriva_Onepiece").AddComponent<NorivaSkinManager>();
            new GameObject("Noriva_Overall").AddComponent<NorivaSkinManager>();
            new GameObject("Noriva_Bunny").AddComponent<NorivaSkinManager>();
            // Runs after the three outfits exist, because the search can only find objects already
            // made. No object here matches Schuerze, so that slot stays null.
            go.SearchAndSet();
            return go;
        });
        Assert.Equal("mch_Noriva_Onepiece", changer.ModelOf(NorivaWearType.Normal)!.GameObject.Name);
        Assert.Null(changer.ModelOf(NorivaWearType.Schuerze));
        Assert.Equal("Noriva_Overall", changer.ModelOf(NorivaWearType.OdoSmith)!.GameObject.Name);
        Assert.Equal("Noriva_Bunny", changer.ModelOf(NorivaWearType.LapinCheri)!.GameObject.Name);
    }

    [Fact]
    public void The_shipped_figure_is_found_by_its_outfits_names_and_shows_every_skin_with_a_material_for_each_part()
    {
        var figure = _rig.Host.Run(() =>
        {
            using var prefab = _rig.Host.Engine.Assets.Load<Platform.Assets.Prefab>("prefabs/noriva/noriva_figure");
            return EngineObject.Instantiate(prefab.Asset).GetComponent<NorivaSkinChanger>()!;
        });
        var found = _rig.Host.Run(() =>
        {
            var searcher = new GameObject("Searcher").AddComponent<NorivaSkinChanger>();
            searcher.SearchAndSet();
            return searcher;
        });

        // Two nulls would also count as the same here, but Shown below reads every model and fails
        // on a missing one.
        Assert.All(Enum.GetValues<NorivaWearType>(), w => Assert.Same(figure.ModelOf(w), found.ModelOf(w)));
        foreach (var wear in Enum.GetValues<NorivaWearType>())
        {
            foreach (var hair in Enum.GetValues<NorivaHairType>())
            {
                _rig.Host.Run(() => figure.ChangeSkinTo(wear, hair));
                Assert.Equal((wear, hair), Shown(figure));
            }

            // Inactive children are included because the hair variants not chosen are switched off
            // and still need their materials.
            var renderers = figure.ModelOf(wear)!.GameObject.GetComponentsInChildren<Platform.Rendering.MeshRenderer>(includeInactive: true);
            Assert.All(renderers, r => Assert.Equal(r.Mesh!.SubMeshCount, r.SharedMaterials.Count));
            // Guards the check above, which would pass on an empty list or on meshes of a single
            // part.
            Assert.Contains(renderers, static r => r.Mesh!.SubMeshCount == 3);
        }
    }

    /// <summary>
    /// Reads the skin from the active flags. Single throws unless exactly one outfit and one hair
    /// object are on, so overlapping models fail the test as well. The hair's position is cast to
    /// the enum, so position 2 reads as the hair type with value 2; the hair list must therefore
    /// follow the enum values from zero.
    /// </summary>
    private static (NorivaWearType, NorivaHairType) Shown(BaseNorivaSkinChanger changer)
    {
        var wear = Enum.GetValues<NorivaWearType>().Single(w => changer.ModelOf(w)!.GameObject.ActiveSelf);
        var hair = changer.ModelOf(wear)!.HairManager!.Hair.Select((h, i) => (h, i)).Single(p => p.h!.ActiveSelf).i;
        return (wear, (NorivaHairType)hair);
    }

    /// <summary>
    /// Reads the first model whichever outfit is shown, so the tests rely on a fade reaching hidden
    /// models too.
    /// </summary>
    private static float Alpha(BaseNorivaSkinChanger changer) => changer.Models[0]!.CharacterFader!.Alpha;

    /// <summary>
    /// Builds a figure with one model per outfit, each holding one object per hair type in enum
    /// order, as Shown expects. Manager and fader are filled in before SetModel hands the model to
    /// the changer. Call it inside Host.Run.
    /// </summary>
    private static T Figure<T>(string name)
        where T : BaseNorivaSkinChanger, new()
    {
        var root = new GameObject(name);
        var changer = root.AddComponent<T>();
        foreach (var wear in Enum.GetValues<NorivaWearType>())
        {
            var model = new GameObject($"{name}_{wear}", root.Transform);
            var manager = model.AddComponent<NorivaSkinManager>();
            var hair = new GameObject("Hair", model.Transform).AddComponent<NorivaHairManager>();
            hair.SetHair([.. Enum.GetValues<NorivaHairType>().Select(h => new GameObject(h.ToString(), hair.Transform))]);
            manager.HairManager = hair;
            manager.CharacterFader = model.AddComponent<CharacterFaderUtil>();
            changer.SetModel(wear, manager);
        }

        return changer;
    }
}
