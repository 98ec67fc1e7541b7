using Albedo.Engine.Hosting;
using Albedo.Engine.Platform;
using GameScenes;

namespace Albedo.Game.Tests;

/// <summary>
/// A world of its own with a game session on a data folder, for tests of the save record, the preferences
/// and the cipher that need no scenes. Disposing it retires the world, and with it the session.
/// </summary>
public sealed class TestSession : IDisposable
{
    public TestSession(string dataDir, Preferences? preferences = null)
    {
        World = new World(1f / 60f);
        Session = GameSession.Attach(World, dataDir, preferences);
    }

    public World World { get; }

    public GameSession Session { get; }

    public void Dispose() => World.Retire();
}
