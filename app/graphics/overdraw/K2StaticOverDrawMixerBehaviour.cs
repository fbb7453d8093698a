using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Playables;
using Platform.Rendering;
using Platform.Timelines;
using Tolvane.Kirunes.MaterialEffectors;

namespace App.Graphics.OverDraws;

/// <summary>
/// Fades "_StaticOverDrawColor" on every material of the scene's static overdraw targets, found once when the mixer is
/// made: each evaluated frame, each playing clip applies its progress in track order, so the last one decides. While
/// the track plays the shader detail ceiling is 451 for clips with transparency, 400 otherwise; 400 when it ends. A
/// colour equal to the last one written (by any mixer of the running game) is not written again.
/// </summary>
public sealed class K2StaticOverDrawMixerBehaviour : PlayableBehaviour
{
    public const int OverDrawModeLod = 451;
    public const int Quest2Lod = 400;
    public const string StaticOverWriteColorName = "_StaticOverDrawColor";

    public static readonly int StaticOverWriteColorPropertyID = GraphicManager.StaticOverWriteColorPropertyID;

    // The colour last written, shared by every mixer of one running game and outliving them.
    private static readonly ConditionalWeakTable<Engine, StrongBox<Color>> LastApplyColors = new();

    private readonly List<Material> _materials = [];
    private readonly List<KiruneMaterialEffector> _materialEffectors = [];
    private TimelineClip[] _clips = [];
    private PlayableDirector? _director;
    private Color _currentOverWriteTargetColor = Color.Clear;
    private Engine? _engine;

    public IReadOnlyList<Material> Materials => _materials;

    /// <summary>The colour written last in the running game.</summary>
    public static Color LastApplyColor => LastApply(EngineContext.Current).Value;

    /// <summary>Takes the clips and the director; the renderer is not read.</summary>
    public void Initialize(TimelineClip[] clips, PlayableDirector? director, MeshRenderer? targetRenderer)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _clips = clips;
        _director = director;
    }

    public override void OnPlayableCreate(Playable playable)
    {
        _engine = EngineContext.Current;
        _materialEffectors.Clear();
        _materials.Clear();
        foreach (var scene in _engine.Scenes.LoadedScenes)
        {
            foreach (var target in scene.FindAll<StaticOverDrawTarget>())
            {
                if (target.MaterialEffector is { } effector)
                {
                    _materialEffectors.Add(effector);
                }
            }
        }

        foreach (var effector in _materialEffectors)
        {
            foreach (var material in effector.GetMaterials())
            {
                if (material is not null)
                {
                    _materials.Add(material);
                }
            }
        }
    }

    public override void OnGraphStart(Playable playable)
    {
        Graphics().MaximumShaderLod = OverDrawModeLod;
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        Graphics().MaximumShaderLod = Quest2Lod;
        foreach (var effector in _materialEffectors)
        {
            if (effector.IsAlive())
            {
                effector.ResetMaterialChanger();
            }
        }
    }

    public override void ProcessFrame(Playable playable, in FrameData info, object? playerData)
    {
        var time = _director?.Time ?? 0d;
        for (var i = 0; i < _clips.Length; i++)
        {
            var clip = _clips[i];
            var progress = (float)((time - clip.Start) / clip.Duration);
            var playing = i == _clips.Length - 1 || !(progress - clip.Start - _clips[i + 1].Start > 0d);
            if (!playing || clip.Asset is not K2StaticBaseOverDrawClip asset)
            {
                continue;
            }

            if (progress > 0f)
            {
                EffectBy(progress, asset);
            }
            else if (i == 0)
            {
                EffectBy(0f, asset);
            }
        }
    }

    /// <summary>The ceiling for the clip and the colour its progress gives.</summary>
    public void EffectBy(float progress, K2StaticBaseOverDrawClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var graphics = Graphics();
        var lod = clip.UseTransparent ? OverDrawModeLod : Quest2Lod;
        if (graphics.MaximumShaderLod != lod)
        {
            graphics.MaximumShaderLod = lod;
        }

        var rgb = _currentOverWriteTargetColor;
        float alpha;
        if (progress >= 1f)
        {
            alpha = clip is K2StaticOverDrawClearClip ? 0f : 1f;
        }
        else if (progress <= 0f)
        {
            alpha = 0f;
        }
        else if (clip.GetType() == typeof(K2StaticOverDrawClearClip))
        {
            alpha = 1f - progress;
        }
        else
        {
            _currentOverWriteTargetColor = clip.FadeTo();
            rgb = _currentOverWriteTargetColor;
            alpha = progress;
        }

        SetColor(rgb with { A = alpha });
    }

    private void SetColor(Color color)
    {
        var last = LastApply(_engine ?? EngineContext.Current);
        var l = last.Value;
        var dr = color.R - l.R;
        var dg = color.G - l.G;
        var db = color.B - l.B;
        var da = color.A - l.A;
        if ((dr * dr) + (dg * dg) + (db * db) + (da * da) < 1e-10f)
        {
            return;
        }

        last.Value = color;
        foreach (var material in _materials)
        {
            material.SetColor(StaticOverWriteColorName, color);
        }
    }

    private GraphicsSettings Graphics() => (_engine ?? EngineContext.Current).Rendering.Graphics;

    private static StrongBox<Color> LastApply(Engine engine) => LastApplyColors.GetValue(engine, static _ => new StrongBox<Color>(Color.Clear));
}
