using System.Text.Json.Serialization;
using App.Systems.Telemetries;

namespace App.Systems.Boot;

/// <summary>The contracts of the start-up's designer data. A field they do not have is an error naming it, not a setting silently lost.</summary>
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(TelemetrySettings))]
[JsonSerializable(typeof(InjectSettings))]
public sealed partial class StartupJsonContext : JsonSerializerContext;

/// <summary>Registers the start-up's contracts with an asset database once.</summary>
public static class StartupJsonContracts
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Platform.Assets.AssetDatabase, object> Registered = new();

    public static void Register(Platform.Assets.AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        lock (Registered)
        {
            if (!Registered.TryGetValue(assets, out _))
            {
                assets.AddJsonTypeInfoResolver(StartupJsonContext.Default);
                Registered.Add(assets, Registered);
            }
        }
    }
}
