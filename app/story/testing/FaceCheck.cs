/*
 * Builds a test scene that lays one face prefab out as a page per expression name and lets a slide
 * show switch between the pages. Build places everything relative to the camera rig it creates,
 * then hands the same page array to TestSlideShow and that show to FaceCheckCaption. From then on
 * the show alone changes the page, and the caption polls its page number every frame. Page order
 * and caption text both follow Expressions, so a name added there needs a matching asset under
 * "faces/noriva/".
 */
using System.Numerics;
using App.BlendMeshControllers.Faces;
using App.DevTools;
using App.Players.Cameras;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.Stories.Testing;

/// <summary>
/// The face check: Noriva's face close up in three expressions, one a page of a slide show that A (Enter, Space) turns,
/// round to the first; the caption names the page. The scene also holds a switched-off log viewer.
/// </summary>
public static class FaceCheck
{
    public const string Flag = "--face-check";

    public const string Name = "FaceCheck";

    public const string FaceAddress = "prefabs/story/faces/noriva";

    /// <summary>The pages' expressions, in order.</summary>
    public static IReadOnlyList<string> Expressions { get; } = ["smile", "angry", "surprise"];

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var rig = PCMainCameraRig.Create(context.CreateObject("PlayerRig"));
        rig.Camera.BackgroundColor = new Color(0.16f, 0.17f, 0.22f);
        var eye = rig.Camera.Transform.Position;
        CheckLight.Create(context, "Key", new Vector3(0.35f, -0.45f, -0.8f), new Color(1f, 0.95f, 0.88f), 0.75f);
        CheckLight.Create(context, "Fill", new Vector3(-0.6f, -0.2f, -0.5f), new Color(0.6f, 0.66f, 0.85f), 0.4f);

        var pages = new GameObject[Expressions.Count];
        using (var prefab = context.Engine.Assets.Load<Prefab>(FaceAddress))
        {
            for (var i = 0; i < pages.Length; i++)
            {
                pages[i] = context.CreateObject("Page" + Expressions[i]);
                var face = EngineObject.Instantiate(prefab.Asset, pages[i].Transform);
                // The face sits 0.55 in front of the eye along negative Z and slightly below it;
                // the half turn about Y that follows points it back at the camera.
                face.Transform.Position = eye + new Vector3(0f, -0.02f, -0.55f);
                face.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                using var expression = context.Engine.Assets.Load<NorivaCharacterFacialProperties>("faces/noriva/" + Expressions[i]);
                face.GetComponent<BlendMeshController>()!.SetPropertiesBy(expression.Asset);
                // The show only touches the page it leaves and the one it enters, so a page left
                // active here would overlap the first.
                pages[i].SetActive(false);
            }
        }

        var show = context.CreateObject("SlideShow").AddComponent<TestSlideShow>();
        show.Pages = pages;
        context.CreateObject("LogViewer").AddComponent<DevLogViewer>();
        var caption = context.CreateObject("CaptionUpdater").AddComponent<FaceCheckCaption>();
        caption.Show = show;
        caption.Caption = CheckCaption.Create(context);
    }
}

/// <summary>Names the page the face check shows.</summary>
public sealed class FaceCheckCaption : Behaviour
{
    /// <summary>
    /// No page has index -1, so the first Update with both references set writes the caption.
    /// </summary>
    private int _shown = -1;

    public TestSlideShow? Show { get; set; }

    public ScreenText? Caption { get; set; }

    protected override void Update()
    {
        if (Show is not { } show || Caption is not { } caption || show.CurrentPageNum == _shown)
        {
            return;
        }

        // Indexing is in range because the show wraps at the page count, which equals
        // Expressions.Count: index 2 reads "page 3 of 3: surprise", and the next press gives index
        // 0, "page 1 of 3: smile".
        _shown = show.CurrentPageNum;
        caption.Text = $"Noriva's face, page {_shown + 1} of {FaceCheck.Expressions.Count}: {FaceCheck.Expressions[_shown]} (A, Enter or Space: the next page)";
    }
}
