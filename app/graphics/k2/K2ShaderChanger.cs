using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Engine;

namespace App.Graphics.K2;

/// <summary>
/// Holds the global shader detail ceiling at a K2 tier from its start to its destruction, then gives back the ceiling
/// it found. A tier above the highest allowed one changes nothing. The last writer of the ceiling wins.
/// </summary>
public sealed class K2ShaderChanger : Behaviour, IPrefabComponent<K2ShaderChanger>
{
    // Shared by every changer of one running game.
    private static readonly ConditionalWeakTable<Engine, StrongBox<K2ShaderLodLevel>> MaxRuntimeShaderLodLevel = new();

    private int _defaultTier;
    private bool _started;

    public K2ShaderLodLevel SetK2ShaderLodLevel { get; set; } = K2ShaderLodLevel.Middle;

    public static void DescribePrefabFields(PrefabFields<K2ShaderChanger> fields) => fields
        .Enum<K2ShaderLodLevel>("setK2ShaderLodLevel", static (c, v) => c.SetK2ShaderLodLevel = v);

    /// <summary>The highest tier any changer of the running game may apply; <see cref="K2ShaderLodLevel.UnLock"/> unless set.</summary>
    public static K2ShaderLodLevel MaxRuntimeTier => Max(EngineContext.Current).Value;

    public static void SetMaxK2ShaderLodTier(K2ShaderLodLevel lodLevel) => Max(EngineContext.Current).Value = lodLevel;

    protected override void Start()
    {
        var graphics = Engine.Rendering.Graphics;
        _defaultTier = graphics.MaximumShaderLod;
        _started = true;
        if (SetK2ShaderLodLevel <= Max(Engine).Value)
        {
            graphics.MaximumShaderLod = (int)SetK2ShaderLodLevel;
        }
    }

    protected override void OnDestroy()
    {
        // One destroyed before it started found no ceiling to give back.
        if (_started)
        {
            Engine.Rendering.Graphics.MaximumShaderLod = _defaultTier;
        }

        base.OnDestroy();
    }

    private static StrongBox<K2ShaderLodLevel> Max(Engine engine) => MaxRuntimeShaderLodLevel.GetValue(engine, static _ => new StrongBox<K2ShaderLodLevel>(K2ShaderLodLevel.UnLock));
}
