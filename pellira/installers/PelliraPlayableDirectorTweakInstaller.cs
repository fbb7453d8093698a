using Platform.Engine;

namespace Pellira.Installers;

/// <summary>
/// Hands the director tweaks on its object to the components there that ask for them: every
/// <see cref="PelliraTimelineController"/> gets them, in component order, before it starts.
/// </summary>
public sealed class PelliraPlayableDirectorTweakInstaller : Behaviour
{
    protected override void Awake()
    {
        var tweaks = GameObject.GetComponents<PelliraPlayableDirectorTweak>();
        foreach (var controller in GameObject.GetComponents<PelliraTimelineController>())
        {
            controller.Contract(tweaks);
        }
    }
}
