using Tolvane.Kirunes.MaterialEffectors;

namespace Tolvane.Kirunes;

/// <summary>What the material command asks of an effector: tweens of material properties on every renderer it drives.</summary>
public interface IKiruneMaterialEffector
{
    /// <summary>Tweens one property to the value over the duration; completes when every renderer has got there.</summary>
    ValueTask ChangePropertyValueTo(MaterialPropertyKeyValuePair keyValuePair, double durationSecond);

    /// <summary>Tweens several properties together.</summary>
    ValueTask ChangePropertiesValueTo(MaterialPropertyKeyValuePair[] keyValuePairs, double durationSecond);
}
