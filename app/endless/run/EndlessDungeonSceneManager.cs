using App.Dungeons;

namespace App.Scenes.EndlessDungeon.GameManagers;

/// <summary>A stage scene's manager: as an area's, the route's music and sub-scenes, a frame, the active scene, then the scene is ready.</summary>
public sealed class EndlessDungeonSceneManager : DungeonSceneManager;
