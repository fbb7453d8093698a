/*
 * Checks the two components that change objects by language. The disabler switches its targets and
 * audio sources off when the current locale is in its list, and the switcher picks one of two
 * objects. Both read the locale at the moment they run, either on waking or through Execute, so
 * the locale has to be set before that. The two helpers at the end build the objects with a known
 * starting state.
 */
using App.Localizations;
using Platform.Audio;
using Platform.Engine;

namespace App.Tests.Localization;

public sealed class LanguageSwitcherTests : IDisposable
{
    private readonly LocaleHost _game = new();

    /// <summary>
    /// The field initializer has already started the host, and the objects of each test need a
    /// scene to be created in.
    /// </summary>
    public LanguageSwitcherTests() => _game.Host.Engine.Scenes.CreateScene("Switchers");

    [Fact]
    public void A_disabler_switches_off_its_objects_and_silences_its_sources_in_a_listed_language()
    {
        _game.Locale = LocaleType.Korean;
        // Korean is listed twice on purpose: a repeated locale must not undo or upset the
        // switching off.
        var (disabler, targets, sources) = Disabler([LocaleType.Japanese, LocaleType.Korean, LocaleType.Korean]);

        disabler.Execute();

        Assert.All(targets, t => Assert.False(t.ActiveSelf));
        Assert.All(sources, s => Assert.Equal((false, 0f), (s.Enabled, s.Volume)));
    }

    /// <summary>
    /// Covers a list without the current language and an empty list, which disables nothing in any
    /// language.
    /// </summary>
    [Theory]
    [InlineData(LocaleType.English, new[] { LocaleType.Japanese, LocaleType.Korean })]
    [InlineData(LocaleType.Japanese, new LocaleType[0])]
    public void A_disabler_leaves_everything_as_it_is_in_other_languages(LocaleType current, LocaleType[] listed)
    {
        _game.Locale = current;
        var (disabler, targets, sources) = Disabler(listed);

        disabler.Execute();

        Assert.All(targets, t => Assert.True(t.ActiveSelf));
        Assert.All(sources, s => Assert.Equal((true, 1f), (s.Enabled, s.Volume)));
    }

    [Fact]
    public void A_disabler_set_to_act_on_waking_does_so_and_never_switches_back_on()
    {
        _game.Locale = LocaleType.French;
        var target = new GameObject("voice-over");
        var holder = new GameObject("disabler");
        // Waking is held back until the block ends, so the component wakes with its fields filled
        // in. Otherwise it would wake inside AddComponent, before it had targets or the flag.
        using (_game.Host.Engine.Objects.SuspendAwake())
        {
            var disabler = holder.AddComponent<ObjectDisablerByLanguage>();
            disabler.Targets = [target];
            disabler.DisableTimesLocales = [LocaleType.French];
            disabler.IsExecuteOnAwake = true;
        }

        // Japanese isn't listed, so this second run does nothing; it doesn't restore what the
        // first run switched off.
        _game.Locale = LocaleType.Japanese;
        holder.GetComponent<ObjectDisablerByLanguage>()!.Execute();

        Assert.False(target.ActiveSelf);
    }

    /// <summary>
    /// Chinese and German both get the other object: the choice is Japanese or not, with no case
    /// for each language.
    /// </summary>
    [Theory]
    [InlineData(LocaleType.Japanese, true)]
    [InlineData(LocaleType.German, false)]
    [InlineData(LocaleType.Chinese, false)]
    public void A_switcher_shows_the_Japanese_object_only_in_Japanese(LocaleType current, bool japaneseShown)
    {
        _game.Locale = current;
        var (_, jp, en) = Switcher();

        Assert.Equal((japaneseShown, !japaneseShown), (jp.ActiveSelf, en.ActiveSelf));
    }

    [Fact]
    public void A_switcher_does_not_follow_a_later_change_of_language()
    {
        _game.Locale = LocaleType.Japanese;
        var (_, jp, en) = Switcher();

        // The frames give the switcher a chance to react, so the unchanged pair shows that it
        // chose once, on waking.
        _game.Locale = LocaleType.English;
        _game.Host.Step(2);

        Assert.Equal((true, false), (jp.ActiveSelf, en.ActiveSelf));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The waking flag isn't set here, so nothing happens until a test calls Execute. The sources
    /// start enabled at volume 1.
    /// </summary>
    private static (ObjectDisablerByLanguage Disabler, GameObject[] Targets, AudioSource[] Sources) Disabler(LocaleType[] listed)
    {
        GameObject[] targets = [new("sign"), new("poster")];
        AudioSource[] sources = [new GameObject("voice").AddComponent<AudioSource>(), new GameObject("jingle").AddComponent<AudioSource>()];
        var disabler = new GameObject("disabler").AddComponent<ObjectDisablerByLanguage>();
        disabler.Targets = targets;
        disabler.CriAtomSources = sources;
        disabler.DisableTimesLocales = listed;
        return (disabler, targets, sources);
    }

    private (ObjectSwitcherByLanguage Switcher, GameObject Jp, GameObject En) Switcher()
    {
        var jp = new GameObject("logo ja");
        var en = new GameObject("logo en");
        // The pair starts as it should look outside Japanese, so the Japanese case has to change
        // both objects.
        jp.SetActive(false);
        var holder = new GameObject("switcher");
        ObjectSwitcherByLanguage switcher;
        using (_game.Host.Engine.Objects.SuspendAwake())
        {
            switcher = holder.AddComponent<ObjectSwitcherByLanguage>();
            switcher.JpObject = jp;
            switcher.EnObject = en;
            switcher.IsExecuteOnAwake = true;
        }

        return (switcher, jp, en);
    }
}
