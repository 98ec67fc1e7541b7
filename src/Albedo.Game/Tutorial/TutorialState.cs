namespace Ludra.Tutorial;

/// <summary>
/// What one game knows of its lesson, kept on the session: whether it runs, how far the coloured cube's
/// introduction went (<see cref="Step"/>) and which step of the script runs now.
/// </summary>
public sealed class TutorialState
{
    /// <summary>From boot (lesson not finished) until the lesson hands over to the first real level.</summary>
    public bool InTutorial { get; internal set; }

    /// <summary>0 until the first coloured cube has been introduced, then 1.</summary>
    public int Step { get; internal set; }

    /// <summary>The step of the script running now (1 to 32), 0 before the script starts.</summary>
    public int ScriptStep { get; internal set; }

    /// <summary>Heard with each step's number as it starts, in order.</summary>
    public event Action<int>? StepStarted;

    internal void EnterStep(int step)
    {
        ScriptStep = step;
        StepStarted?.Invoke(step);
    }
}
