using App.Scenes.TutorialOne.Installers;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.TutorialInDungeon.Installers;

/// <summary>What a tutorial dungeon's area scene adds below the dungeon's: its one tutorial step manager.</summary>
public static class TutorialInDungeonInstaller
{
    public static void AddTo(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.AddInstaller(new DelegateInstaller(TutorialOneInstaller.InstallBindings));
    }
}
