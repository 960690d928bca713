using Cubestead.Engine;

namespace Cubestead.Scenes;

/// <summary>Every scene of the game, for the host.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> All() => [StartScene.Definition(), GameScene.Definition()];
}
