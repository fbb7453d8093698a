using Platform.Engine;
using Platform.Injection;

namespace App.Systems.Pause;

/// <summary>Asks for the pause menu as its scene starts, so that the menu listens to the pause from then on.</summary>
public sealed class PauseMenuStarter : Behaviour
{
    public PauseModalController? Menu { get; private set; }

    [Inject]
    public void Contract(PauseModalController menu) => Menu = menu;
}
