using Platform.Engine;

namespace App.Scenes.Sequence.Kirunes;

/// <summary>The camera a set is looked through while it is authored; the game plays through the player's own.</summary>
public sealed class KirunePreviewCamera : Behaviour
{
    protected override void Awake() => GameObject.SetActive(false);
}
