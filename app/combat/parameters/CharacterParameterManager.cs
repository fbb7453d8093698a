using App.Utilities;
using R3;

namespace App.Characters.Parameters;

/// <summary>
/// One character's parameters: a minimum, a base, a maximum made from the base by the decorators in registration order,
/// and the current values that damage, healing, drinks and enchants change. Every change of the current values goes
/// through <see cref="ApplyToCurrentParameter"/>: a change that is blocked or comes after defeat is no error and gives
/// an all-zero difference. Health at or below the minimum is defeat, signalled once until <see cref="RestartProcess"/>.
/// </summary>
/// <remarks>
/// Two re-entrant locks, always taken in this order: the parameter lock (decorators, minimum, base, maximum, both current
/// records) and the token lock (the update token). The streams publish under the parameter lock, so subscribers run
/// inside it and may call back in.
/// </remarks>
public sealed class CharacterParameterManager : IParameterManager, IParameterEffectApplicable, IDisposable
{
    private readonly List<IParameterDecorator> _parameterDecorators;
    private readonly ParameterEffectBlockState _blocker;
    private readonly Subject<CharacterParameter> _onUpdateMaxParameter = new();
    private readonly Lock _updateCurrentParameterLock = new();
    private readonly Subject<CharacterParameter> _updateCurrentParameterSubject = new();
    private readonly Subject<TinyUnit> _healthLowerThanMinSubject = new();
    private readonly Lock _updateCtsLock = new();
    private CharacterParameter _baseParameter;
    private CharacterParameter _maxParameter;
    private CharacterParameter _minParameter;
    private CharacterParameter _actuallyCurrentParameter;
    private CharacterParameter _currentParameter;
    private CancellationTokenSource _updateParameterCts = new();

    /// <summary>A manager that starts full: its maximum from the base through the decorators, its current values at that maximum.</summary>
    public CharacterParameterManager(CharacterParameter minParameter, CharacterParameter baseParameter, IReadOnlyList<IParameterDecorator>? parameterDecorators = null)
    {
        _blocker = GlobalParameterEffectBlocker.Current;
        _minParameter = minParameter;
        _baseParameter = baseParameter;
        _parameterDecorators = parameterDecorators is null ? new List<IParameterDecorator>() : new List<IParameterDecorator>(parameterDecorators);
        ReCalcMaxParameterInternal();
        SetParametersByMaxParameter(true);
    }

    public CharacterParameter BaseParameter => _baseParameter;

    public CharacterParameter MaxParameter => _maxParameter;

    public CharacterParameter MinParameter => _minParameter;

    /// <summary>The current values raised to the minimum: what everyone reads.</summary>
    public CharacterParameter CurrentParameter => _currentParameter;

    public Observable<CharacterParameter> OnUpdateMaxParameter => _onUpdateMaxParameter;

    public Observable<CharacterParameter> OnUpdateCurrentParameter => _updateCurrentParameterSubject;

    /// <summary>One value when health falls to the minimum or below; once, until the manager is restarted.</summary>
    public Observable<TinyUnit> OnHealthLowerThanMin => _healthLowerThanMinSubject;

    /// <summary>Replaces minimum and base; nothing is recalculated or published.</summary>
    public void UpdateMinAndBaseParameter(CharacterParameter minParameter, CharacterParameter baseParameter)
    {
        lock (_updateCurrentParameterLock)
        {
            _minParameter = minParameter;
            _baseParameter = baseParameter;
        }
    }

    /// <summary>Replaces the maximum without the decorators and without publishing.</summary>
    public void OverwriteMaxParameterForce(CharacterParameter maxParameter)
    {
        lock (_updateCurrentParameterLock)
        {
            _maxParameter = maxParameter;
        }
    }

    /// <summary>Every current value to its maximum (with <paramref name="shouldClampMax"/>) or to at least it, health capped.</summary>
    public void SetParametersByMaxParameter(bool shouldClampMax)
    {
        lock (_updateCurrentParameterLock)
        {
            UpdateCurrentParameterTo(_actuallyCurrentParameter.FillUpBy(in _maxParameter, shouldClampMax));
        }
    }

    public void RegisterParameterDecorator(IParameterDecorator decorator)
    {
        ArgumentNullException.ThrowIfNull(decorator);
        lock (_updateCurrentParameterLock)
        {
            _parameterDecorators.Add(decorator);
        }
    }

    public void RegisterParameterDecorators(IReadOnlyList<IParameterDecorator> decorators)
    {
        ArgumentNullException.ThrowIfNull(decorators);
        lock (_updateCurrentParameterLock)
        {
            foreach (var decorator in decorators)
            {
                ArgumentNullException.ThrowIfNull(decorator, nameof(decorators));
                _parameterDecorators.Add(decorator);
            }
        }
    }

    /// <summary>The maximum from the base through the decorators, published; the current values are left alone.</summary>
    public void ReCalcMaxParameter()
    {
        lock (_updateCurrentParameterLock)
        {
            ReCalcMaxParameterInternal();
        }
    }

