using System.Numerics;
using Platform.Assets;
using Platform.Engine;

namespace App.DevTools;

/// <summary>Places the sample prefabs in the engine test scene: a stone pillar with a glowing orb above it, read from content.</summary>
public static class TestScenePrefabs
{
    public const string PillarAddress = "prefabs/props/stone_pillar";
    public const string OrbAddress = "prefabs/props/glow_orb";

    public static void Build(SceneBuildContext context)
    {
        Place(context, PillarAddress, new Vector3(-5.4f, 0f, -3f));
        Place(context, OrbAddress, new Vector3(-5.4f, 3.05f, -3f));
    }

    // The copy holds its prefab for as long as it lives; the build's own handle goes at once.
    private static void Place(SceneBuildContext context, string address, Vector3 position)
    {
        using var prefab = context.Engine.Assets.Load<Prefab>(address);
        EngineObject.Instantiate(prefab.Asset).Transform.Position = position;
    }
}
