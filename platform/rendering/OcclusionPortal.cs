using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// A doorway of the scene's occlusion culling: while it is closed (and switched on) the renderers it guards, the ones
/// that can only be seen through it, are not drawn. It only restores what it switched off itself, so a renderer that
/// was off before it closed stays off.
/// </summary>
public sealed class OcclusionPortal : Behaviour
{
    private readonly HashSet<MeshRenderer> _hidden = new();
    private MeshRenderer[] _occludees = [];
    private bool _open = true;

    /// <summary>The renderers behind the doorway.</summary>
    public IReadOnlyList<MeshRenderer> Occludees
    {
        get => _occludees;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Reveal();
            _occludees = [.. value];
            Apply();
        }
    }

    public bool Open
    {
        get => _open;
        set
        {
            _open = value;
            Apply();
        }
    }

    /// <summary>True while the doorway hides what lies behind it.</summary>
    public bool IsOccluding => !_open && IsActiveAndEnabled;

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable() => Reveal();

    protected internal override void OnDestroy() => Reveal();

    private void Apply()
    {
        if (!IsOccluding)
        {
            Reveal();
            return;
        }

        foreach (var renderer in _occludees)
        {
            if (!renderer.IsDestroyed && renderer.Enabled && _hidden.Add(renderer))
            {
                renderer.Enabled = false;
            }
        }
    }

    private void Reveal()
    {
        foreach (var renderer in _hidden)
        {
            if (!renderer.IsDestroyed)
            {
                renderer.Enabled = true;
            }
        }

        _hidden.Clear();
    }
}
