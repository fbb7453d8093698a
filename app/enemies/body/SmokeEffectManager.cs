using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace App.Enemies;

/// <summary>
/// Lets an enemy vanish in smoke: its animation calls <see cref="UseSmoke"/> to leave a puff where it stands, and the
/// tree's hide task switches its listed renderers off and on. Colliders and the tree are not touched.
/// </summary>
public sealed class SmokeEffectManager : Behaviour, IPrefabComponent<SmokeEffectManager>
{
    private MeshRenderer?[] _meshRenderers = [];
    private Transform? _transform;

    /// <summary>The puff to make (its root holds a <see cref="SmokeEffect"/>).</summary>
    public GameObjectTemplate? SmokeObject { get; set; }

    public IReadOnlyList<MeshRenderer?> MeshRenderers
    {
        get => _meshRenderers;
        set => _meshRenderers = value is null ? [] : [.. value];
    }

    public static void DescribePrefabFields(PrefabFields<SmokeEffectManager> fields) => fields
        .Prefab("smokeObject", static (c, v) => c.SmokeObject = v)
        .References<MeshRenderer>("meshRenderers", static (c, v) => c._meshRenderers = v);

    /// <summary>A puff at the manager's place and turn, which removes itself when it has blown away.</summary>
    public void UseSmoke()
    {
        if (SmokeObject is null)
        {
            return;
        }

        var own = _transform ??= Transform;
        var smoke = Instantiate(SmokeObject);
        smoke.Transform.SetPositionAndRotation(own.Position, own.Rotation);
        smoke.GetComponent<SmokeEffect>()?.Play();
    }

    /// <summary>Every listed renderer off while hidden, on again when not.</summary>
    public void SetHidden(bool flag)
    {
        foreach (var renderer in _meshRenderers)
        {
            if (renderer.IsAlive())
            {
                renderer.Enabled = !flag;
            }
        }
    }

    protected override void Start() => _transform = Transform;
}
