/*
 * Gathers faults in the standby's content into one text. FindProblem goes from the item list and
 * default status through cloaks, shields, magics and abilities, then awaits the partner list. Each
 * step appends its lines to one shared StringBuilder and lets the next step run, so one call can
 * report several independent faults. The partner step also builds a copy of each character whose
 * data passes, so it needs a current engine. Nothing found is kept between calls.
 */
using System.Text;
using App.EndlessDungeon.Standbys.Items;
using App.EndlessDungeon.Standbys.Loadouts;
using App.EndlessDungeon.Standbys.Partners;
using App.Enemies;
using App.Magics;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.UltimateAbilities;
using App.Utilities.AddressableExtensions;
using Platform.Assets;
using Platform.Engine;

namespace App.EndlessDungeon.Standbys;

/// <summary>
/// What the standby needs of the content before a run uses it: item sets that fill their offers from items the
/// database has, at least three partners whose characters are partners, the run cloaks 20 to 22 and the shields 10
/// to 15, the charge magics 1 to 6 and skill magics 10 to 16 it draws, and a default loadout of magics and an ability
/// that exist.
/// </summary>
public sealed class EndlessDungeonStandbyContentCheck
{
    private readonly EndlessDungeonItemList _itemList;
    private readonly EndlessDungeonPlayerDefaultStatus _defaultStatus;
    /// <summary>
    /// Held as a reference; CheckPartners loads the list and releases it again within one call.
    /// </summary>
    private readonly ComponentReference<EndlessDungeonPartnerList> _partnerList;
    private readonly EquipmentDatabase _equipment;
    private readonly MagicDatabase _magics;
    private readonly UltimateAbilityDatabase _ultimates;
    /// <summary>
    /// Needed only for partners whose character is named by PartnerTemplate instead of given as
    /// CharacterTemplate.
    /// </summary>
    private readonly AssetDatabase _assets;

    public EndlessDungeonStandbyContentCheck(
        EndlessDungeonItemList itemList,
        EndlessDungeonPlayerDefaultStatus defaultStatus,
        ComponentReference<EndlessDungeonPartnerList> partnerList,
        EquipmentDatabase equipment,
        MagicDatabase magics,
        UltimateAbilityDatabase ultimates,
        AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(itemList);
        ArgumentNullException.ThrowIfNull(defaultStatus);
        ArgumentNullException.ThrowIfNull(partnerList);
        ArgumentNullException.ThrowIfNull(equipment);
        ArgumentNullException.ThrowIfNull(magics);
        ArgumentNullException.ThrowIfNull(ultimates);
        ArgumentNullException.ThrowIfNull(assets);
        _itemList = itemList;
        _defaultStatus = defaultStatus;
        _partnerList = partnerList;
        _equipment = equipment;
        _magics = magics;
        _ultimates = ultimates;
        _assets = assets;
    }

    /// <summary>Every problem found, one line each, naming the file; none when a run's standbys can be played.</summary>
    public async ValueTask<string?> FindProblem()
    {
        var problems = new StringBuilder();
        if (_itemList.FindProblem() is { } items)
        {
            problems.AppendLine($"{EndlessDungeonItemList.Address}: {items}.");
        }

        // The loader accepts this file without a check of its own, so its ids are first held
        // against the magic and ability databases here.
        if (_defaultStatus.FindProblem(_magics, _ultimates) is { } status)
        {
            problems.AppendLine($"{EndlessDungeonPlayerDefaultStatus.Address}: {status}.");
        }

        // Relies on the cloak ids being consecutive: 20 to 22 gives three lookups. The type test
        // fails for a missing id as well as for another kind of record, so both give the same
        // line.
        for (var id = EndlessDungeonPlayerEquipmentManager.CloakLevel1Id; id <= EndlessDungeonPlayerEquipmentManager.CloakLevel3Id; id++)
        {
            if (_equipment.GetEquipmentById(id) is not CloakMasterData)
            {
                problems.AppendLine($"{EquipmentDatabase.Address}: the run cloak {id} is not a cloak record.");
            }
        }

        // Goes over the enum, so a newly added shield type is checked too and needs an id pair
        // from GetEquipmentIdSet.
        foreach (var kind in Enum.GetValues<ShieldType>())
        {
            var (plain, customised) = kind.GetEquipmentIdSet();
            foreach (var id in (ReadOnlySpan<int>)[plain, customised])
            {
                // Being a shield is not enough: an id that leads to a shield of another type is
                // reported as well, as is one that leads to nothing.
                if (_equipment.GetEquipmentById(id) is not ShieldMasterData shield || shield.ShieldType != kind)
                {
                    problems.AppendLine($"{EquipmentDatabase.Address}: the {kind} shield {id} is not a {kind} shield record.");
                }
            }
        }

        // Both bounds are included: 1 to 6 makes six lookups and 10 to 16 seven, while 7 to 9,
        // outside both ranges, are not looked up.
        CheckMagics(EndlessDungeonPlayerMagicManager.MinChargeMagicId, EndlessDungeonPlayerMagicManager.MaxChargeMagicId, "charge", problems);
        CheckMagics(EndlessDungeonPlayerMagicManager.MinSkillMagicId, EndlessDungeonPlayerMagicManager.MaxSkillMagicId, "skill", problems);
        if (_ultimates.Contents.Count == 0)
        {
            problems.AppendLine($"{UltimateAbilityDatabase.Address}: no ultimate ability to draw.");
        }

        await CheckPartners(problems);
        // Null, not an empty text, means no problem. TrimEnd drops the line break that AppendLine
        // leaves after the last entry.
        return problems.Length == 0 ? null : problems.ToString().TrimEnd();
    }

