using Albedo.Engine.Scenes;
using GameMechanics;
using GameMechanics.View;

namespace GameScenes;

/// <summary>Builds "GameScene": the in-game camera rig, the game view, the player's rotation and the level controller.</summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        _ = scene;
        // The camera starts disabled; the level controller enables it when the scene takes over.
        InGameMainCamera.Create();
        new GameObject("GameViewManager").AddComponent<GameViewManager>();
        new GameObject("MouseRotationController").AddComponent<MouseRotationController>();
        new GameObject("GameController").AddComponent<GameController>();
    }
}
