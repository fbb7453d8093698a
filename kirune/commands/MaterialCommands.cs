/*
 * Fades shader properties through a material effector as one step of a sequence. The values come
 * either from the constructor or from a sequence file through Describe, and both routes pass the
 * same checks on duration and property names. Execute then checks the effector, which can vanish
 * between setup and play, refreshes the property ids and starts the fade before handing on to the
 * runner.
 */
using System.Text.Json.Serialization;
using Platform.Assets;
using Tolvane.Kirunes.MaterialEffectors;

namespace Tolvane.Kirunes.Commands;

/// <summary>
/// Tweens material properties of a character or object through its material effector: each named property to its
/// value over the duration, on every renderer the effector drives. Awaited unless it executes and forgets; the play's
/// cancellation does not stop it (a later fade on the same effector does).
/// </summary>
public sealed class FadeOnMaterialEffector : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;
    private IKiruneMaterialEffector? _materialEffector;
    private float _durationSecond;
    private MaterialPropertyKeyValuePair[] _materialKeyValues = [];

    public FadeOnMaterialEffector()
    {
    }

    /// <summary>
    /// Assigns the duration and the pairs through their properties so that bad values throw here,
    /// not during the play. A null effector is accepted until Execute.
    /// </summary>
    public FadeOnMaterialEffector(IKiruneMaterialEffector? materialEffector, float durationSecond, params MaterialPropertyKeyValuePair[] materialKeyValues)
    {
        _materialEffector = materialEffector;
        DurationSecond = durationSecond;
        MaterialKeyValues = materialKeyValues;
    }

    public bool IsExecuteAndForget { get => _isExecuteAndForget; init => _isExecuteAndForget = value; }

    public IKiruneMaterialEffector? MaterialEffector => _materialEffector;

    public float DurationSecond
    {
        get => _durationSecond;
        // NaN fails the comparison and positive infinity fails IsFinite, so both throw, as does
        // -0.5; 0 passes.
        private set => _durationSecond = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(DurationSecond), value, "A fade lasts zero or more seconds.");
    }

    /// <summary>The properties by name with their target values.</summary>
    public MaterialPropertyKeyValuePair[] MaterialKeyValues
    {
        get => _materialKeyValues;
        private set
        {
            ArgumentNullException.ThrowIfNull(value);
            for (var i = 0; i < value.Length; i++)
            {
                if (string.IsNullOrWhiteSpace(value[i].PropertyName))
                {
                    throw new ArgumentException($"materialKeyValues[{i}] names no shader property.", nameof(MaterialKeyValues));
                }
            }

            // Keeps the caller's array without copying it, so later changes to its elements reach
            // the next play without the name check above. An empty array is accepted.
            _materialKeyValues = value;
        }
    }

    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        // A destroyed engine object is still a non-null reference, so the null arm alone would let
        // it through. Effectors that are not engine objects are checked for null only.
        var effector = _materialEffector switch
        {
            Platform.Engine.EngineObject { IsDestroyed: true } => throw new InvalidOperationException($"{nameof(FadeOnMaterialEffector)}: its material effector was destroyed."),
            null => throw new InvalidOperationException($"{nameof(FadeOnMaterialEffector)} has no material effector."),
            var e => e,
        };
        // Ids are refreshed from the names at each play, before the effector receives the array.
        // Going by index updates the array's own elements, not copies.
        for (var i = 0; i < _materialKeyValues.Length; i++)
        {
            _materialKeyValues[i].UpdatePropertyIdByPropertyName();
        }

        await effector.ChangePropertiesValueTo(_materialKeyValues, _durationSecond).AwaitUnlessForgotten(_isExecuteAndForget);
        return runner.HandOn(notRequireNext);
    }

    /// <summary>
    /// Duration and pairs go through the checking setters, so a bad file value throws as a bad
    /// constructor argument does. A file can reference only a KiruneMaterialEffector, while code
    /// may pass any implementation of the interface.
    /// </summary>
    internal static void Describe(PrefabFields<FadeOnMaterialEffector> fields) => fields
        .Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v)
        .Reference<KiruneMaterialEffector>("materialEffector", static (c, v) => c._materialEffector = v)
        .Float("durationSecond", static (c, v) => c.DurationSecond = v)
        .Data("materialKeyValues", KiruneCommandJsonContext.Default.MaterialPropertyKeyValuePairArray, static (c, v) => c.MaterialKeyValues = v);
}

[JsonSerializable(typeof(MaterialPropertyKeyValuePair[]))]
internal sealed partial class KiruneCommandJsonContext : JsonSerializerContext;
