using System.Numerics;
using App.Dungeons;
using App.Scenes.Title.Layout;
using App.Scenes.Title.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using App.Tutorials;
using Platform.XR;

namespace App.Sequences.Tutorials;

/// <summary>One line of a tutorial's texts floating in the world, its inputs written <c>{bind:Control}</c> and named as the player presses them.</summary>
public sealed class TutorialPromptLabel : Behaviour
{
    public static readonly Vector2 CanvasSize = new(700f, 70f);

    /// <summary>World metres per canvas unit: a line 0.42 m wide, read at arm's length.</summary>
    public const float CanvasScale = 0.0006f;

    public string TextsAddress { get; set; } = "";

    public string TextKey { get; set; } = "";

    protected override void Awake()
    {
        var text = DialogueTexts.Load(Engine.Assets, TextsAddress)(TextKey);
        var names = new HeadsetBindNames(HeadsetBinds.Load(Engine.Assets));
        var container = new GameObject("Container", Transform);
        container.Transform.LocalScale = new Vector3(CanvasScale);
        container.AddComponent<Canvas>().Size = CanvasSize;
        var prompts = container.AddComponent<BindPromptRefresher>();
        var panel = TitleUi.Panel(container, "Panel", Vector2.Zero, CanvasSize);
        var label = TitleUi.Label(panel, "Text", () => prompts.Fill(names, text()), 30f, Vector2.Zero, CanvasSize - new Vector2(20f, 10f), TextAlignment.MiddleCenter, TitleUi.AccentColor);

        // Made while its object is shown, the label was enabled before it had its source.
        label.GetComponent<LocalizedLabel>()?.Refresh();
    }
}
