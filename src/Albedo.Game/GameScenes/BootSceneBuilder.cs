using Albedo.Engine.Scenes;
using GameMechanics;
using GameMechanics.Persistency;
using GameResources;
using GameLocalization;
using TarnwickEngine.Localization;
using TarnwickEngine.UI;

namespace GameScenes;

/// <summary>Builds "BootScene": the services object that survives every scene, and the boot manager.</summary>
public static class BootSceneBuilder
{
    public static void Build(Scene scene, GameStartOptions options)
    {
        _ = scene;
        var services = new GameObject("ServicesManager");
        var servicesManager = services.AddComponent<ServicesManager>();
        services.AddComponent<PersistentObjectsManager>();
        services.AddComponent<EventSystemManager>();
        // One drag-to-turn for the whole run: the board of a level and the menu's logo each take it in turn.
        services.AddComponent<MouseRotationController>();
        // The analytics and the crash reports, for the whole run.
        services.AddComponent<GameNetworking.FireBaseManager>();
        services.AddComponent<GameNetworking.AnalyticsManager>();
        services.AddComponent<GameNetworking.CrashlyticsManager>();
        // The storage account and the cloud copy, for the whole run.
        services.AddComponent<GameNetworking.AuthenticationManager>();
        services.AddComponent<GameNetworking.FirebaseStorageManager>();
        var audio = services.AddComponent<GameAudio.AudioManager>();
        services.AddComponent<GameMonetization.AdManager>();
        if (options.ContentRoot is { } contentRoot)
            audio.AudioFolder = Path.Combine(contentRoot, "audio");
        LudraPoolParentManager.Create();
        GameUI.CanvasBackground.Build();
        GameUI.UIBackgroundParticleSystem.Build();
        GameUI.GameStartTargetBannerManager.Build();
        // The keys' focus over every screen and popup, for the whole run.
        GameUI.KeyboardFocusNavigator.Build();
        GameUI.GatchaBoxBuilder.Build();

        var resources = ResourcesManager.LoadFromContent(options.ContentRoot, options.ResourcesAhead);
        var localization = services.AddComponent<LudraLocalizationManager>();
        localization._localizationData = resources.m_localizationData;
        if (options.Language is { } language)
        {
            localization.StartLanguage = resources.m_localizationData.FindByTag(language);
            if (localization.StartLanguage is null)
                Albedo.Engine.Diagnostics.Log.Error("BootSceneBuilder.Build", $"The language \"{language}\" has no texts; the player's or the device's language is used.");
        }
        var session = GameSession.Require("BootSceneBuilder.Build");
        LudraLocalizationManager.Install(session);
        session.Boot.StartAsReturningPlayer = options.TutorialDone;
        session.Boot.LocalizationInitialized = static () => LocalizationManager.Instance?.Initialized == true;

        var boot = new GameObject("BootManager").AddComponent<BootManager>();
        boot.resourcesManager = resources;
        boot.servicesManager = servicesManager;
        boot.deviceInfo = options.DeviceInfo;
    }
}
