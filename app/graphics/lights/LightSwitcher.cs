using System.Numerics;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Graphics.Lights;

/// <summary>
/// Hands a chosen light's colour and direction to a set of renderers through "_modLightColor" and "_modLightPos",
/// with the blend level <see cref="Fade"/> as the colour's alpha. The light is read once; the renderers are written
/// again only when the blend level changes.
/// </summary>
public sealed class LightSwitcher : Behaviour, IPrefabComponent<LightSwitcher>
{
    public const string ModLightColorName = "_modLightColor";
    public const string ModLightPosName = "_modLightPos";

    public static readonly int ModLightColor = ShaderPropertyIds.PropertyToId(ModLightColorName);
    public static readonly int ModLightPos = ShaderPropertyIds.PropertyToId(ModLightPosName);

    private readonly List<MaterialPropertyBlock> _targetMaterialPropertyBlocks = [];
    private readonly CancellationTokenSource _materialUpdateCts = new();
    private Light? _targetLight;
    private float _fade;
    private MeshRenderer?[] _targetRenderer = [];
    private Vector4 _targetLightPos;
    private Color _targetLightColor = new(0f, 0f, 0f, 1f);
    private bool _running;

    /// <summary>The blend level written as the colour's alpha, 0 to 1.</summary>
    public float Fade
    {
        get => _fade;
        set => _fade = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>How many times the renderers have been written.</summary>
    public int ApplyCount { get; private set; }

    public static void DescribePrefabFields(PrefabFields<LightSwitcher> fields) => fields
        .Reference<Light>("targetLight", static (c, v) => c._targetLight = v)
        .Float("fade", static (c, v) => c.Fade = v)
        .References<MeshRenderer>("targetRenderer", static (c, v) => c._targetRenderer = v);

    /// <summary>Sets what a switcher made in code has instead of prefab fields, and starts it.</summary>
    public void Configure(Light? targetLight, float fade, IReadOnlyList<MeshRenderer> targetRenderer)
    {
        ArgumentNullException.ThrowIfNull(targetRenderer);
        _targetLight = targetLight;
        Fade = fade;
        _targetRenderer = [.. targetRenderer];
        Begin();
    }

    public void GetTargetLight()
    {
        if (_targetLight is not { } light || !light.IsAlive())
        {
            Engine.Console.LogWarning("DoNotFind TargetLight : 変更先ライトをアタッチしてください");
            return;
        }

        var c = light.Color;
        var k = light.Intensity;
        _targetLightColor = new Color(c.R * k, c.G * k, c.B * k, c.A * k);
        var back = -light.Transform.Forward;
        _targetLightPos = new Vector4(back, 0f);
    }

    public void GetMaterialPropertyBlocks()
    {
        _targetMaterialPropertyBlocks.Clear();
        foreach (var renderer in _targetRenderer)
        {
            var block = new MaterialPropertyBlock();
            renderer?.GetPropertyBlock(block);
            _targetMaterialPropertyBlocks.Add(block);
        }
    }

    public void ApplyMaterialProperty(float applyLevel)
    {
        var color = _targetLightColor with { A = applyLevel };
        for (var i = 0; i < _targetMaterialPropertyBlocks.Count; i++)
        {
            var block = _targetMaterialPropertyBlocks[i];
            block.SetColor(ModLightColorName, color);
            block.SetVector(ModLightPosName, _targetLightPos);
            if (_targetRenderer[i] is { } renderer && renderer.IsAlive())
            {
                renderer.SetPropertyBlock(block);
            }
        }

        ApplyCount++;
    }

    /// <summary>Writes the renderers, then again each time the blend level changes, until the switcher goes.</summary>
    public async ValueTask InvokeMaterialUpdate()
    {
        var token = _materialUpdateCts.Token;
        while (!token.IsCancellationRequested)
        {
            var applied = _fade;
            ApplyMaterialProperty(applied);
            while (_fade.Equals(applied))
            {
                if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
                {
                    return;
                }
            }
        }
    }

    /// <summary>Fills <see cref="_targetRenderer"/> with every renderer under this object; for authoring.</summary>
    public void GetChildRenderers()
    {
        _targetRenderer = GameObject.GetComponentsInChildren<MeshRenderer>();
        if (_targetRenderer.Length == 0)
        {
            Engine.Console.LogWarning("DoNotFind ChildRenderer : 子要素にRendererのあるオブジェクトにアタッチしてください");
        }
    }

    protected override void Awake()
    {
        if (_targetLight is not null || _targetRenderer.Length > 0)
        {
            Begin();
        }
    }

    protected override void OnDestroy()
    {
        _materialUpdateCts.Cancel();
        _materialUpdateCts.Dispose();
        base.OnDestroy();
    }

    private void Begin()
    {
        if (_running)
        {
            return;
        }

        _running = true;
        GetTargetLight();
        GetMaterialPropertyBlocks();
        InvokeMaterialUpdate().Forget();
    }
}
