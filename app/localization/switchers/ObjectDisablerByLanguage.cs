using App.Systems;
using Platform.Audio;
using Platform.Engine;

namespace App.Localizations;

/// <summary>
/// Switches off objects and silences sound sources in the listed languages. It acts once, when it runs, and never
/// switches anything back on.
/// </summary>
public sealed class ObjectDisablerByLanguage : Behaviour
{
    public GameObject[] Targets { get; set; } = [];

    public AudioSource[] CriAtomSources { get; set; } = [];

    public LocaleType[] DisableTimesLocales { get; set; } = [];

    /// <summary>Act as soon as the component wakes.</summary>
    public bool IsExecuteOnAwake { get; set; }

    public void Execute()
    {
        if (Array.IndexOf(DisableTimesLocales, GameMaster.Instance.CurrentLocale) < 0)
        {
            return;
        }

        foreach (var target in Targets)
        {
            target.SetActive(false);
        }

        foreach (var source in CriAtomSources)
        {
            source.Enabled = false;
            source.Volume = 0f;
        }
    }

    protected override void Awake()
    {
        if (IsExecuteOnAwake)
        {
            Execute();
        }
    }
}
