namespace DisasterDash.Cloud.Tests;

/// <summary>A clock the test moves by hand, shared by the service and the client.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly Lock _gate = new();

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate)
        {
            return _now;
        }
    }

    public void Advance(TimeSpan by)
    {
        lock (_gate)
        {
            _now += by;
        }
    }

    public long NowMs => GetUtcNow().ToUnixTimeMilliseconds();
}
