using Albedo.Engine.Input;

namespace Albedo.Engine.Hosting;

/// <summary>
/// The game without a window, for tests: a world stepped at a fixed 1/60 s, a backend that draws nothing,
/// and input played from a script (<see cref="Input"/>, or <see cref="Pointer"/> to aim at scene objects).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FixedStep = 1f / 60f;

    private readonly HeadlessBackend _backend;

    /// <param name="safeArea">Borders of a phone-shaped screen (notch, rounded corners); none by default.</param>
    public HeadlessHost(int width = 720, int height = 1280, Rendering.SafeAreaInsets? safeArea = null)
    {
        World = new World(FixedStep);
        _backend = new HeadlessBackend();
        Host = new GameHost(_backend, World);
        Host.Open(width, height, "Albedo (headless)");
        if (safeArea is { } insets)
            World.Screen.SafeAreaInsets = insets;
        Pointer = new ScriptedPointer(World, _backend.Script);
    }

    public World World { get; }

    public GameHost Host { get; }

    public ScriptedInput Input => _backend.Script;

    public ScriptedPointer Pointer { get; }

    /// <summary>Builds a scene with <paramref name="builder"/> under <paramref name="name"/> and loads it alone.</summary>
    public HeadlessHost LoadScene(string name, Action<Scenes.Scene> builder)
    {
        World.Scenes.Register(name, builder);
        World.Scenes.LoadScene(name);
        return this;
    }

    /// <summary>Resizes the screen as a window resize would; the layouts follow on the next frame.</summary>
    public void Resize(int width, int height) => World.Screen.SetSize(width, height);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Host.RunFrame();
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame). False when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Host.RunFrame();
        }
        return condition();
    }

    /// <summary>Steps until every queued input step has been played, plus one frame for it to be seen.</summary>
    public void StepInput(int maxFrames = 600)
    {
        StepUntil(() => Input.Pending == 0, maxFrames);
        Step();
    }

    public void Dispose() => Host.Dispose();
}