    private void CheckMagics(int from, int to, string kind, StringBuilder problems)
    {
        for (var id = from; id <= to; id++)
        {
            if (_magics.GetItemById(id) is null)
            {
                problems.AppendLine($"{MagicDatabase.Address}: the {kind} magic {id} that a standby may draw is missing.");
            }
        }
    }

    private async ValueTask CheckPartners(StringBuilder problems)
    {
        ComponentHandle<EndlessDungeonPartnerList> handle;
        try
        {
            // Only the three exception types caught below become a problem line; any other reaches
            // the caller. The catch returns, so the handle is set whenever the code after it runs.
            handle = await _partnerList.CreateHandleTask(CancellationToken.None);
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or InvalidOperationException)
        {
            problems.AppendLine($"{EndlessDungeonPartnerList.Address}: the partner list does not load: {e.Message}");
            return;
        }

        // The partners are read from the loaded instance, so the handle stays open through the
        // loop; the early return releases it too.
        using (handle)
        {
            if (handle.Instance is not { } list)
            {
                problems.AppendLine($"{EndlessDungeonPartnerList.Address}: its root has no {nameof(EndlessDungeonPartnerList)}.");
                return;
            }

            // Too few partners does not end the check: with two in the list, this line is added
            // and both are still examined.
            if (list.Partners.Count < EndlessDungeonPartnerList.OfferCount)
            {
                problems.AppendLine($"{EndlessDungeonPartnerList.Address}: {list.Partners.Count} partner(s); an offer needs {EndlessDungeonPartnerList.OfferCount}.");
            }

            foreach (var partner in list.Partners)
            {
                // The partner's own data goes first because CharacterProblem relies on it having
                // passed. The else also limits each partner to one line.
                if (partner.FindProblem() is { } problem)
                {
                    problems.AppendLine($"{EndlessDungeonPartnerList.Address}: {partner}: {problem}.");
                }
                else if (CharacterProblem(partner) is { } character)
                {
                    problems.AppendLine($"{EndlessDungeonPartnerList.Address}: {partner}: {character}.");
                }
            }
        }
    }

    // The character is looked at under a switched-off holder, where it never wakes.
    private string? CharacterProblem(EndlessDungeonPartnerData partner)
    {
        var scenes = EngineContext.Current.Scenes;
        GameObject holder;
        // The scope covers only the holder's creation; the copies get their place by being
        // parented to it.
        using (scenes.TargetNewObjectsAt(scenes.PersistentScene))
        {
            holder = new GameObject("EndlessDungeonPartnerCheck");
        }

        // Must come before either Instantiate, since a copy made under an active holder would wake
        // at once.
        holder.SetActive(false);
        try
        {
            GameObject copy;
            // A directly given template wins; PartnerTemplate is read only without one, and its
            // null-forgiving mark leans on the earlier FindProblem call.
            if (partner.CharacterTemplate is { } template)
            {
                copy = EngineObject.Instantiate(template, holder.Transform);
            }
            else
            {
                using var prefab = _assets.Load<Prefab>(partner.PartnerTemplate!);
                copy = EngineObject.Instantiate(prefab.Asset, holder.Transform);
            }

            // The arms are tried in order and only the first match is told: an enemy character
            // that also lacks master data is reported just as an enemy.
            return copy.GetComponent<EnemyCore>() switch
            {
                null => $"its character has no {nameof(EnemyCore)} on its root",
                { AttackerType: not EnemyCore.EnemyAttackerType.Partner } => "its character fights as an enemy, not as a partner",
                { DataReference: null } => "its character has no master data",
                _ => null,
            };
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException)
        {
            return $"its character does not load: {e.Message}";
        }
        finally
        {
            // Runs on success and failure alike and takes the copy along with its parent, so no
            // holder is left behind in the persistent scene.
            EngineObject.DestroyImmediate(holder);
        }
    }
}
