using Platform.Animation;
using Platform.Engine;

namespace App.DevTools;

/// <summary>Steps every enemy of the gallery through its states, each a little after the one before: idle, walk, attack, idle, hit.</summary>
public sealed class EnemyGalleryDirector : Behaviour
{
    /// <summary>Seconds of one round of the states.</summary>
    public const float RoundSecond = 9f;

    private readonly List<Animator> _animators = new();
    private readonly List<int> _steps = new();
    private float _clock;

    public void Add(GameObject enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        if (enemy.GetComponent<Animator>() is { } animator)
        {
            _animators.Add(animator);
            _steps.Add(-1);
        }
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            if (animator.IsDestroyed)
            {
                continue;
            }

            // Each enemy is a fifth of a second behind the one before it.
            var t = ((_clock - (0.2f * i)) % RoundSecond + RoundSecond) % RoundSecond;
            var step = t < 2f ? 0 : t < 4f ? 1 : t < 6f ? 2 : t < 8f ? 3 : 4;
            if (step == _steps[i])
            {
                continue;
            }

            _steps[i] = step;
            animator.SetBool("Move", step == 1);
            if (step == 2)
            {
                animator.SetTrigger("Attack");
            }
            else if (step == 4)
            {
                animator.SetTrigger("Hit");
            }
        }
    }
}
