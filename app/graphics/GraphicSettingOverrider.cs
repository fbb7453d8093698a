using Platform.Engine;

namespace App.Graphics;

/// <summary>Puts its record in force for as long as it exists, and the saved one back when it is destroyed.</summary>
public sealed class GraphicSettingOverrider : Component
{
    private bool _hasOverridden;

    public GraphicSettingByDeviceType? OverriderSetting { get; set; }

    protected override void Awake()
    {
        var setting = OverriderSetting ?? throw new InvalidOperationException($"The graphic setting overrider on '{Name}' has no setting.");
        GraphicManagerState.Of(Engine).OverrideSetting(setting);
        _hasOverridden = true;
    }

    protected override void OnDestroy()
    {
        if (_hasOverridden)
        {
            GraphicManagerState.Of(Engine).RevertOverrideSetting();
        }
    }
}
