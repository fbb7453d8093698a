using System.Globalization;
using App.EndlessDungeon.Battles;
using App.EndlessDungeon.Enemies.Buffs;
using App.EndlessDungeon.Enemies.Waves;
using App.Enemies;
using App.Localizations.UIStrings;
using App.UI.Modals;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>
/// The side panel of the standby: the coming battle's waves one at a time, the shown wave's enemies a page at a time
/// (icon, name and the points each is worth), and the enemies' buff levels now. It runs by itself from its
/// <see cref="Initialize"/> until the standby window goes. A battle without waves shows wave 0 and no enemy, with
/// every paging button off.
/// </summary>
public sealed class EnemyWaveStandbyView : Behaviour
{
    private readonly char[] _waveBuffer = new char[64];
    private IconWithTextButton[] _enemyVisuals = [];
    private EnemyMasterData?[][] _waves = [];
    private EnemyMasterData?[][] _currentPackedEnemies = [];
    private Subject<TinyUnit> _onChangeShowEnemies = new();
    private CompositeDisposable _subscriptions = [];
    private EndlessDungeonLocalizeStringData? _localizeStringData;

    public Text? HpBuffText { get; set; }

    public Text? AttackBuffText { get; set; }

    public Text? DefenceBuffText { get; set; }

    public Text? CurrentWaveText { get; set; }

    public Button? NextPageButton { get; set; }

    public Button? PrevPageButton { get; set; }

    public Button? NextEnemyPageButton { get; set; }

    public Button? PrevEnemyPageButton { get; set; }

    /// <summary>The enemy slots of one page; their number is the page size.</summary>
    public IReadOnlyList<IconWithTextButton> EnemyVisuals
    {
        get => _enemyVisuals;
        set => _enemyVisuals = [.. value];
    }

    /// <summary>The shown wave's enemies, cut into pages.</summary>
    public IReadOnlyList<EnemyMasterData?[]> CurrentPackedEnemies => _currentPackedEnemies;

    /// <summary>Previews the battle the run is about to fight and follows the buff levels; called once per window.</summary>
    public void Initialize(EndlessDungeonBattleManager battleManager, EndlessDungeonEnemyBuffManager buffManager, EndlessDungeonLocalizeStringData localizeStringData)
    {
        ArgumentNullException.ThrowIfNull(battleManager);
        ArgumentNullException.ThrowIfNull(buffManager);
        ArgumentNullException.ThrowIfNull(localizeStringData);
        _localizeStringData = localizeStringData;
        _waves = ReadWaves(battleManager.CurrentBattleInfo.Waves);
        buffManager.HpBuffLevel.Subscribe(this, static (level, view) => view.ShowLevel(view.HpBuffText, level)).AddTo(_subscriptions);
        buffManager.AttackBuffLevel.Subscribe(this, static (level, view) => view.ShowLevel(view.AttackBuffText, level)).AddTo(_subscriptions);
        buffManager.DefenceBuffLevel.Subscribe(this, static (level, view) => view.ShowLevel(view.DefenceBuffText, level)).AddTo(_subscriptions);
        SelectWavePageUiTask(DestroyCancellationToken).Forget();
    }

    /// <summary>The wave paging: the first wave at once, then each click of the wave buttons.</summary>
    public async ValueTask SelectWavePageUiTask(CancellationToken ct)
    {
        if (_waves.Length == 0)
        {
            UpdateDisplayEnemies([]);
            SetInteractable(NextPageButton, false);
            SetInteractable(PrevPageButton, false);
            SetInteractable(NextEnemyPageButton, false);
            SetInteractable(PrevEnemyPageButton, false);
            ShowWaveNumber(0);
            return;
        }

        UpdateDisplayEnemies(_waves[0]);
        UpdateEnemiesPageTask(ct).Forget();
        ShowWaveNumber(1);
        var index = 0;
        while (true)
        {
            var (cancelled, (newIndex, wave)) = await PagingTask(_waves, NextPageButton, PrevPageButton, index, ct).SuppressCancellationThrow();
            if (cancelled || ct.IsCancellationRequested)
            {
                return;
            }

            index = newIndex;
            UpdateDisplayEnemies(wave);
            ShowWaveNumber(index + 1);
        }
    }

