using Platform.Engine;

namespace App.Utilities.Animation;

/// <summary>Drives the baked mesh animator on its object, or every one below it, each frame; can give each a random speed.</summary>
public sealed class BakedMeshAnimatorUpdater : Behaviour
{
    public bool UpdateChildren { get; set; }

    public bool RandomizeSpeed { get; set; }

    public float MinSpeedMultiplier { get; set; } = 1f;

    public float MaxSpeedMultiplier { get; set; } = 1f;

    /// <summary>Where the random speeds come from; the shared generator unless set.</summary>
    public Random? Random { get; set; }

    public BakedMeshAnimator? AnimatedMesh { get; private set; }

    public BakedMeshAnimator[] Children { get; private set; } = [];

    protected override void Start()
    {
        if (UpdateChildren)
        {
            Children = GetComponentsInChildren<BakedMeshAnimator>();
            foreach (var child in Children)
            {
                Randomize(child);
            }
        }
        else
        {
            AnimatedMesh = GetComponent<BakedMeshAnimator>();
            Randomize(AnimatedMesh);
        }
    }

    protected override void Update()
    {
        if (!UpdateChildren)
        {
            AnimatedMesh?.Animate();
            return;
        }

        foreach (var child in Children)
        {
            child.Animate();
        }
    }

    private void Randomize(BakedMeshAnimator? animator)
    {
        if (RandomizeSpeed && animator is not null)
        {
            var random = Random ?? System.Random.Shared;
            animator.PlaySpeedMultiplier = MinSpeedMultiplier + ((MaxSpeedMultiplier - MinSpeedMultiplier) * random.NextSingle());
        }
    }
}
