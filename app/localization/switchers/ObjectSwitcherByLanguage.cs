using App.Systems;
using Platform.Engine;

namespace App.Localizations;

/// <summary>Shows the Japanese object in Japanese and the other object in every other language, once, as it wakes.</summary>
public sealed class ObjectSwitcherByLanguage : Behaviour
{
    public GameObject? JpObject { get; set; }

    public GameObject? EnObject { get; set; }

    /// <summary>Act as soon as the component wakes.</summary>
    public bool IsExecuteOnAwake { get; set; }

    public void Execute()
    {
        var japanese = GameMaster.Instance.CurrentLocale == LocaleType.Japanese;
        JpObject?.SetActive(japanese);
        EnObject?.SetActive(!japanese);
    }

    protected override void Awake()
    {
        if (IsExecuteOnAwake)
        {
            Execute();
        }
    }
}
