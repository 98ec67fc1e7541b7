namespace GameData;

/// <summary>
/// What the save file went through that the player should hear about: writes that keep failing (progress is not
/// being kept). It is kept until a screen takes it, so one raised before any screen exists is still told, and
/// told once.
/// </summary>
public sealed class SaveFileNotices
{
    /// <summary>Why the save could not be written, and the folder it should have gone to.</summary>
    public readonly record struct WriteFailure(string Reason, string Folder);

    private WriteFailure? _untoldWriteFailure;

    /// <summary>The first failed write after a good one (or since boot); the writes go on being tried.</summary>
    public event Action<WriteFailure>? WriteFailed;

    /// <summary>The failure writes are in now, or null while they succeed.</summary>
    public WriteFailure? FailingWrites { get; private set; }

    internal void ReportWriteFailed(string reason, string folder)
    {
        if (FailingWrites is not null)
            return;
        var failure = new WriteFailure(reason, folder);
        FailingWrites = failure;
        _untoldWriteFailure = failure;
        WriteFailed?.Invoke(failure);
    }

    internal void ReportWriteSucceeded()
    {
        FailingWrites = null;
        // Told or not, a failure that is over is no news.
        _untoldWriteFailure = null;
    }

    /// <summary>The failure of the writes if nobody has told it yet; taking it marks it told.</summary>
    public bool TakeUntoldWriteFailure(out WriteFailure failure)
    {
        failure = _untoldWriteFailure.GetValueOrDefault();
        if (_untoldWriteFailure is null)
            return false;
        _untoldWriteFailure = null;
        return true;
    }
}
