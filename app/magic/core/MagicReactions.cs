using System.Numerics;
using App.Systems.Inputs.Vibrations;
using Platform.Engine;
using Platform.Rendering;

namespace App.Magics;

/// <summary>The hand's reactions to one charge level (authored in each family's level record).</summary>
public readonly struct MagicReactionProperty
{
    public MagicReactionProperty(float emitVelocity, float burstImpact, VibrationProperty holdVibrationProperty, VibrationProperty emitVibrationProperty)
    {
        EmitVelocity = emitVelocity;
        BurstImpact = burstImpact;
        HoldVibrationProperty = holdVibrationProperty;
        EmitVibrationProperty = emitVibrationProperty;
    }

    /// <summary>The push given to the hand at emit.</summary>
    public float EmitVelocity { get; }

    /// <summary>Authored with the record; nothing reads it.</summary>
    public float BurstImpact { get; }

    /// <summary>Held while the level charges.</summary>
    public VibrationProperty HoldVibrationProperty { get; }

    /// <summary>Played once at emit.</summary>
    public VibrationProperty EmitVibrationProperty { get; }
}

/// <summary>The hand pose a charge reaction asks for.</summary>
public enum RequestAnimationType
{
    Charge = 0,
    Throw = 1,
    Point = 2,
}

/// <summary>What a charging magic asks of its muzzle: a hand pose, a held vibration and a colour fade.</summary>
public readonly struct MagicChargeReactionRequest
{
    public MagicChargeReactionRequest(RequestAnimationType animationType, VibrationProperty sustainVibrationProperty, Color fromColor, Color toColor, Vector2 applyColorLevel, float colorFadeDurationSecond)
    {
        AnimationType = animationType;
        SustainVibrationProperty = sustainVibrationProperty;
        FromColor = fromColor;
        ToColor = toColor;
        ApplyColorLevel = applyColorLevel;
        ColorFadeDurationSecond = colorFadeDurationSecond;
    }

    public RequestAnimationType AnimationType { get; }

    /// <summary>Held until the next request.</summary>
    public VibrationProperty SustainVibrationProperty { get; }

    public Color FromColor { get; }

    /// <summary>The fade's end, and the colour the hand animation takes.</summary>
    public Color ToColor { get; }

    /// <summary>The colour's strength at the start (x) and end (y) of the fade.</summary>
    public Vector2 ApplyColorLevel { get; }

    public float ColorFadeDurationSecond { get; }
}

/// <summary>What an emitted magic asks of its muzzle: a push of the hand and one vibration.</summary>
public readonly struct MagicEmitReactionRequest
{
    public MagicEmitReactionRequest(float velocity, VibrationProperty vibrationProperty)
    {
        Velocity = velocity;
        VibrationProperty = vibrationProperty;
    }

    public float Velocity { get; }

    public VibrationProperty VibrationProperty { get; }
}

/// <summary>Plays a muzzle's physical reaction; the player's hand reaction player pushes the hand.</summary>
public abstract class BaseReactionPlayer : Behaviour
{
    public abstract void AddForceToMuzzle(float velocity);
}
