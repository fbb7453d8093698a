/*
 * Registers component types with the PrefabTypes registry it is handed, so that they can be found
 * when prefab data names them. Most are added by type alone, while AttentionViewer also describes
 * the references to be filled in on it.
 */
using App.Animations;
using App.NorivaSkins;
using App.Scenes.Town.Stages;
using App.UI.Attentions;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.Shops;

/// <summary>The shops', the tailor's and the skin display's component types, as the town's and the figures' files name them.</summary>
public sealed class ShopPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // A component type added to these prefabs also needs an entry in this chain, unless it is
        // registered elsewhere.
        types
            .Add<ZevivarivManager>()
            .Add<HarvonneManager>()
            .Add<TomarigiManager>()
            .Add<TailorManager>()
            .Add<ShopCounter>()
            .Add<ZevivarivActivator>()
            .Add<HarvonneActivator>()
            .Add<TomarigiActivator>()
            .Add<TailorFittingCounter>()
            .Add<TailorChallengeArea>()
            .Add<CharacterFaderUtil>()
            .Add<NorivaHairManager>()
            .Add<NorivaSkinManager>()
            .Add<NorivaSkinChanger>()
            .Add<NorivaSkinChangerPreview>()
            .Add<HideOnPreviewSkin>();
        // Each Reference pairs a field name with the setter that stores the referenced object on
        // the viewer. The strings are data names, so "billbordTransform" must keep its spelling
        // even if the C# property is renamed; the type name comes from nameof and would change
        // along with the class.
        types.Add<AttentionViewer>(nameof(AttentionViewer), static f => f
            .Reference<Transform>("billbordTransform", static (c, v) => c.BillbordTransform = v)
            .Reference<GameObject>("markerObject", static (c, v) => c.MarkerObject = v)
            .Reference<MeshRenderer>("commentMesh", static (c, v) => c.CommentMesh = v)
            .Reference<MeshRenderer>("pressAMesh", static (c, v) => c.PressAMesh = v)
            .Reference<TextMesh>("pressAKey", static (c, v) => c.PressAKey = v));
    }
}
