using System.Text.Json.Serialization;

namespace App.Scenes.Title;

/// <summary>The title screen's authored values.</summary>
public sealed class TitleSettings
{
    public const string Address = "title/TitleSettings";

    [JsonConstructor]
    public TitleSettings(string discordUrl)
    {
        DiscordUrl = discordUrl;
    }

    /// <summary>The community page the community button opens after its warning.</summary>
    [JsonPropertyName("discordUrl")]
    public string DiscordUrl { get; }
}

[JsonSourceGenerationOptions(RespectRequiredConstructorParameters = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(TitleSettings))]
internal sealed partial class TitleJsonContext : JsonSerializerContext;
