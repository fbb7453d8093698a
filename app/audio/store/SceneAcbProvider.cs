using Platform.Audio;
using Platform.Engine;

namespace App.Systems.Audio;

/// <summary>Offers the bank of one sheet to the objects of its scene, asking the loader until the sheet is loaded.</summary>
public sealed class SceneAcbProvider : Behaviour
{
    private AudioBank? _acb;

    /// <summary>The sheet whose bank is offered.</summary>
    public CueSheet TargetCueSheet { get; set; }

    /// <summary>The sheet's bank, fetched once it is loaded; none while it is not.</summary>
    public AudioBank? GetAcb() => _acb ??= CueSheetLoader.For(Engine).GetAcbFor(TargetCueSheet);
}
