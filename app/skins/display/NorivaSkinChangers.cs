using App.Animations;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.NorivaSkins;

/// <summary>The six outfit models of a figure of Noriva, one per outfit, and putting the figure into a skin.</summary>
public abstract class BaseNorivaSkinChanger : Behaviour
{
    /// <summary>What an outfit model's object name contains, per outfit, tried from the top.</summary>
    public static readonly IReadOnlyList<(NorivaWearType Wear, string[] Names)> ModelNames =
    [
        (NorivaWearType.Normal, ["mch_Noriva", "mch_noriva"]),
        (NorivaWearType.Schuerze, ["Onepiece"]),
        (NorivaWearType.OdoSmith, ["Overall"]),
        (NorivaWearType.GrandAmnisDress, ["GrandAmnis"]),
        (NorivaWearType.Newcomer, ["Wizard"]),
        (NorivaWearType.LapinCheri, ["Bunny"]),
    ];

    private NorivaSkinManager?[] _models = new NorivaSkinManager?[ModelNames.Count];

    protected CompositeDisposable Subscriptions { get; private set; } = new();

    public IReadOnlyList<NorivaSkinManager?> Models => _models;

    protected static void DescribeModelFields<T>(PrefabFields<T> fields)
        where T : BaseNorivaSkinChanger
        => fields
            .Reference<NorivaSkinManager>("normal", static (c, v) => c._models[0] = v)
            .Reference<NorivaSkinManager>("schuerze", static (c, v) => c._models[1] = v)
            .Reference<NorivaSkinManager>("odoSmith", static (c, v) => c._models[2] = v)
            .Reference<NorivaSkinManager>("grandAmnisDress", static (c, v) => c._models[3] = v)
            .Reference<NorivaSkinManager>("newcomer", static (c, v) => c._models[4] = v)
            .Reference<NorivaSkinManager>("lapinCheri", static (c, v) => c._models[5] = v);

    /// <summary>The outfit model of <paramref name="wear"/>.</summary>
    public NorivaSkinManager? ModelOf(NorivaWearType wear) => (uint)wear < (uint)_models.Length ? _models[(int)wear] : null;

    public void SetModel(NorivaWearType wear, NorivaSkinManager? model) => _models[(int)wear] = model;

    /// <summary>Every outfit model off, then the one of <paramref name="wear"/> with <paramref name="hair"/> on.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such outfit; the figure is left with none shown.</exception>
    public void ChangeSkinTo(NorivaWearType wear, NorivaHairType hair)
    {
        foreach (var model in _models)
        {
            model?.SetActive(false);
        }

        if ((uint)wear >= (uint)_models.Length)
        {
            throw new ArgumentOutOfRangeException("wearType", wear, "Noriva has six outfits.");
        }

        var chosen = _models[(int)wear];
        chosen?.ChangeHairTo(hair);
        chosen?.SetActive(true);
    }

    /// <summary>Fills the six outfits from every outfit model in the loaded scenes, by the names of <see cref="ModelNames"/>; a later match replaces an earlier one.</summary>
    public void SearchAndSet()
    {
        foreach (var manager in Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<NorivaSkinManager>(includeInactive: true)))
        {
            foreach (var (wear, names) in ModelNames)
            {
                if (names.Any(n => manager.GameObject.Name.Contains(n, StringComparison.Ordinal)))
                {
                    _models[(int)wear] = manager;
                    break;
                }
            }
        }
    }

    protected override void OnCloned(Component original)
    {
        _models = (NorivaSkinManager?[])_models.Clone();
        Subscriptions = new CompositeDisposable();
    }

    protected override void OnDestroy() => Subscriptions.Dispose();
}

/// <summary>A figure of Noriva that wears the recorded skin.</summary>
public sealed class NorivaSkinChanger : BaseNorivaSkinChanger, IPrefabComponent<NorivaSkinChanger>
{
    public static void DescribePrefabFields(PrefabFields<NorivaSkinChanger> fields) => DescribeModelFields(fields);

