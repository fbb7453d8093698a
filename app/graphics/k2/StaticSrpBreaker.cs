using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.Graphics.K2;

/// <summary>
/// Gives listed static renderers a sorting order of their own and a "break_srp" property, which keeps them out of a
/// batcher's shared batches. Our renderer has no such batcher; the values are kept as data for the shaders.
/// </summary>
public sealed class StaticSrpBreaker : Behaviour, IPrefabComponent<StaticSrpBreaker>
{
    public const string SrpBatchingBreakPropertyName = "break_srp";

    public static readonly int SrpBatchingBreakProperty = ShaderPropertyIds.PropertyToId(SrpBatchingBreakPropertyName);

    private MeshRenderer?[] _renderers = [];
    private int[] _orders = [];

    // The shader and the combine count are authored but never read.
    public static void DescribePrefabFields(PrefabFields<StaticSrpBreaker> fields) => fields
        .References<MeshRenderer>("instancingRenderers", static (c, v) => c._renderers = v)
        .Data("instancingOrders", GraphicsPrefabJsonContext.Default.Int32Array, static (c, v) => c._orders = v)
        .String("staticShader", static (_, _) => { })
        .Int("combineCount", static (_, _) => { });

    /// <summary>Sets and breaks the (renderer, order number) pairs a breaker made in code has instead of prefab fields.</summary>
    public void Configure(IReadOnlyList<(MeshRenderer Renderer, int Order)> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        _renderers = [.. pairs.Select(static p => p.Renderer)];
        _orders = [.. pairs.Select(static p => p.Order)];
        BreakAll();
    }

    /// <summary>Sorting order −(n + 1), and "break_srp" 100 in the renderer's property block.</summary>
    public static void Break(MeshRenderer target, int count)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.SortingOrder = ~count;
        var block = new MaterialPropertyBlock();
        target.GetPropertyBlock(block);
        block.SetFloat(SrpBatchingBreakPropertyName, 100f);
        target.SetPropertyBlock(block);
    }

    protected override void Awake() => BreakAll();

    private void BreakAll()
    {
        if (_renderers.Length != _orders.Length)
        {
            Engine.Console.LogError($"{GameObject.Name}: {_renderers.Length} renderers but {_orders.Length} order numbers; only the pairs are broken.");
        }

        for (var i = 0; i < Math.Min(_renderers.Length, _orders.Length); i++)
        {
            if (_renderers[i] is { } renderer && renderer.IsAlive())
            {
                Break(renderer, _orders[i]);
            }
        }
    }
}