    /// <summary>The enemy paging of the shown wave; a change of wave starts again at its first page.</summary>
    public async ValueTask UpdateEnemiesPageTask(CancellationToken ct)
    {
        var index = 0;
        var shown = PageAt(0);
        while (!ct.IsCancellationRequested)
        {
            SetVisual(shown);
            using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
            var changed = _onChangeShowEnemies.FirstAsync(this, race.Token).AsTask();
            Task<(int Index, EnemyMasterData?[] Value)>? paging = null;
            if (_currentPackedEnemies.Length > 0)
            {
                paging = PagingTask(_currentPackedEnemies, NextEnemyPageButton, PrevEnemyPageButton, index, race.Token).AsTask();
            }
            else
            {
                // A wave without enemies: nowhere to page to.
                SetInteractable(NextEnemyPageButton, false);
                SetInteractable(PrevEnemyPageButton, false);
            }

            try
            {
                var first = paging is null ? await Task.WhenAny(new Task[] { changed }) : await Task.WhenAny(paging, changed);
                if (ct.IsCancellationRequested)
                {
                    return;
                }

                if (first == changed)
                {
                    index = 0;
                    shown = PageAt(0);
                }
                else
                {
                    (index, shown) = await paging!;
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
            finally
            {
                race.Cancel();
            }
        }
    }

    /// <summary>Another wave's enemies, cut into pages of the slots' number.</summary>
    public void UpdateDisplayEnemies(EnemyMasterData?[] enemyCores)
    {
        ArgumentNullException.ThrowIfNull(enemyCores);
        _currentPackedEnemies = _enemyVisuals.Length == 0 ? [] : enemyCores.SplitArray(_enemyVisuals.Length);
        _onChangeShowEnemies.OnNext(TinyUnit.Default);
    }

    /// <summary>
    /// Waits for a click of either button and gives the new index (kept inside the array) and its entry; the buttons
    /// are interactable only where there is somewhere to go.
    /// </summary>
    public async ValueTask<(int Index, T Value)> PagingTask<T>(T[] array, Button? nextButton, Button? prevButton, int currentIndex, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(array);
        var last = array.Length - 1;
        Apply(GetPageIndex(last, currentIndex), nextButton, prevButton);
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var next = Click(nextButton, 1, race.Token);
        var prev = Click(prevButton, -1, race.Token);
        try
        {
            var step = await await Task.WhenAny(next, prev);
            var index = Math.Min(Math.Max(currentIndex + step, 0), last);
            Apply(GetPageIndex(last, index), nextButton, prevButton);
            return (index, array[index]);
        }
        finally
        {
            race.Cancel();
        }
    }

    /// <summary>(can go forward, can go back) from <paramref name="current"/> with the last index <paramref name="max"/>.</summary>
    public static (bool CanNext, bool CanPrev) GetPageIndex(int max, int current) => (current < max, current > 0);

    /// <summary>One page of enemies on the slots; the slots past it hidden.</summary>
    public void SetVisual(EnemyMasterData?[] enemyCores)
    {
        ArgumentNullException.ThrowIfNull(enemyCores);
        for (var i = 0; i < _enemyVisuals.Length; i++)
        {
            var slot = _enemyVisuals[i];
            if (i < enemyCores.Length && enemyCores[i] is { } enemy)
            {
                slot.Initialize(enemy.Icon, enemy.Name, _localizeStringData?.GetScorePointText(enemy.EndlessDungeonScore) ?? string.Empty);
                slot.Show();
            }
            else
            {
                slot.Hide();
            }
        }
    }

    protected override void OnCloned(Component original)
    {
        _enemyVisuals = [.. _enemyVisuals];
        _waves = [];
        _currentPackedEnemies = [];
        _onChangeShowEnemies = new Subject<TinyUnit>();
        _subscriptions = [];
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        _onChangeShowEnemies.Dispose();
    }

    // The waves' enemies, read from switched-off copies that never wake, and let go at once.
    private static EnemyMasterData?[][] ReadWaves(IReadOnlyList<GameObjectTemplate> waves)
    {
        if (waves.Count == 0)
        {
            return [];
        }

        var scenes = EngineContext.Current.Scenes;
        GameObject holder;
        using (scenes.TargetNewObjectsAt(scenes.PersistentScene))
        {
            holder = new GameObject("EnemyWavePreview");
        }

        holder.SetActive(false);
        try
        {
            var read = new EnemyMasterData?[waves.Count][];
            for (var w = 0; w < read.Length; w++)
            {
                var copy = EngineObject.Instantiate(waves[w], holder.Transform);
                read[w] = copy.GetComponent<EndlessDungeonEnemyGroup>() is { } group ? [.. group.Enemies.Select(static e => e.DataReference)] : [];
            }

            return read;
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }

    private static void Apply((bool CanNext, bool CanPrev) page, Button? nextButton, Button? prevButton)
    {
        SetInteractable(nextButton, page.CanNext);
        SetInteractable(prevButton, page.CanPrev);
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button is not null)
        {
            button.Interactable = value;
        }
    }

    // A click of the button as the step it makes; a button that is missing or goes away never answers.
    private Task<int> Click(Button? button, int step, CancellationToken ct)
    {
        if (button is null)
        {
            var never = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            ct.Register(static state => ((TaskCompletionSource<int>)state!).TrySetCanceled(), never);
            return never.Task;
        }

        return button.OnClick.Select(step, static (_, s) => s).FirstAsync(this, ct).AsTask();
    }

    private EnemyMasterData?[] PageAt(int index) => index < _currentPackedEnemies.Length ? _currentPackedEnemies[index] : [];

    private void ShowLevel(Text? text, int level)
    {
        if (text is not null)
        {
            text.Content = _localizeStringData?.GetCurrentLevelText(level) ?? string.Empty;
        }
    }

    // The wave text's pattern with its {0} replaced by the number, composed in a buffer of the view's own.
    private void ShowWaveNumber(int number)
    {
        if (CurrentWaveText is not { } text)
        {
            return;
        }

        var pattern = (_localizeStringData?.GetWaveNameText() ?? "{0}").AsSpan();
        var buffer = _waveBuffer.AsSpan();
        var written = 0;
        var at = pattern.IndexOf("{0}", StringComparison.Ordinal);
        var head = at < 0 ? pattern : pattern[..at];
        if (head.Length + 12 > buffer.Length)
        {
            text.Content = string.Format(CultureInfo.InvariantCulture, pattern.ToString(), number);
            return;
        }

        head.CopyTo(buffer);
        written += head.Length;
        if (at >= 0)
        {
            number.TryFormat(buffer[written..], out var digits, provider: CultureInfo.InvariantCulture);
            written += digits;
            var tail = pattern[(at + 3)..];
            if (written + tail.Length > buffer.Length)
            {
                text.Content = string.Format(CultureInfo.InvariantCulture, pattern.ToString(), number);
                return;
            }

            tail.CopyTo(buffer[written..]);
            written += tail.Length;
        }

        text.SetText(buffer[..written]);
    }
}
