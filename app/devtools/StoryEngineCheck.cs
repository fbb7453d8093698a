using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using Platform.Video;

namespace App.DevTools;

/// <summary>
/// The engine's story-scene facilities in one view: a rim-lit figure beside its twin faded by master alpha, a box
/// whose three material slots show three materials, a glowing orb in the overlay queue seen through the wall in front
/// of it, a dialogue line in Japanese and English revealed a character at a time in colours of its own, and the
/// texture screen filter laid at half alpha over the top and bottom of the picture.
/// </summary>
public static class StoryEngineCheck
{
    public const string Name = "StoryEngineCheck";
    public const string Flag = "--story-engine-check";

    public const string Line = "広場に夜の音がする。光が空に出た。<color=#ffd27a>Noriva</color> walks to the harbour.";

    public static void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var camera = context.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 1.6f, 4.2f);
        camera.Transform.LookAt(new Vector3(0f, 1.1f, 0f));
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.07f, 0.08f, 0.13f);
        CheckLight.Create(context, "Sun", new Vector3(0.3f, -1f, -0.6f), new Color(1f, 0.95f, 0.85f), 1f);

        MagicCheckScene.Solid(context, "Floor", Mesh.Plane, new Vector3(0f, 0f, -1f), new Vector3(1.2f, 1f, 1f), new Color(0.2f, 0.22f, 0.26f));

        // The figure and its twin: the same rim light, the twin at master alpha 0.35.
        Figure(context, "Figure", new Vector3(-2.1f, 0f, -0.4f), masterAlpha: 1f);
        Figure(context, "Faded twin", new Vector3(-1.1f, 0f, -0.4f), masterAlpha: 0.35f);

        // One mesh in three parts, each drawn with its own slot's material.
        var slots = context.CreateObject("Three slots");
        slots.Transform.Position = new Vector3(0.5f, 0.7f, -0.2f);
        slots.Transform.LocalEulerAngles = new Vector3(20f, 35f, 0f);
        slots.Transform.LocalScale = new Vector3(0.8f);
        var slotRenderer = slots.AddComponent<MeshRenderer>();
        var box = Mesh.Box;
        slotRenderer.Mesh = Mesh.Create("Three part box", box.Vertices, box.Indices, box.Normals, box.Uvs).WithSubMeshes(12, 12, box.Indices.Length - 24);
        slotRenderer.SharedMaterials =
        [
            new Material { Name = "Red slot", Color = new Color(0.85f, 0.2f, 0.2f) },
            new Material { Name = "Green slot", Color = new Color(0.25f, 0.8f, 0.3f) },
            new Material { Name = "Blue slot", Color = new Color(0.25f, 0.4f, 0.9f) },
        ];

        // A wall with an orb behind it that the overlay queue draws over it.
        MagicCheckScene.Solid(context, "Wall", Mesh.Box, new Vector3(2f, 0.9f, -0.2f), new Vector3(1.3f, 1.8f, 0.2f), new Color(0.45f, 0.4f, 0.36f));
        var orb = MagicCheckScene.Solid(context, "Orb behind the wall", Mesh.Sphere, new Vector3(2.5f, 1f, -1.4f), new Vector3(0.6f), new Color(1f, 0.85f, 0.3f));
        var orbMaterial = orb.GetComponent<MeshRenderer>()!.SharedMaterial!;
        orbMaterial.EmissionColor = new Color(0.8f, 0.55f, 0.1f);
        orbMaterial.RenderQueue = Material.OverlayQueue;

        var caption = CheckCaption.Create(context);
        caption.Text = "Story engine check: rim and master alpha (left), three material slots, queue 4000 through the wall, reveal, texture filter";

        var driver = context.CreateObject("Reveal");
        driver.SetActive(false);
        var reveal = driver.AddComponent<StoryEngineCheckReveal>();
        reveal.Text = DialogueWindow(context);
        driver.SetActive(true);
        TextureFilter(context, camera.GetComponent<Camera>()!);
    }

    private static void Figure(SceneBuildContext context, string name, Vector3 at, float masterAlpha)
    {
        var rim = new Color(0.35f, 0.9f, 1f);
        foreach (var (part, mesh, offset, scale) in new[]
        {
            ("body", Mesh.Capsule, new Vector3(0f, 0.75f, 0f), new Vector3(0.5f, 0.6f, 0.5f)),
            ("head", Mesh.Sphere, new Vector3(0f, 1.55f, 0f), new Vector3(0.4f)),
        })
        {
            var go = MagicCheckScene.Solid(context, $"{name} {part}", mesh, at + offset, scale, new Color(0.55f, 0.5f, 0.62f));
            var material = go.GetComponent<MeshRenderer>()!.SharedMaterial!;
            material.SetColor(ShaderLibrary.RimColorProperty, rim);
            material.SetFloat(ShaderLibrary.RimSizeProperty, 0.35f);
            material.SetFloat(ShaderLibrary.RimSmoothProperty, 0.15f);
            material.SetFloat(ShaderLibrary.MasterAlphaProperty, masterAlpha);
        }
    }

    private static Text DialogueWindow(SceneBuildContext context)
    {
        var window = context.CreateObject("Dialogue window");
        window.Transform.Position = new Vector3(0f, 2.05f, 1.6f);
        window.Transform.LookAt(new Vector3(0f, 2.05f, 6f));
        window.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        window.Transform.LocalScale = new Vector3(0.0042f);
        var canvas = window.AddComponent<Canvas>();
        canvas.Size = new Vector2(560f, 110f);
        var frame = new GameObject("Frame", window.Transform).AddComponent<Image>();
        Stretch(frame.RectTransform, 0f);
        frame.Color = new Color(0.04f, 0.05f, 0.09f, 0.85f);
        var text = new GameObject("Line", window.Transform).AddComponent<Text>();
        Stretch(text.RectTransform, 18f);
        text.FontSize = 26f;
        text.WordWrap = true;
        text.RichText = true;
        text.Color = new Color(0.92f, 0.93f, 0.97f);
        text.Content = Line;
        return text;
    }

    private static void Stretch(RectTransform rect, float inset)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    // Bands along the top and bottom, filled with a striped texture tinted at half alpha.
    private static void TextureFilter(SceneBuildContext context, Camera camera)
    {
        var stripes = new Texture2D(32, 32, TextureFormat.RGBA32, mipChain: false, name: "Stripes");
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                stripes.SetPixel(x, y, ((x + y) / 4) % 2 == 0 ? new Color(0.95f, 0.6f, 0.25f) : new Color(0.2f, 0.1f, 0.35f));
            }
        }

        stripes.Apply();
        var filter = context.CreateObject("Texture filter");
        filter.Transform.SetParent(camera.Transform, worldPositionStays: false);
        var renderer = filter.AddComponent<MeshRenderer>();
        var material = new Material(ShaderLibrary.ScreenTextureShader) { Name = "Texture filter", Color = new Color(1f, 1f, 1f, 0.5f) };
        material.SetTexture(Material.MainTextureProperty, stripes);
        material.SetFloat(ScreenOverlay.InnerProperty, 0.02f);
        material.SetFloat(ScreenOverlay.OuterProperty, 0.09f);
        renderer.SharedMaterial = material;
        var overlay = filter.AddComponent<ScreenOverlay>();
        overlay.Shape = ScreenOverlayShape.Bars;
    }
}

