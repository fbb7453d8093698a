using System.Numerics;
using System.Text.Json.Serialization;
using App.Characters;
using App.Utilities.Content;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;

namespace App.Damages.Effects;

/// <summary>How the hit burst looks (designer data).</summary>
public sealed class DamageBurstSettings
{
    [JsonConstructor]
    public DamageBurstSettings(float baseScale, float minScale, float midScale, float largeScale, int particleCount, float particleSpeed, float particleSize, string? particleColorHex, float particleLifetimeSecond, float durationSecond)
    {
        ParticleSize = particleSize;
        ParticleColorHex = particleColorHex;
        BaseScale = baseScale;
        MinScale = minScale;
        MidScale = midScale;
        LargeScale = largeScale;
        ParticleCount = particleCount;
        ParticleSpeed = particleSpeed;
        ParticleLifetimeSecond = particleLifetimeSecond;
        DurationSecond = durationSecond;
    }

    /// <summary>The burst's own size, which the hit's factor multiplies.</summary>
    [JsonPropertyName("baseScale")]
    public float BaseScale { get; }

    [JsonPropertyName("minScale")]
    public float MinScale { get; }

    [JsonPropertyName("midScale")]
    public float MidScale { get; }

    [JsonPropertyName("largeScale")]
    public float LargeScale { get; }

    [JsonPropertyName("particleCount")]
    public int ParticleCount { get; }

    /// <summary>Metres a second at a burst size of 1.</summary>
    [JsonPropertyName("particleSpeed")]
    public float ParticleSpeed { get; }

    /// <summary>A particle's width at a burst size of 1.</summary>
    [JsonPropertyName("particleSize")]
    public float ParticleSize { get; }

    /// <summary>The sparks' colour, "#RRGGBB" or "#RRGGBBAA"; they fade out over their life.</summary>
    [JsonPropertyName("particleColor")]
    public string? ParticleColorHex { get; }

    [JsonIgnore]
    public Color ParticleColor => DamageNumberSettings.ColorOf(ParticleColorHex);

    [JsonPropertyName("particleLifetimeSecond")]
    public float ParticleLifetimeSecond { get; }

    [JsonPropertyName("durationSecond")]
    public float DurationSecond { get; }

    public string? FindProblem()
    {
        if (!Positive(BaseScale) || !Positive(MinScale) || !Positive(MidScale) || !Positive(LargeScale))
        {
            return "baseScale, minScale, midScale and largeScale must be positive numbers";
        }

        if (ParticleCount is < 0 or > 1000)
        {
            return $"particleCount {ParticleCount} is outside 0..1000";
        }

        if (!float.IsFinite(ParticleSpeed) || ParticleSpeed < 0f)
        {
            return $"particleSpeed {ParticleSpeed} is not a speed";
        }

        if (!Positive(ParticleSize))
        {
            return $"particleSize {ParticleSize} is not a positive number";
        }

        if (!DamageNumberSettings.IsColor(ParticleColorHex))
        {
            return $"particleColor '{ParticleColorHex}' is not a colour of the form #RRGGBB or #RRGGBBAA";
        }

        if (!Positive(ParticleLifetimeSecond) || !Positive(DurationSecond))
        {
            return "particleLifetimeSecond and durationSecond must be positive numbers of seconds";
        }

        return ParticleLifetimeSecond <= DurationSecond ? null : $"particleLifetimeSecond {ParticleLifetimeSecond} outlasts durationSecond {DurationSecond}";
    }

    internal static bool Positive(float value) => float.IsFinite(value) && value > 0f;
}

