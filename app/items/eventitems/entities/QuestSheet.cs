using App.Localizations;
using App.Systems;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace App.Items.EventItems.Entities;

/// <summary>
/// The quest sheet a story scene hands over: not grabbable until a moment waits for it; the first grab takes it out of
/// its holder and shows its face in the player's language (Japanese, or English for every other language).
/// </summary>
public sealed class QuestSheet : BaseGrabbableEventItem, IPrefabComponent<QuestSheet>
{
    private Collider? _ownCollider;
    private MeshRenderer? _sheetRenderer;
    private MeshRenderer? _attentionRenderer;
    private Material? _jpMaterial;
    private Material? _enMaterial;
    private Subject<TinyUnit> _grabSubject = new();
    private bool _isUsed;
    private Transform? _transform;

    /// <summary>True from the first grab on.</summary>
    public bool IsUsed => _isUsed;

    /// <summary>Once, at the first grab.</summary>
    public Observable<TinyUnit> OnTake => _grabSubject;

    public static void DescribePrefabFields(PrefabFields<QuestSheet> fields) => DescribeEventItemFields(fields)
        .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v)
        .Reference<MeshRenderer>("sheetRenderer", static (c, v) => c._sheetRenderer = v)
        .Reference<MeshRenderer>("attentionRenderer", static (c, v) => c._attentionRenderer = v)
        .Material("jpMaterial", static (c, v) => c._jpMaterial = v)
        .Material("enMaterial", static (c, v) => c._enMaterial = v);

    /// <summary>Puts the sheet in <paramref name="parentTransform"/>'s hold: at its origin, unturned, at unit scale.</summary>
    public void UpdateParentBy(Transform parentTransform)
    {
        TakeWaits.PlaceIn(_transform ??= Transform, parentTransform);
    }

    /// <summary>
    /// Offers the sheet until a hand takes it; a sheet taken already ends the wait at once. Cancelled, the sheet can no
    /// longer be grabbed; the wait ends without an error either way.
    /// </summary>
    public async ValueTask WaitTake(CancellationToken token)
    {
        GrabbableObject.UpdateCanGrabStatus(true);
        if (_isUsed)
        {
            return;
        }

        await TakeWaits.WaitGrabSignal(GrabbableObject, _grabSubject, token);
    }

    /// <summary>The sheet's face in the player's language, shown with the sheet.</summary>
    public void ShowAttention()
    {
        if (_attentionRenderer is { } attention)
        {
            var material = GameMaster.Instance.CurrentLocale == LocaleType.Japanese ? _jpMaterial : _enMaterial;
            if (material is not null)
            {
                attention.SharedMaterial = material;
            }

            attention.Enabled = true;
        }

        if (_sheetRenderer is { } sheet)
        {
            sheet.Enabled = true;
        }
    }

    public void HideAttention()
    {
        if (_sheetRenderer is { } sheet)
        {
            sheet.Enabled = false;
        }

        if (_attentionRenderer is { } attention)
        {
            attention.Enabled = false;
        }
    }

    protected override void Start()
    {
        _transform = Transform;
        GrabbableObject.UpdateCanGrabStatus(false);
    }

    protected override void OnGrab()
    {
        if (_isUsed)
        {
            return;
        }

        if (_ownCollider is { } collider)
        {
            collider.Enabled = false;
        }

        ShowAttention();
        _isUsed = true;
        TakeWaits.TakeOut(_transform ??= Transform);
        _grabSubject.OnNext(TinyUnit.Default);
    }

    protected override void OnUnGrab()
    {
        if (GrabbableObject.CanUnGrabBySelf)
        {
            return;
        }

        if (_ownCollider is { } collider)
        {
            collider.Enabled = true;
        }

        HideAttention();
    }

    protected override void OnDestroy()
    {
        _grabSubject.Dispose();
        base.OnDestroy();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _grabSubject = new Subject<TinyUnit>();
    }
}
