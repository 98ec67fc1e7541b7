using Albedo.Engine.Scenes;
using GameMechanics;
using GameMechanics.View;

namespace GameScenes;

/// <summary>Builds "GameScene": the in-game camera rig, the game view, the player's rotation and the level controller.</summary>
public static class GameSceneBuilder
{
    /// <summary>Room kept for each bar, in pixels of a 1280-high canvas, while the bars themselves do not exist.</summary>
    public const float UNBUILT_BAR_HEIGHT = 96f;

    public static void Build(Scene scene)
    {
        _ = scene;
        // The camera starts disabled; the level controller enables it when the scene takes over.
        // The top and bottom bars are not on screen yet: keep only a margin for them, so the board gets the room.
        InGameMainCamera.Create().SetBarHeights(UNBUILT_BAR_HEIGHT, UNBUILT_BAR_HEIGHT, 1280f);
        new GameObject("GameViewManager").AddComponent<GameViewManager>();
        new GameObject("MouseRotationController").AddComponent<MouseRotationController>();
        new GameObject("GameController").AddComponent<GameController>();
    }
}
