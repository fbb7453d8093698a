using App.Utilities;
using R3;

namespace App.Magics;

/// <summary>The player's magic emitters, as the shield's display reads them.</summary>
public interface IPlayerMagicEmittersManager
{
    /// <summary>The selected skill magic, 0 or 1; a new subscriber gets it at once.</summary>
    ReadOnlyReactiveProperty<int> SelectingSkillMagicIndex { get; }

    /// <summary>The two skill emitters, in slot order; none while the emitters are taken down.</summary>
    IReadOnlyList<IMagicEmitter>? SkillMagicEmitters { get; }

    /// <summary>One item after the emitters are built and after they are taken down.</summary>
    Observable<TinyUnit> OnUpdateEmitters { get; }

    IPlayerMagicEquipManager ActiveMagicEquipManager { get; }
}
