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
    public bool IsMaskedLips { get; init; }

    [JsonPropertyName("lipsA")]
    public float LipsA { get; init; }

    [JsonPropertyName("lipsI")]
    public float LipsI { get; init; }

    [JsonPropertyName("lipsU")]
    public float LipsU { get; init; }

    [JsonPropertyName("lipsE")]
    public float LipsE { get; init; }

    [JsonPropertyName("lipsO")]
    public float LipsO { get; init; }

    [JsonPropertyName("lipsAA")]
    public float LipsAA { get; init; }

    [JsonPropertyName("lipsBrontal")]
    public float LipsBrontal { get; init; }

    [JsonPropertyName("lipsMumu")]
    public float LipsMumu { get; init; }

    [JsonPropertyName("lipsHuman")]
    public float LipsHuman { get; init; }

    [JsonPropertyName("lipsHuhuku")]
    public float LipsHuhuku { get; init; }

    [JsonPropertyName("lipsShout")]
    public float LipsShout { get; init; }

    [JsonPropertyName("eyesColse")]
    public float EyesColse { get; init; } = 10.2f;

    [JsonPropertyName("eyesSmile")]
    public float EyesSmile { get; init; }

    [JsonPropertyName("eyesWinkR")]
    public float EyesWinkR { get; init; }

    [JsonPropertyName("eyesWinkL")]
    public float EyesWinkL { get; init; }

    [JsonPropertyName("eyeSuprise")]
    public float EyeSuprise { get; init; }

    [JsonPropertyName("kottiminna")]
    public float Kottiminna { get; init; } = 100f;

    [JsonPropertyName("blowAngry")]
    public float BlowAngry { get; init; }

    [JsonPropertyName("blowTrouble")]
    public float BlowTrouble { get; init; }

    [JsonPropertyName("blowSmile")]
    public float BlowSmile { get; init; }

    [JsonPropertyName("kimo")]
    public float Kimo { get; init; }

    [JsonPropertyName("hitomiSmile")]
    public float HitomiSmile { get; init; }

    [JsonPropertyName("lookright")]
    public float Lookright { get; init; }

    [JsonPropertyName("lookleft")]
    public float Lookleft { get; init; }

    [JsonPropertyName("lookup")]
    public float Lookup { get; init; }

    [JsonPropertyName("lookdonw")]
    public float Lookdonw { get; init; }

    public override float[] GetProperties()
    {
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
