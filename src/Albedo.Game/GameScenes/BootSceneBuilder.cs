using Albedo.Engine.Scenes;
using GameMechanics;
using GameMechanics.Persistency;
using GameResources;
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
        LudraPoolParentManager.Create();

        var boot = new GameObject("BootManager").AddComponent<BootManager>();
        boot.resourcesManager = ResourcesManager.LoadFromContent(options.ContentRoot, options.ResourcesAhead);
        boot.servicesManager = servicesManager;
        boot.deviceInfo = options.DeviceInfo;
    }
}
