/*
 * Registers the startup JSON contracts, then loads the inject settings asset that matches the
 * given game environment.
 */
using Platform.Assets;

namespace App.Systems.Boot;

/// <summary>The implementation choices of each build flavour, as authored in the content.</summary>
public static class BuildSettings
{
    public const string ProductionInjectSettingsAddress = InjectSettings.Address;
    public const string DebugInjectSettingsAddress = InjectSettings.Address + "_Debug";

    public static InjectSettings LoadInjectSettings(AssetDatabase assets, GameEnvironment gameEnvironment)
    {
        ArgumentNullException.ThrowIfNull(assets);
        StartupJsonContracts.Register(assets);
        // Only Debug picks the suffixed address; a value other than Debug, including one added
        // later, falls to the production address.
        using var handle = assets.Load<InjectSettings>(gameEnvironment == GameEnvironment.Debug ? DebugInjectSettingsAddress : ProductionInjectSettingsAddress);
        return handle.Asset;
    }
}
