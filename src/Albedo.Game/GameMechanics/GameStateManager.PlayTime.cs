namespace GameMechanics;

public sealed partial class GameStateManager
{
    // The play time of an attempt is booked from several places (game over, quitting, going to the
    // background); each books only what came since the last booking of the same level start.
    private float _accountedPlayTime;
    private float _accountedStartTime = float.NaN;

    /// <summary>The play time since the last call for this level start, and marks it as booked.</summary>
    public float TakeUnaccountedPlayTime()
    {
        if (StartTime != _accountedStartTime)
        {
            _accountedStartTime = StartTime;
            _accountedPlayTime = 0f;
        }
        float total = GetPlayTime();
        float delta = total - _accountedPlayTime;
        if (!(delta > 0f))
            return 0f;
        _accountedPlayTime = total;
        return delta;
    }
}
