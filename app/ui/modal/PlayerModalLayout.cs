using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace App.UI.Modals;

/// <summary>
/// The modal's object: three layers, each with a UI canvas and a dialogue canvas drawn over the world. The pause layer
/// draws over the common one, both under the full-screen blinder; the overlay-blinder layer draws over the blinder.
/// Every canvas is laid out on the design size below and fitted to the view at its distance.
/// </summary>
public static class PlayerModalLayout
{
    /// <summary>The canvas size every modal view is laid out in, in canvas units.</summary>
    public static readonly Vector2 DesignSize = new(1280f, 720f);

    public const int CommonSortingOrder = 100;

    /// <summary>
    /// Above the blinder's canvas too: the retry question after a fall is asked on this layer while the screen is black,
    /// and must be seen there.
    /// </summary>
    public const int PauseSortingOrder = App.Players.Cameras.PlayerGlobalBlinder.SortingOrder + 50;

    /// <summary>Above the blinder's canvas.</summary>
    public const int OverlayBlinderSortingOrder = App.Players.Cameras.PlayerGlobalBlinder.SortingOrder + 100;

    /// <summary>Dialogues draw this many orders above their layer's views.</summary>
    public const int DialogueSortingOffset = 10;

    /// <summary>The modal built into <paramref name="root"/>.</summary>
    public static PlayerModal Build(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var modal = root.AddComponent<PlayerModal>();
        modal.CommonViewController = Layer(root, "CommonViewController", CommonSortingOrder, layerOrder: 0);
        modal.OverlayBlinderViewController = Layer(root, "OverlayBlinderViewController", OverlayBlinderSortingOrder, layerOrder: 1);
        modal.PauseViewController = Layer(root, "PauseViewController", PauseSortingOrder, layerOrder: 1);
        return modal;
    }

    /// <summary>The modal as a template, for the installer to make a copy of on first request.</summary>
    public static GameObjectTemplate Template() => GameObjectTemplate.FromBuilder(nameof(PlayerModal), root => Build(root));

    private static PlayerModalViewController Layer(GameObject root, string name, int sortingOrder, int layerOrder)
    {
        var layerObject = new GameObject(name, root.Transform);
        var positioner = layerObject.AddComponent<TargetDirectionPositioner>();
        var layer = layerObject.AddComponent<PlayerModalViewController>();
        layer.TargetDirectionPositioner = positioner;
        layer.LayerOrder = layerOrder;
        layer.UICanvas = Canvas(layerObject, "UICanvas", sortingOrder, positioner);
        layer.DialogueCanvas = Canvas(layerObject, "DialogueCanvas", sortingOrder + DialogueSortingOffset, positioner);
        return layer;
    }

    private static Canvas Canvas(GameObject layer, string name, int sortingOrder, TargetDirectionPositioner positioner)
    {
        var go = new GameObject(name, layer.Transform);
        go.Transform.LocalScale = new Vector3(ModalCanvasFitter.AnchoredUnitSize);
        var canvas = go.AddComponent<Canvas>();
        canvas.Size = DesignSize;
        canvas.Overlay = true;
        canvas.SortingOrder = sortingOrder;
        var fitter = go.AddComponent<ModalCanvasFitter>();
        fitter.Canvas = canvas;
        fitter.Positioner = positioner;
        go.SetActive(false);
        return canvas;
    }
}
