/*
 * Binds an expression file's keys to one weight per shape and flattens them into an array in which
 * position means blend-shape index. The JSON names decide what a file may write, while
 * GetProperties decides which shape a weight reaches, so its order has to follow the mesh.
 * BlendMeshController reads that array for a new expression and for the default face, and treats
 * negative weights differently in the two cases.
 */
using System.Text.Json.Serialization;

namespace App.BlendMeshControllers.Faces;

/// <summary>
/// Noriva's expression: her 26 face shapes in the order of her face mesh, on the blend-shape scale (100 is the whole
/// shape). With <see cref="IsMaskedLips"/> the eleven lip shapes are left as they are, so the expression keeps the mouth.
/// </summary>
public sealed class NorivaCharacterFacialProperties : CharacterFacialProperties
{
    /// <summary>The number of shapes, and of weights an expression gives.</summary>
    public const int ShapeCount = 26;

    /// <summary>The first shapes, <c>lipsA</c> to <c>lipsShout</c>, are the mouth's.</summary>
    public const int LipShapeCount = 11;

    [JsonPropertyName("isMaskedLips")]
    public bool IsMaskedLips { get; set; }

    [JsonPropertyName("lipsA")]
    public float LipsA { get; set; }

    [JsonPropertyName("lipsI")]
    public float LipsI { get; set; }

    [JsonPropertyName("lipsU")]
    public float LipsU { get; set; }

    [JsonPropertyName("lipsE")]
    public float LipsE { get; set; }

    [JsonPropertyName("lipsO")]
    public float LipsO { get; set; }

    [JsonPropertyName("lipsAA")]
    public float LipsAA { get; set; }

    [JsonPropertyName("lipsBrontal")]
    public float LipsBrontal { get; set; }

    [JsonPropertyName("lipsMumu")]
    public float LipsMumu { get; set; }

    [JsonPropertyName("lipsHuman")]
    public float LipsHuman { get; set; }

    [JsonPropertyName("lipsHuhuku")]
    public float LipsHuhuku { get; set; }

    [JsonPropertyName("lipsShout")]
    public float LipsShout { get; set; }

    /// <summary>
    /// A file without this key keeps 10.2, not 0, since deserializing leaves the initializer's
    /// value alone. The key must be spelled as here: FaceJsonContext rejects unknown keys, so
    /// renaming it breaks files that use it.
    /// </summary>
    [JsonPropertyName("eyesColse")]
    public float EyesColse { get; set; } = 10.2f;

    [JsonPropertyName("eyesSmile")]
    public float EyesSmile { get; set; }

    [JsonPropertyName("eyesWinkR")]
    public float EyesWinkR { get; set; }

    [JsonPropertyName("eyesWinkL")]
    public float EyesWinkL { get; set; }

    [JsonPropertyName("eyeSuprise")]
    public float EyeSuprise { get; set; }

    /// <summary>
    /// Starts at 100, so a file has to write 0 explicitly to turn the shape off.
    /// </summary>
    [JsonPropertyName("kottiminna")]
    public float Kottiminna { get; set; } = 100f;

    [JsonPropertyName("blowAngry")]
    public float BlowAngry { get; set; }

    [JsonPropertyName("blowTrouble")]
    public float BlowTrouble { get; set; }

    [JsonPropertyName("blowSmile")]
    public float BlowSmile { get; set; }

    [JsonPropertyName("kimo")]
    public float Kimo { get; set; }

    [JsonPropertyName("hitomiSmile")]
    public float HitomiSmile { get; set; }

    [JsonPropertyName("lookright")]
    public float Lookright { get; set; }

    [JsonPropertyName("lookleft")]
    public float Lookleft { get; set; }

    [JsonPropertyName("lookup")]
    public float Lookup { get; set; }

    [JsonPropertyName("lookdonw")]
    public float Lookdonw { get; set; }

    /// <summary>
    /// Position is the shape index: the lips fill 0 to 10, EyesColse is 11 and Lookdonw 25.
    /// Swapping two entries sends weights to the wrong shapes without any error.
    /// </summary>
    public override float[] GetProperties()
    {
        // Masking replaces even a set weight: LipsA = 40 gives -1 at index 0. As a default face,
        // Math.Max(0, -1) then closes that shape to 0.
        float Lips(float weight) => IsMaskedLips ? -1f : weight;
        return
        [
            Lips(LipsA),
            Lips(LipsI),
            Lips(LipsU),
            Lips(LipsE),
            Lips(LipsO),
            Lips(LipsAA),
            Lips(LipsBrontal),
            Lips(LipsMumu),
            Lips(LipsHuman),
            Lips(LipsHuhuku),
            Lips(LipsShout),
            EyesColse,
            EyesSmile,
            EyesWinkR,
            EyesWinkL,
            EyeSuprise,
            Kottiminna,
            BlowAngry,
            BlowTrouble,
            BlowSmile,
            Kimo,
            HitomiSmile,
            Lookright,
            Lookleft,
            Lookup,
            Lookdonw,
        ];
    }
}
