/*
 * Checks what the title scene's installer binds by loading the scene in two hosts, one bare and
 * one with a game-wide input provider. In the bare host the title must supply its own string
 * database but leave the input unbound. In the other, the scene must resolve the very instance
 * that the project context holds.
 */
using App.Localizations.UIStrings;
using App.Scenes.Title.Installers;
using App.Systems.Inputs;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;

namespace App.Tests.Title;

public sealed class TitleInstallerTests
{
    [Fact]
    public void The_title_binds_its_own_strings_only_where_the_game_binds_none_and_takes_the_games_input()
    {
        using var bare = Host(withGameBindings: false, out _);
        var context = bare.LoadScene("Title").Context!;

        // The input providers belong to the application base's input installer, which starts them.
        Assert.False(context.IsBound(typeof(SystemGameInputEventProvider)));
        Assert.NotNull(context.Resolve<UILocalizeStringDataBase>());

        using var game = Host(withGameBindings: true, out var input);
        Assert.Same(input, game.LoadScene("Title").Context!.Resolve<SystemGameInputEventProvider>());
    }

    private static GameHost Host(bool withGameBindings, out SystemGameInputEventProvider? input)
    {
        SystemGameInputEventProvider? bound = null;
        var host = GameHost.Create(o =>
        {
            o.Scenes.Register("Title", static () => new DelegateSceneBuilder(context => context.AddInstaller(new TitleInstaller())));
            if (withGameBindings)
            {
                // The ??= keeps the first provider, so running this installer again would bind the
                // same instance and not create a second.
                o.Installers.Add(new DelegateInstaller(b => b.BindInstance(bound ??= App.Tests.Input.StandaloneSystemInput.Create(EngineContext.Current))));
            }
        });
        host.Engine.Assets.AddJsonTypeInfoResolver(App.Localizations.LocalizationJsonContext.Default);
        // Resolved from the project context, not the scene, to give the test an independent
        // reference to compare; it is null for the bare host.
        input = withGameBindings ? host.Engine.ProjectContext.Resolve<SystemGameInputEventProvider>() : null;
        return host;
    }
}
