namespace KiruGames.AppRating;

/// <summary>An asynchronous operation of the platform's in-app review interface; a routine waits on it.</summary>
public sealed class ReviewOperation : CustomYieldInstruction
{
    /// <summary>Whether the operation has ended.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why it failed; null when it succeeded or is still running.</summary>
    public string? Error { get; private set; }

    /// <summary>The review info a successful request yields.</summary>
    public object? Result { get; private set; }

    /// <inheritdoc/>
    public override bool KeepWaiting => !IsDone;

    /// <summary>Ends the operation with success and an optional result.</summary>
    public void Succeed(object? result = null)
    {
        Result = result;
        IsDone = true;
    }

    /// <summary>Ends the operation with an error.</summary>
    public void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}
