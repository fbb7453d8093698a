using System.Text.Json.Serialization;

namespace App.BlendMeshControllers.Faces;

/// <summary>Expression files, <c>content/faces/&lt;character&gt;/&lt;expression&gt;.json</c>.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(NorivaCharacterFacialProperties))]
public sealed partial class FaceJsonContext : JsonSerializerContext;