    [Inject]
    public void Construct(NorivaSkinPicker picker)
    {
        ArgumentNullException.ThrowIfNull(picker);
        picker.CurrentSetting.Subscribe(this, static (setting, changer) => changer.ChangeSkinTo(setting.Wear, setting.Hair)).AddTo(Subscriptions);
    }
}

/// <summary>
/// A figure that wears either the recorded skin or the fitting modal's candidate, and fades over when the preview
/// starts or ends: a preview figure shows while the preview runs, a recorded one otherwise.
/// </summary>
public sealed class NorivaSkinChangerPreview : BaseNorivaSkinChanger, IPrefabComponent<NorivaSkinChangerPreview>
{
    /// <summary>True: the candidate's figure; false: the recorded skin's.</summary>
    public bool ForPreview { get; set; }

    public static void DescribePrefabFields(PrefabFields<NorivaSkinChangerPreview> fields)
    {
        DescribeModelFields(fields);
        fields.Bool("forPreview", static (c, v) => c.ForPreview = v);
    }

    [Inject]
    public void Construct(NorivaSkinPicker picker)
    {
        ArgumentNullException.ThrowIfNull(picker);
        picker.CurrentSetting.Subscribe((this, picker), static (_, s) => s.Item1.ReRender(s.picker, false)).AddTo(Subscriptions);
        picker.IsPreview.Subscribe((this, picker), static (_, s) => s.Item1.ReRender(s.picker, true)).AddTo(Subscriptions);
        picker.PreviewHair.Subscribe((this, picker), static (_, s) => s.Item1.ReRender(s.picker, false)).AddTo(Subscriptions);
        picker.PreviewWear.Subscribe((this, picker), static (_, s) => s.Item1.ReRender(s.picker, false)).AddTo(Subscriptions);
    }

    public void ReRender(NorivaSkinPicker picker, bool withFade)
    {
        ArgumentNullException.ThrowIfNull(picker);
        if (picker.IsPreview.CurrentValue != ForPreview)
        {
            Hide();
            return;
        }

        if (withFade)
        {
            ShowWithFade();
        }

        if (ForPreview)
        {
            ChangeSkinTo(picker.PreviewWear.CurrentValue, picker.PreviewHair.CurrentValue);
        }
        else
        {
            var recorded = picker.CurrentSetting.CurrentValue;
            ChangeSkinTo(recorded.Wear, recorded.Hair);
        }
    }

    public void ShowWithFade()
    {
        foreach (var model in Models)
        {
            model?.ToggleFadeTo(true);
        }
    }

    /// <summary>Fades every outfit model out and leaves which is active as it is: the hidden figure keeps its last skin.</summary>
    public void Hide()
    {
        foreach (var model in Models)
        {
            model?.ToggleFadeTo(false);
        }
    }
}

/// <summary>Fades out and switches off other objects of the scene while the fitting modal shows a candidate skin.</summary>
public sealed class HideOnPreviewSkin : Behaviour, IPrefabComponent<HideOnPreviewSkin>
{
    private IDisposable? _subscription;

    public CharacterFaderUtil?[] Faders { get; set; } = [];

    public GameObject?[] Targets { get; set; } = [];

    public static void DescribePrefabFields(PrefabFields<HideOnPreviewSkin> fields) => fields
        .References<CharacterFaderUtil>("faders", static (c, v) => c.Faders = v)
        .References<GameObject>("targets", static (c, v) => c.Targets = v);

    [Inject]
    public void Construct(NorivaSkinPicker picker)
    {
        ArgumentNullException.ThrowIfNull(picker);
        _subscription = picker.IsPreview.Subscribe(this, static (preview, hide) => hide.ToggleFadeTo(!preview));
    }

    public void ToggleFadeTo(bool active)
    {
        foreach (var fader in Faders)
        {
            fader?.ToggleFade(active);
        }

        foreach (var target in Targets)
        {
            target?.SetActive(active);
        }
    }

    protected override void OnCloned(Component original) => _subscription = null;

    protected override void OnDestroy() => _subscription?.Dispose();
}
