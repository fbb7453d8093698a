/*
 * Checks that the container, the engine and EngineContext share one Random, and that equal seeds
 * give equal sequences.
 */
using Platform.Engine;
using Platform.Hosting;

namespace Platform.Tests.Injection;

public sealed class RandomSourceTests
{
    [Fact]
    public void The_container_binds_the_engines_one_random_source_seeded_by_the_option()
    {
        using var first = GameHost.Create(o => o.Seed = 42);
        var bound = first.Engine.ProjectContext.Resolve<Random>();
        Assert.Same(first.Engine.Random, bound);
        Assert.Same(bound, EngineContext.Random);
        // ToArray draws the numbers now; left lazy, the query would draw only when compared.
        var draws = Enumerable.Range(0, 5).Select(_ => bound.Next()).ToArray();

        using var second = GameHost.Create(o => o.Seed = 42);
        Assert.Equal(draws, Enumerable.Range(0, 5).Select(_ => second.Engine.Random.Next()));
    }
}
