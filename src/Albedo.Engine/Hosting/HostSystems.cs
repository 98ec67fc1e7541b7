namespace Albedo.Engine.Hosting;

/// <summary>The engine services a host steps every frame besides the world's own work.</summary>
internal static class HostSystems
{
    public static void Install(World world)
    {
        _ = world;
    }
}
