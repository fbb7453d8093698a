using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// A scene's or level's own look (sky, fog, ambient light), in force while this component is enabled: the most
/// recently enabled one wins, and when it goes (its scene unloads) the one before it, or the engine's own
/// <see cref="RenderSystem.Settings"/>, comes back.
/// </summary>
public sealed class SceneRenderSettings : Behaviour
{
    private RenderSettings _settings = new();

    public RenderSettings Settings => _settings;

    protected internal override void OnEnable() => Engine.Rendering.PushSettings(this);

    protected internal override void OnDisable() => Engine.Rendering.RemoveSettings(this);

    protected internal override void OnCloned(Component original)
    {
        // The copy gets values of its own, as a copied material does.
        _settings = new RenderSettings();
        _settings.CopyFrom(((SceneRenderSettings)original)._settings);
    }
}
