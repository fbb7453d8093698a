using App.Systems.Audio;
using App.Utilities;
using Platform.Assets;
using Platform.Audio;

namespace App.Magics.Entities;

/// <summary>
/// The charge side of the placed and thrown magics: their level is the authored record itself, checked at
/// initialisation, where the family's cue sheet is loaded and level 0 is set up; the charge look hides at release
/// unless the family hides it later.
/// </summary>
public abstract class ChargeLevelMagicController<TRecord> : BaseChargeLevelMagic<TRecord>
    where TRecord : ChargeLevelRecord
{
    private TRecord[] _levelRecords = [];

    public override int ChargeLevelCount => _levelRecords.Length;

    /// <summary>The sheet loaded at initialisation.</summary>
    protected abstract CueSheet ChargeCueSheet { get; }

    protected override bool HidesChargeEffectAtRelease => true;

    public override TRecord GetChargeLevelInfo(int chargeLevel) => _levelRecords[chargeLevel];

    /// <summary>Why the levels cannot be charged, or null.</summary>
    public override string? FindLevelProblem()
    {
        for (var i = 0; i < _levelRecords.Length; i++)
        {
            if (_levelRecords[i] is null)
            {
                return $"The magic on '{Name}': chargeLevelInfos[{i}] is empty.";
            }
        }

        return ChargeLevelRecords.FindProblem($"The magic on '{Name}'", _levelRecords);
    }

    /// <summary>The levels, in charge order.</summary>
    protected void SetLevelRecords(TRecord[] records)
    {
        ArgumentNullException.ThrowIfNull(records);
        _levelRecords = records;
    }

    /// <summary>The fields every charged magic's prefab entry writes, besides its levels.</summary>
    protected static PrefabFields<T> DescribeChargeFields<T>(PrefabFields<T> fields)
        where T : ChargeLevelMagicController<TRecord>
    {
        ArgumentNullException.ThrowIfNull(fields);
        return fields
            .Reference<MagicChargeEffectController>("chargeEffectController", static (c, v) => c.ChargeEffectController = v)
            .Reference<AudioSource>("criAtomSource", static (c, v) => c.CriAtomSource = v)
            .String("bhapticsEventID", static (c, v) => c.BhapticsEventID = new BhapticsEventID(v));
    }

    /// <summary>The cues of the charge's start, after the bank is taken and before level 0 is set up.</summary>
    protected abstract void OnChargeStarted();

    protected override void OnInitialized()
    {
        ThrowIfLevelsUnusable();

        Acb = CueSheetLoader.For(Engine).GetAcbFor(ChargeCueSheet);
        OnChargeStarted();
        UpdateChargeLevelTo(CurrentChargeLevel);
    }
}
