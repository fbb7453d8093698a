using App.Scenes.Title.UI;
using Platform.Engine;
using Platform.XR;

namespace App.Tutorials;

/// <summary>
/// Keeps the prompts under its object naming the inputs of the device the player used last: their labels read
/// <see cref="Device"/>, and are read again whenever a press comes from the other device.
/// </summary>
public sealed class BindPromptRefresher : Behaviour
{
    private DesktopHeadset? _headset;

    /// <summary>The device whose inputs the prompts name first.</summary>
    public HeadsetDevice Device => _headset?.LastUsedDevice ?? HeadsetDevice.KeyboardMouse;

    /// <summary>Fills a prompt with the inputs of the device used last.</summary>
    public string Fill(HeadsetBindNames names, string? template)
    {
        ArgumentNullException.ThrowIfNull(names);
        return template is null ? string.Empty : names.Fill(template, Device);
    }

    /// <summary>
    /// <paramref name="template"/> as a label under <paramref name="root"/> shows it: each <c>{bind:Control}</c> named for
    /// the device used last, read again when the player turns to the other (the root gets a refresher if it has none).
    /// </summary>
    public static Func<string?> Prompt(GameObject root, Func<string?> template)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(template);
        var prompts = root.GetComponent<BindPromptRefresher>() ?? root.AddComponent<BindPromptRefresher>();
        // The headset's own binds, already read: what the player presses, with no file read as a modal opens.
        var names = new HeadsetBindNames(root.Engine.GetDesktopHeadset().Binds);
        return () => prompts.Fill(names, template());
    }

    /// <summary>The first control a text names as <c>{bind:Control}</c>; the accept button when none.</summary>
    public static string FirstControl(string? template)
    {
        const string open = "{bind:";
        var at = template?.IndexOf(open, StringComparison.Ordinal) ?? -1;
        var close = at < 0 ? -1 : template!.IndexOf('}', at);
        return close < 0 ? "A" : template![(at + open.Length)..close];
    }

    protected override void Awake() => _headset = Engine.GetDesktopHeadset();

    protected override void OnEnable()
    {
        if (_headset is { } headset)
        {
            headset.LastUsedDeviceChanged += OnDeviceChanged;
        }
    }

    protected override void OnDisable()
    {
        if (_headset is { } headset)
        {
            headset.LastUsedDeviceChanged -= OnDeviceChanged;
        }
    }

    private void OnDeviceChanged(HeadsetDevice device)
    {
        foreach (var label in GameObject.GetComponentsInChildren<LocalizedLabel>(includeInactive: true))
        {
            label.Refresh();
        }
    }
}
