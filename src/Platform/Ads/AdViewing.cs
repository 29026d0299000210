namespace DisasterDash.Platform.Ads;

/// <summary>
/// One showing of a video, as the display reports it: completed at most once (the reward), closed at most
/// once (the end of the showing). A close before the end earns nothing.
/// </summary>
public sealed class AdViewing
{
    private readonly Action _completed;
    private readonly Action<bool> _closed;
    private int _isComplete;
    private int _isClosed;

    internal AdViewing(AdCreative creative, Action completed, Action<bool> closed)
    {
        Creative = creative;
        _completed = completed;
        _closed = closed;
    }

    public AdCreative Creative { get; }

    public bool IsComplete => Volatile.Read(ref _isComplete) == 1;

    public bool IsClosed => Volatile.Read(ref _isClosed) == 1;

    /// <summary>The video ran to its end; the reward is earned (once, and never after a close).</summary>
    public void Complete()
    {
        if (IsClosed || Interlocked.Exchange(ref _isComplete, 1) == 1)
            return;
        _completed();
    }

    /// <summary>The player closed the video (or it closed itself after its end).</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _isClosed, 1) == 1)
            return;
        _closed(IsComplete);
    }
}
