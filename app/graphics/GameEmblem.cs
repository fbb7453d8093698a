using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Graphics;

/// <summary>
/// The game's emblem, shown on the boot screens and over the title: the gauntlet's crystal turning slowly in two
/// golden rings, glowing under bloom. It can fade with a canvas group, so it comes and goes with the screen it sits on.
/// </summary>
public sealed class GameEmblem : Behaviour
{
    private static readonly Color CrystalColor = new(0.35f, 0.6f, 0.8f);
    private static readonly Color CrystalGlow = new(0.12f, 0.5f, 0.8f);
    private static readonly Color GoldColor = new(0.9f, 0.66f, 0.3f);
    private static readonly Color GoldGlow = new(0.55f, 0.32f, 0.08f);

    private readonly Material _crystal = new() { Name = "Emblem crystal", Color = CrystalColor, EmissionColor = CrystalGlow, FlatShading = true };
    private readonly Material _gold = new() { Name = "Emblem gold", Color = GoldColor, EmissionColor = GoldGlow, FlatShading = true };
    private Transform? _core;
    private Transform[] _rings = [];
    private Quaternion[] _tilts = [];
    private float _time;
    private float _shownAlpha = 1f;

    /// <summary>The group whose alpha the emblem follows; none keeps it fully shown.</summary>
    public CanvasGroup? FadeWith { get; set; }

    /// <summary>Makes the emblem under <paramref name="parent"/>, centred at <paramref name="localPosition"/>, about 2.4 units tall at scale 1.</summary>
    public static GameEmblem Build(Transform parent, Vector3 localPosition, float scale)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = new GameObject("Emblem", parent);
        root.Transform.LocalPosition = localPosition;
        root.Transform.LocalScale = new Vector3(scale);
        var emblem = root.AddComponent<GameEmblem>();
        emblem._core = Piece(root, "Crystal", LowPolyMeshes.Crystal(6, 2.4f, 0.55f), emblem._crystal, Vector3.Zero);
        emblem._rings =
        [
            Piece(root, "Outer ring", LowPolyMeshes.Ring(1.35f, 0.12f, 36, 6), emblem._gold, new Vector3(72f, 0f, 18f)),
            Piece(root, "Inner ring", LowPolyMeshes.Ring(1.05f, 0.08f, 30, 5), emblem._gold, new Vector3(104f, 0f, -26f)),
        ];
        return emblem;
    }

    protected override void Start() => _tilts = [.. _rings.Select(r => r.LocalRotation)];

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (_core is { } core)
        {
            core.LocalEulerAngles = new Vector3(0f, _time * 24f, 0f);
            core.LocalPosition = new Vector3(0f, MathF.Sin(_time * 0.9f) * 0.12f, 0f);
        }

        for (var i = 0; i < _tilts.Length; i++)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _time * (i % 2 == 0 ? -0.26f : 0.37f));
            _rings[i].LocalRotation = Quaternion.Concatenate(spin, _tilts[i]);
        }
    }

    protected override void LateUpdate()
    {
        var alpha = FadeWith is { } group ? Math.Clamp(group.Alpha, 0f, 1f) : 1f;
        if (alpha == _shownAlpha)
        {
            return;
        }

        _shownAlpha = alpha;
        _crystal.Color = CrystalColor with { A = alpha };
        _crystal.EmissionColor = CrystalGlow * alpha;
        _gold.Color = GoldColor with { A = alpha };
        _gold.EmissionColor = GoldGlow * alpha;
    }

    private static Transform Piece(GameObject root, string name, Mesh mesh, Material material, Vector3 tilt)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalEulerAngles = tilt;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        return go.Transform;
    }
}
