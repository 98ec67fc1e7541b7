namespace GameData;

/// <summary>
/// What the save file went through that the player should hear about: writes that keep failing (progress is not
/// being kept) and an unreadable save moved aside at boot. Each is kept until a screen takes it, so one raised
/// before any screen exists is still told, and told once.
/// </summary>
public sealed class SaveFileNotices
{
    /// <summary>Why the save could not be written, and the folder it should have gone to.</summary>
    public readonly record struct WriteFailure(string Reason, string Folder);

    private WriteFailure? _untoldWriteFailure;
    private string? _untoldKeptSave;

    /// <summary>The first failed write after a good one (or since boot); the writes go on being tried.</summary>
    public event Action<WriteFailure>? WriteFailed;

    /// <summary>An unreadable save was moved aside; the argument is the path it was kept at.</summary>
    public event Action<string>? UnreadableSaveKept;

    /// <summary>The failure writes are in now, or null while they succeed.</summary>
    public WriteFailure? FailingWrites { get; private set; }

    /// <summary>Where the last unreadable save was kept, if one was moved aside in this session.</summary>
    public string? KeptUnreadableSave { get; private set; }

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

    internal void ReportUnreadableSaveKept(string keptPath)
    {
        KeptUnreadableSave = keptPath;
        _untoldKeptSave = keptPath;
        UnreadableSaveKept?.Invoke(keptPath);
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

    /// <summary>The path of a kept unreadable save if nobody has told it yet; taking it marks it told.</summary>
    public bool TakeUntoldKeptSave(out string keptPath)
    {
        keptPath = _untoldKeptSave ?? "";
        if (_untoldKeptSave is null)
            return false;
        _untoldKeptSave = null;
        return true;
    }
}
