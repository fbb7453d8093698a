using App.Enemies.Sounds;
using App.Systems.Audio;
using kexo.BGM;
using Platform.Audio;
using Platform.BehaviourTrees;
using Platform.Engine;

namespace App.Enemies.AI.Tasks;

/// <summary>The scene's music player, through the enemy's provider (the one the file names, else the tree object's).</summary>
public abstract class EnemyBgmTask : ActionTask
{
    private EnemyBgmManagerProvider? _enemyBgmManagerProvider;

    protected IBgmManager? BgmManager => _enemyBgmManagerProvider?.BgmManager;

    protected static TaskFields<T> DescribeProviderField<T>(TaskFields<T> fields)
        where T : EnemyBgmTask
        => fields.Reference<EnemyBgmManagerProvider>("enemyBgmManagerProvider", static (t, v) => ((EnemyBgmTask)t)._enemyBgmManagerProvider = v);

    protected override void OnAwake() => _enemyBgmManagerProvider ??= GameObject.GetComponent<EnemyBgmManagerProvider>();
}

/// <summary>Plays <c>cue</c> of the music sheet (the same cue already playing goes on); succeeds.</summary>
public sealed class PlayBgm : EnemyBgmTask, IBehaviourTask<PlayBgm>
{
    private Cue _cue = Cue.Battle_Common;

    public static void DescribeTaskFields(TaskFields<PlayBgm> fields) => DescribeProviderField(fields)
        .Enum<Cue>("cue", static (t, v) => t._cue = Enum.IsDefined(v) ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "Not a cue of the music sheet."));

    protected override NodeStatus OnUpdate()
    {
        BgmManager?.Play(_cue);
        return NodeStatus.Success;
    }
}

/// <summary>Stops the music; succeeds.</summary>
public sealed class StopBgm : EnemyBgmTask, IBehaviourTask<StopBgm>
{
    public static void DescribeTaskFields(TaskFields<StopBgm> fields) => DescribeProviderField(fields);

    protected override NodeStatus OnUpdate()
    {
        BgmManager?.Stop();
        return NodeStatus.Success;
    }
}

/// <summary>Does one thing to the component the file names while it is alive; succeeds either way.</summary>
public abstract class ReferencedComponentTask<TComponent> : ActionTask
    where TComponent : Component
{
    protected TComponent? Referenced { get; set; }

    protected override NodeStatus OnUpdate()
    {
        if (Referenced is { IsDestroyed: false } component)
        {
            Act(component);
        }

        return NodeStatus.Success;
    }

    protected abstract void Act(TComponent component);
}

/// <summary>Plays the cue of the sound player the file names (a path to it under the enemy); succeeds.</summary>
public sealed class PlaySound : ReferencedComponentTask<BaseEnemySoundPlayer>, IBehaviourTask<PlaySound>
{
    public static void DescribeTaskFields(TaskFields<PlaySound> fields) => fields
        .Reference<BaseEnemySoundPlayer>("SoundPlayer", static (t, v) => t.Referenced = v);

    protected override void Act(BaseEnemySoundPlayer component) => component.Play();
}

/// <summary>Stops the sound source the file names; succeeds.</summary>
public sealed class StopSound : ReferencedComponentTask<AudioSource>, IBehaviourTask<StopSound>
{
    public static void DescribeTaskFields(TaskFields<StopSound> fields) => fields
        .Reference<AudioSource>("source", static (t, v) => t.Referenced = v);

    protected override void Act(AudioSource component) => component.Stop();
}

/// <summary>Plays cue <c>CueId</c> of the enemy's sheet (through its <c>SoundPlayerProxy</c>) on <c>source</c>; succeeds.</summary>
public sealed class PlaySoundByProxy : ActionTask, IBehaviourTask<PlaySoundByProxy>
{
    private EnemySoundPlayerProxy? _soundPlayerProxy;
    private AudioSource? _source;
    private SharedVariable<int> _cueId = new(0);

    public static void DescribeTaskFields(TaskFields<PlaySoundByProxy> fields) => fields
        .Reference<EnemySoundPlayerProxy>("SoundPlayerProxy", static (t, v) => t._soundPlayerProxy = v)
        .Reference<AudioSource>("source", static (t, v) => t._source = v)
        .Int("CueId", static (t, v) => t._cueId = v);

    protected override NodeStatus OnUpdate()
    {
        if (_soundPlayerProxy is { IsDestroyed: false } proxy && _source is { IsDestroyed: false } source && _cueId.Value >= 0)
        {
            proxy.PlaySoundEffectBy(source, _cueId.Value);
        }

        return NodeStatus.Success;
    }
}
