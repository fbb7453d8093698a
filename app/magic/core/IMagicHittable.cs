namespace App.Magics;

/// <summary>Anything a magic can hit. A hittable id shared by several hittables makes them one target for hit counting.</summary>
public interface IMagicHittable
{
    Guid HittableId { get; set; }

    /// <summary>Told after the magic has dealt with this target; null when what hit it is no magic (a sprung trap, a blade, an item).</summary>
    void OnHit(BaseMagic? magic);

    /// <summary>Whether a magic of an attacker on <paramref name="attackerLayerNumber"/> may hit this. Every magic asks before it tells <see cref="OnHit"/>.</summary>
    bool CanHit(int attackerLayerNumber);
}