/// <summary>How a floating damage number looks (designer data).</summary>
public sealed class DamageNumberSettings
{
    [JsonConstructor]
    public DamageNumberSettings(
        FloatCurve? motionCurve,
        FloatCurve? alphaCurve,
        float randomPositionRange,
        float masterScale,
        float lowFontSize,
        float highFontSize,
        float pixelsPerUnit,
        string? lowColorHex,
        string? highColorHex)
    {
        MotionCurve = motionCurve ?? FloatCurve.Linear(0f, 0f);
        AlphaCurve = alphaCurve ?? new FloatCurve();
        RandomPositionRange = randomPositionRange;
        MasterScale = masterScale;
        LowFontSize = lowFontSize;
        HighFontSize = highFontSize;
        PixelsPerUnit = pixelsPerUnit;
        LowColorHex = lowColorHex;
        HighColorHex = highColorHex;
    }

    /// <summary>The rise over the normalised time, in metres per metre of distance to the player.</summary>
    [JsonPropertyName("motionCurve")]
    public FloatCurve MotionCurve { get; }

    [JsonPropertyName("alphaCurve")]
    public FloatCurve AlphaCurve { get; }

    [JsonPropertyName("randomPositionRange")]
    public float RandomPositionRange { get; }

    /// <summary>The text's scale per metre of distance to the player.</summary>
    [JsonPropertyName("masterScale")]
    public float MasterScale { get; }

    /// <summary>A normal hit's line height in font pixels.</summary>
    [JsonPropertyName("lowFontSize")]
    public float LowFontSize { get; }

    /// <summary>A critical hit's line height in font pixels.</summary>
    [JsonPropertyName("highFontSize")]
    public float HighFontSize { get; }

    [JsonPropertyName("pixelsPerUnit")]
    public float PixelsPerUnit { get; }

    /// <summary>A normal hit's colour, "#RRGGBB" or "#RRGGBBAA".</summary>
    [JsonPropertyName("lowColor")]
    public string? LowColorHex { get; }

    [JsonPropertyName("highColor")]
    public string? HighColorHex { get; }

    [JsonIgnore]
    public Color LowColor => ColorOf(LowColorHex);

    [JsonIgnore]
    public Color HighColor => ColorOf(HighColorHex);

    public string? FindProblem()
    {
        if (MotionCurve.Validate("motionCurve") is { } motion)
        {
            return motion;
        }

        if (CurveCheck.FindWeightProblem(AlphaCurve, "alphaCurve") is { } alpha)
        {
            return alpha;
        }

        if (!IsColor(LowColorHex))
        {
            return $"lowColor '{LowColorHex}' is not a colour of the form #RRGGBB or #RRGGBBAA";
        }

        if (!IsColor(HighColorHex))
        {
            return $"highColor '{HighColorHex}' is not a colour of the form #RRGGBB or #RRGGBBAA";
        }

        if (!float.IsFinite(RandomPositionRange) || RandomPositionRange < 0f)
        {
            return $"randomPositionRange {RandomPositionRange} is not a distance";
        }

        return DamageBurstSettings.Positive(MasterScale) && DamageBurstSettings.Positive(LowFontSize) && DamageBurstSettings.Positive(HighFontSize) && DamageBurstSettings.Positive(PixelsPerUnit)
            ? null
            : "masterScale, lowFontSize, highFontSize and pixelsPerUnit must be positive numbers";
    }

    internal static Color ColorOf(string? hex) => hex is null ? Color.White : Color.FromHex(hex);

