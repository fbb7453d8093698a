/*
 * Appends "Label:callback" strings to a list supplied by the test, so that the order of callbacks
 * across several objects can be compared as plain text. Awake and Update write their entry before
 * calling their hook, so whatever the hook sets off is logged after it.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

/// <summary>A behaviour that writes each life-cycle callback it receives into a shared log.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string>? Log { get; set; }

    public string Label { get; set; } = "r";

    public Action<Recorder>? OnAwake { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    protected internal override void Awake()
    {
        Write("awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Write("enable");

    protected internal override void Start() => Write("start");

    protected internal override void Update()
    {
        Write("update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Write("fixed");

    protected internal override void LateUpdate() => Write("late");

    protected internal override void OnDisable() => Write("disable");

    protected internal override void OnDestroy() => Write("destroy");

    /// <summary>
    /// Without a Log the entry is dropped, which lets tests use a recorder merely as a component to
    /// find.
    /// </summary>
    private void Write(string what) => Log?.Add($"{Label}:{what}");
}
