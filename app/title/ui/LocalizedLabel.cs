using App.Systems;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>Keeps a text in the current language: read when shown and again at every change of language.</summary>
public sealed class LocalizedLabel : Behaviour
{
    private IDisposable? _subscription;

    public Text? Target { get; set; }

    /// <summary>The text in the current language.</summary>
    public Func<string?>? Source { get; set; }

    /// <summary>Where the text goes when it is not simply <see cref="Target"/>'s content.</summary>
    public Action<string?>? Apply { get; set; }

    public void Refresh()
    {
        if (Source is not { } source)
        {
            return;
        }

        if (Apply is { } apply)
        {
            apply(source());
        }
        else if (Target is { IsDestroyed: false } target)
        {
            target.Content = source();
        }
    }

    protected override void OnEnable()
    {
        Refresh();
        _subscription = GameMaster.Instance.OnChangeLocale.Subscribe(this, static (_, label) => label.Refresh());
    }

    protected override void OnDisable()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    protected override void OnCloned(Component original) => _subscription = null;
}
