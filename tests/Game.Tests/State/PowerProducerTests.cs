/*
 * Drives a PowerProducer with a manual clock and an in-memory preference store, and checks the
 * units and the timer it leaves in the store. A test first stores units and, where needed, a
 * timer, then calls AddMeter, whose engine step makes the first check. Run then plays time
 * forward, moving the clock and the engine together. The last tests call the static methods, which
 * need only the store or two points in time.
 */
using System.Globalization;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Storage;
using DisasterDash.Platform.Timing;

namespace DisasterDash.Game.Tests.State;

/// <summary>The power meter's recharge under the injected clock: what a check gains, where the timer goes.</summary>
public sealed class PowerProducerTests
{
    /// <summary>
    /// A quarter second is exact in binary, so the steps in Run add up without drift: 12 minutes
    /// are 2880 steps.
    /// </summary>
    private const float Step = 0.25f;
    private static readonly DateTime Start = new(2031, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    private readonly ManualClock _clock = new(Start);
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly Engine _engine;

    /// <summary>
    /// The engine shares _clock with the tests, so advancing it is what the meter sees as time
    /// passing. Rethrowing lets an exception inside a component fail the test.
    /// </summary>
    public PowerProducerTests() => _engine = new Engine(1, new HeadlessHost(), _clock) { RethrowExceptions = true };

    /// <summary>
    /// Store the units and the timer before calling this: the step at the end already runs a check,
    /// which may change both.
    /// </summary>
    private PowerProducer AddMeter(int rechargeTime = 300)
    {
        var holder = new GameObject(_engine, "power");
        PowerProducer meter = holder.AddComponent<PowerProducer>(p =>
        {
            p.rechargeTime = rechargeTime;
            p.preferences = _prefs;
        });
        // A step of zero length starts the component and its first check without moving the clock,
        // so the timer can be compared with Start exactly.
        _engine.Step(0f);
        return meter;
    }

    // Game time and the wall clock move together, as in a running game.
    private void Run(TimeSpan span)
    {
        // The small tolerance keeps a rounding error in the sum from adding one step too many.
        for (double t = 0; t < span.TotalSeconds - 1e-6; t += Step)
        {
            // The clock moves before the step, so a check made in that step already counts the
            // time it covers.
            _clock.Advance(TimeSpan.FromSeconds(Step));
            _engine.Step(Step);
        }
    }

    /// <summary>
    /// Writes the round-trip format in the invariant culture, so the text does not depend on the
    /// machine's settings.
    /// </summary>
    private void StoreTimer(DateTime utc) =>
        _prefs.SetString(PowerProducer.TimerKey, new DateTimeOffset(utc).ToString("o", CultureInfo.InvariantCulture));

    private DateTimeOffset Timer => PowerProducer.ReadTimer(_prefs) ?? throw new InvalidOperationException("no timer");

    private int Units => _prefs.GetInt(Constants.PWR_KEY);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-4)]
    public void The_first_check_on_a_device_fills_the_meter_and_sets_the_timer(int held)
    {
        _prefs.SetInt(Constants.PWR_KEY, held);
        AddMeter();
        // With no timer stored, the held units do not matter: even -4 goes straight to full.
        Assert.Equal(Constants.MAX_PWR, Units);
        Assert.Equal(_clock.UtcNow, Timer.UtcDateTime);
    }

    [Fact]
    public void A_timer_that_does_not_parse_fills_the_meter()
    {
        _prefs.SetInt(Constants.PWR_KEY, 2);
        _prefs.SetString(PowerProducer.TimerKey, "half past lunch");
        AddMeter();
        Assert.Equal(Constants.MAX_PWR, Units);
    }

    [Fact]
    public void Twelve_minutes_of_play_at_five_minutes_a_unit_gain_two_and_keep_the_remainder()
    {
        _prefs.SetInt(Constants.PWR_KEY, 10);
        StoreTimer(Start);
        PowerProducer meter = AddMeter();

        Run(TimeSpan.FromMinutes(12));
        Assert.Equal(12, Units);
        // Two units use up 10 of the 12 minutes, so the timer moves to Start + 10 rather than to
        // now. The 2 minutes left over leave 300 - 120 = 180 seconds to the next unit.
        Assert.Equal(Start.AddMinutes(10), Timer.UtcDateTime);
        Assert.Equal(180, meter.SecondsToNextUnit);

        Run(TimeSpan.FromMinutes(3));
        Assert.Equal(13, Units);
    }

    [Fact]
    public void Twelve_minutes_closed_count_at_the_first_check_and_keep_the_remainder()
    {
        _prefs.SetInt(Constants.PWR_KEY, 4);
        StoreTimer(Start.AddMinutes(-12));
        AddMeter();
        Assert.Equal(6, Units);
        // The timer moves from -12 by two units of 5 minutes to -2, so the 2 spare minutes still
        // count.
        Assert.Equal(Start.AddMinutes(-2), Timer.UtcDateTime);
    }

    [Fact]
    public void The_clock_set_back_an_hour_loses_nothing_and_restarts_the_timer()
    {
        _prefs.SetInt(Constants.PWR_KEY, 10);
        StoreTimer(Start);
        PowerProducer meter = AddMeter();
        Run(TimeSpan.FromMinutes(4));

        // The stored timer now lies in the future, which would make the elapsed time negative.
        _clock.Advance(TimeSpan.FromHours(-1));
        meter.checkPower();
        Assert.Equal(10, Units);
        Assert.Equal(_clock.UtcNow, Timer.UtcDateTime);

        // A full 5 minutes are needed again: the 4 minutes played before the change are not
        // carried over.
        Run(TimeSpan.FromMinutes(5));
        Assert.Equal(11, Units);
    }

    [Fact]
    public void A_timer_stored_at_another_utc_offset_counts_the_real_time_between()
    {
        // Daylight saving ends between the two: the local clock reads 20 minutes earlier, 40 minutes passed.
        var before = new DateTimeOffset(2031, 10, 26, 2, 30, 0, TimeSpan.FromHours(2));
        var after = new DateTimeOffset(2031, 10, 26, 2, 10, 0, TimeSpan.FromHours(1));
        (int gained, DateTimeOffset timer) = PowerProducer.Recharge(before, after, 300);
        // 02:30 at +2 is 00:30 UTC and 02:10 at +1 is 01:10 UTC: 2400 seconds at 300 a unit give
        // 8, with no remainder, so the timer lands on the later time.
        Assert.Equal(8, gained);
        Assert.Equal(after.UtcDateTime, timer.UtcDateTime);
    }

    [Fact]
    public void At_thirty_seconds_a_unit_every_check_adds_one()
    {
        _prefs.SetInt(Constants.PWR_KEY, 5);
        StoreTimer(Start);
        AddMeter(rechargeTime: 30);
        Run(TimeSpan.FromSeconds(90));
        Assert.Equal(8, Units);
    }

    /// <summary>
    /// The gain is added before the limits are applied: -1 with two units gained gives 1, where
    /// raising -1 to 0 first would give 2.
    /// </summary>
    [Theory]
    [InlineData(19, 15, 20)] // three units gained, the meter holds twenty
    [InlineData(-1, 0, 0)] // a run restarted at 0 left -1: back to 0
    [InlineData(-1, 10, 1)] // ... plus what was gained
    [InlineData(25, 0, 20)]
    public void A_check_keeps_the_meter_within_zero_and_twenty(int held, int minutesAgo, int expected)
    {
        _prefs.SetInt(Constants.PWR_KEY, held);
        StoreTimer(Start.AddMinutes(-minutesAgo));
        AddMeter();
        Assert.Equal(expected, Units);
        if (expected == Constants.MAX_PWR)
            Assert.Equal(_clock.UtcNow, Timer.UtcDateTime);
    }

    [Fact]
    public void A_recharge_time_of_zero_gains_nothing()
    {
        (int gained, _) = PowerProducer.Recharge(Start.AddHours(-3), Start, 0);
        // Three hours have passed, yet nothing is gained; dividing by this recharge time would
        // have no usable result.
        Assert.Equal(0, gained);
    }

    [Fact]
    public void Runs_spend_without_a_lower_bound_and_an_advert_reward_is_clamped()
    {
        _prefs.SetInt(Constants.PWR_KEY, 0);
        PowerProducer.Spend(_prefs);
        // Spend takes the meter below zero; the next check brings it back into range.
        Assert.Equal(-1, Units);
        Assert.False(PowerProducer.HasPower(_prefs));

        _prefs.SetInt(Constants.PWR_KEY, 18);
        PowerProducer.Reward(_prefs, 5);
        // 18 + 5 would be 23, so the reward stops at the limit of 20.
        Assert.Equal(20, Units);
        Assert.True(PowerProducer.HasPower(_prefs));
    }

    [Fact]
    public void Only_the_sentinel_fills_a_meter_at_boot()
    {
        PowerProducer.FillWhenNeverStored(_prefs);
        Assert.Equal(Constants.MAX_PWR, Units);
        _prefs.SetInt(Constants.PWR_KEY, 0);
        PowerProducer.FillWhenNeverStored(_prefs);
        // A stored 0 is a meter that was used up, not one that was never stored, so it must
        // survive the boot.
        Assert.Equal(0, Units);
    }
}
