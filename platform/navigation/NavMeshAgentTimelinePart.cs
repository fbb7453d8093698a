using Platform.Clocks;

namespace Platform.Navigation;

/// <summary>Copies a timeline's scale into a navigation agent's time scale, so that it walks in slow motion with its clock.</summary>
public sealed class NavMeshAgentTimelinePart : ITimelinePart
{
    public NavMeshAgentTimelinePart(NavMeshAgent agent) => Agent = agent ?? throw new ArgumentNullException(nameof(agent));

    public NavMeshAgent Agent { get; }

    public void Apply(float timeScale)
    {
        if (!Agent.IsDestroyed)
        {
            Agent.TimeScale = timeScale;
        }
    }
}