    internal static bool IsColor(string? hex)
    {
        if (hex is null)
        {
            return false;
        }

        try
        {
            _ = Color.FromHex(hex);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}

/// <summary>The look of hit bursts and damage numbers, and the two templates the pools make them from.</summary>
public sealed class DamageEffectSettings
{
    /// <summary>Where the authored settings live in the content.</summary>
    public const string Address = "combat/DamageEffectSettings";

    [JsonConstructor]
    public DamageEffectSettings(DamageBurstSettings burst, DamageNumberSettings number)
    {
        Burst = burst;
        Number = number;
    }

    [JsonPropertyName("burst")]
    public DamageBurstSettings Burst { get; }

    [JsonPropertyName("number")]
    public DamageNumberSettings Number { get; }

    /// <summary>Loads and checks the authored settings.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or holds a value an effect cannot show.</exception>
    public static DamageEffectSettings Load(AssetDatabase assets)
        => CheckedContent.Load<DamageEffectSettings>(assets, CombatJsonContext.Default, Address, static settings => settings.FindProblem());

    public string? FindProblem()
    {
        if (Burst is null)
        {
            return "burst is missing";
        }

        if (Number is null)
        {
            return "number is missing";
        }

        return Burst.FindProblem() is { } burst ? $"burst.{burst}" : Number.FindProblem() is { } number ? $"number.{number}" : null;
    }

    /// <summary>The burst: effect, animation, particles and a positioned sound source on one object.</summary>
    public GameObjectTemplate CreateBurstTemplate() => GameObjectTemplate.FromBuilder("DamageEffect", root =>
    {
        var burst = Burst;
        root.Transform.LocalScale = new Vector3(burst.BaseScale);
        var particles = root.AddComponent<ParticleSystem>();
        var sparks = new ParticleSystemSettings
        {
            SizeOverLifetime = FloatCurve.Linear(1f, 0.2f),
            ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(0.5f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f))),
        };

        // Quiet until a hit throws its sparks out; each burst's sparks are its own, however often it is reused.
        sparks.Main.Looping = false;
        sparks.Main.PlayOnAwake = false;
        sparks.Main.Duration = burst.DurationSecond;
        sparks.Main.StartLifetime = burst.ParticleLifetimeSecond;
        sparks.Main.Drag = 4f;
        sparks.Main.MaxParticles = Math.Max(burst.ParticleCount, 1);
        sparks.Renderer.Mode = ParticleRenderMode.StretchedBillboard;
        sparks.Renderer.LengthScale = 1.2f;
        sparks.Renderer.VelocityScale = 0.03f;
        particles.Settings = sparks;
        var animation = root.AddComponent<DamageEffectBurstAnimation>();
        animation.Particles = particles;
        animation.ParticleCount = burst.ParticleCount;
        animation.ParticleSpeed = burst.ParticleSpeed;
        animation.ParticleSize = burst.ParticleSize;
        animation.ParticleColor = burst.ParticleColor;
        animation.ParticleLifetimeSecond = burst.ParticleLifetimeSecond;
        animation.DurationSecond = burst.DurationSecond;
        animation.Enabled = false;
        var effect = root.AddComponent<DamageEffect>();
        effect.AudioSource = root.AddComponent<AudioSource>();
        effect.DamageEffectAnimator = animation;
        effect.MinScale = burst.MinScale;
        effect.MidScale = burst.MidScale;
        effect.LargeScale = burst.LargeScale;
        animation.Owner = effect;
    });

    /// <summary>The number: the effect on the root, which turns to the player, and its two texts turned back to be read.</summary>
    public GameObjectTemplate CreateNumberTemplate() => GameObjectTemplate.FromBuilder("DamageInformationEffect", root =>
    {
        var number = Number;
        var effect = root.AddComponent<DamageInformationEffect>();
        effect.MotionCurve = number.MotionCurve;
        effect.AlphaCurve = number.AlphaCurve;
        effect.RandomPositionRange = number.RandomPositionRange;
        effect.MasterScale = number.MasterScale;
        effect.LowTextMesh = Text(root, "LowText", number.LowFontSize, number.LowColor, number.PixelsPerUnit);
        effect.HighTextMesh = Text(root, "HighText", number.HighFontSize, number.HighColor, number.PixelsPerUnit);
    });

    // The root faces the player with its forward; text reads from behind its own forward, so each text is turned round.
    private static TextMesh Text(GameObject root, string name, float fontSize, Color color, float pixelsPerUnit)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var text = go.AddComponent<TextMesh>();
        text.FontSize = fontSize;
        text.PixelsPerUnit = pixelsPerUnit;
        text.Color = color;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Enabled = false;
        return text;
    }
}
