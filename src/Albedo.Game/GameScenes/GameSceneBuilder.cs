using Albedo.Engine.Scenes;
using GameMechanics;
using GameMechanics.View;

namespace GameScenes;

/// <summary>Builds "GameScene": the in-game camera rig, the game view, the player's rotation, the bars, the result popup, the notifications and the level controller.</summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        _ = scene;
        // The camera starts disabled; the level controller enables it when the scene takes over.
        // The bars tell the camera how much room they take, so the board stays between them.
        var camera = InGameMainCamera.Create();
        GameUI.GameBarsBuilder.Build(camera);
        // The result of a won level shows over the board and the bars.
        GameUI.GameOverPopupBuilder.Build();
        // Notifications slide in over everything, the result popup included.
        GameUI.InGameNotificationsBuilder.Build();
        // The lesson of a first launch: over the board and the result popup, under the notifications.
        Ludra.Tutorial.TutorialBuilder.Build();
        // When no level can be played at all, the screen says so rather than staying empty.
        GameUI.NoPlayableLevelNotice.Build();
        new GameObject("GameViewManager").AddComponent<GameViewManager>();
        new GameObject("GameController").AddComponent<GameController>();
    }
}