    /// <summary>The one way the current values change: <paramref name="parameter"/> applied to them by <paramref name="calculateMethodType"/>.</summary>
    /// <param name="parameterDiff">The floored values before, minus after: a loss of health is a positive difference.</param>
    public void ApplyToCurrentParameter(in CharacterParameter parameter, CalculateMethodType calculateMethodType, out CharacterParameter parameterDiff)
    {
        lock (_updateCurrentParameterLock)
        {
            if (_updateParameterCts.IsCancellationRequested || _blocker.IsBlocking)
            {
                parameterDiff = default;
                return;
            }

            // The change acts on the unfloored record, so overkill below the minimum accumulates there.
            var next = ParameterCalculator.Execute(in _actuallyCurrentParameter, in parameter, calculateMethodType);
            var before = _currentParameter;
            UpdateCurrentParameterTo(next);
            parameterDiff = before - _currentParameter;
            if (IsLowerThanMinHealth() && !_blocker.IsBlocking)
            {
                OnLowerThanMinHealth();
            }
        }
    }

    /// <summary>Stores a new current record: health capped at the maximum, the floored copy raised to the minimum and published.</summary>
    public void UpdateCurrentParameterTo(CharacterParameter parameter)
    {
        lock (_updateCurrentParameterLock)
        {
            if (parameter.Health >= _maxParameter.Health)
            {
                parameter = parameter.OverwriteHealth(_maxParameter.Health);
            }

            _actuallyCurrentParameter = parameter;
            _currentParameter = parameter.ClampMin(in _minParameter);
            NotifyUpdateCurrentParameter();
        }
    }

    public void NotifyUpdateCurrentParameter() => _updateCurrentParameterSubject.OnNext(_currentParameter);

    public bool IsLowerThanMinHealth() => _currentParameter.Health <= _minParameter.Health;

    /// <summary>Cancels the update token, so running effects stop and later changes are ignored, then signals defeat.</summary>
    public void OnLowerThanMinHealth()
    {
        lock (_updateCtsLock)
        {
            _updateParameterCts.Cancel();
        }

        _healthLowerThanMinSubject.OnNext(TinyUnit.Default);
    }

    /// <summary>Health to the maximum; with <paramref name="shouldKeepOverflowValue"/> a health above the maximum stays.</summary>
    public void FillUpHealth(bool shouldKeepOverflowValue)
    {
        lock (_updateCurrentParameterLock)
        {
            if (shouldKeepOverflowValue && _currentParameter.Health > _maxParameter.Health)
            {
                return;
            }

            UpdateCurrentParameterTo(_currentParameter.OverwriteHealth(_maxParameter.Health));
        }
    }

    /// <summary>A developer's override: the record stored at once, past the blocker and the update token.</summary>
    public void ParameterForceChangeTo(CharacterParameter parameter) => UpdateCurrentParameterTo(parameter);

    /// <summary>Stops every running effect and ignores changes until <see cref="RestartProcess"/>.</summary>
    public void StopProcess()
    {
        lock (_updateCtsLock)
        {
            _updateParameterCts.Cancel();
        }
    }

    /// <summary>A new update token, so changes count again; it restores no values.</summary>
    public void RestartProcess()
    {
        lock (_updateCtsLock)
        {
            // The old source stays with the effects that chose its token; it is not disposed under them.
            _updateParameterCts = new CancellationTokenSource();
        }
    }

    /// <summary>
    /// Runs every effect at once against this manager, on the update token (linked with <paramref name="externalCancellationToken"/>
    /// when one is given). Apply-first effects make their first change before this returns. Yields whether the run's
    /// token was cancelled by the end.
    /// </summary>
    public ValueTask<bool> WaitApplyEffects(ParameterEffect[] parameterEffects, CancellationToken externalCancellationToken = default, OnUpdateParameter? onUpdateParameter = null)
    {
        ArgumentNullException.ThrowIfNull(parameterEffects);
        var source = _updateParameterCts;
        CancellationTokenSource? owned = null;
        if (externalCancellationToken.CanBeCanceled)
        {
            source = owned = CancellationTokenSource.CreateLinkedTokenSource(source.Token, externalCancellationToken);
        }

        switch (parameterEffects.Length)
        {
            case 0:
                var cancelled = source.IsCancellationRequested;
                owned?.Dispose();
                return ValueTask.FromResult(cancelled);
            case 1:
                var run = ParameterEffectRun.Start(parameterEffects[0], this, source.Token, onUpdateParameter, source, owned, null);
                return new ValueTask<bool>(run, run.Version);
            default:
                var group = ParameterEffectRunGroup.Start(parameterEffects, this, source.Token, onUpdateParameter, source, owned);
                return new ValueTask<bool>(group, group.Version);
        }
    }

    public void Dispose()
    {
        _updateParameterCts.Dispose();
        _updateCurrentParameterSubject.Dispose();
        _healthLowerThanMinSubject.Dispose();
        _onUpdateMaxParameter.Dispose();
    }

    private void ReCalcMaxParameterInternal()
    {
        _maxParameter = _parameterDecorators.DecorateAll(_baseParameter);
        _onUpdateMaxParameter.OnNext(_maxParameter);
    }
}