/// <summary>Reveals the check's dialogue line a character every few frames, each in a colour along a gradient, then starts over.</summary>
public sealed class StoryEngineCheckReveal : Behaviour
{
    private const float SecondsPerCharacter = 0.06f;
    private const float HoldSeconds = 2.5f;

    private float _elapsed;

    public Text? Text { get; set; }

    protected override void Start()
    {
        if (Text is not { } text)
        {
            return;
        }

        // English letters cool to blue, the Japanese warm to rose; the tagged name keeps its own gold.
        var count = text.CharacterCount;
        for (var i = 0; i < count; i++)
        {
            var c = text.TextInfo.Characters[i];
            if (c.RunColor is null)
            {
                var t = (float)i / Math.Max(1, count - 1);
                text.SetCharacterColor(i, c.Codepoint > 0x2E80 ? new Color(1f, 0.72f - (0.3f * t), 0.78f) : new Color(0.55f + (0.4f * (1f - t)), 0.85f, 1f));
            }
        }

        text.MaxVisibleCharacters = 0;

        // The same words in a headless run and in the window: the one font model places them alike.
        var info = text.TextInfo;
        var places = string.Join(" ", info.Characters.Select(c => c.X.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)));
        Engine.Console.Log($"Story engine check layout: {info.CharacterCount} characters, lines from {string.Join(", ", info.Lines.Select(l => l.FirstCharacterIndex))}, places {places}");
    }

    protected override void Update()
    {
        if (Text is not { } text)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        var count = text.CharacterCount;
        var shown = (int)(_elapsed / SecondsPerCharacter);
        if (shown > count + (int)(HoldSeconds / SecondsPerCharacter))
        {
            _elapsed = 0f;
            shown = 0;
        }

        text.MaxVisibleCharacters = Math.Min(shown, count);
    }
}
