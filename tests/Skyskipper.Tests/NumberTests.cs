public class NumberTests
{
    // A run's time is whole ticks; shown, it is cut towards zero, to the hundredth after the run
    // and to the tenth while it goes, and a gap likewise on either side of zero.
    [Theory]
    [InlineData(0, "0.00 s", "0.0 s", "0.00 s", "0.0 s")]
    [InlineData(1, "0.01 s", "0.0 s", "+0.01 s", "0.0 s")]          // a tick reads as a hundredth, not as nothing
    [InlineData(-1, "-0.01 s", "0.0 s", "-0.01 s", "0.0 s")]
    [InlineData(5, "0.08 s", "0.0 s", "+0.08 s", "0.0 s")]          // 0.0833: under a tenth, the clock's gap is even
    [InlineData(59, "0.98 s", "0.9 s", "+0.98 s", "+0.9 s")]       // 0.9833: a tick short of a second is not one
    [InlineData(60, "1.00 s", "1.0 s", "+1.00 s", "+1.0 s")]
    [InlineData(66, "1.10 s", "1.1 s", "+1.10 s", "+1.1 s")]
    [InlineData(-25, "-0.41 s", "-0.4 s", "-0.41 s", "-0.4 s")]    // -0.4166: towards zero, not down
    [InlineData(1500, "25.00 s", "25.0 s", "+25.00 s", "+25.0 s")] // the run that once read 24.999998 s
    [InlineData(5716, "95.26 s", "95.2 s", "+95.26 s", "+95.2 s")]
    [InlineData(6119, "101.98 s", "101.9 s", "+101.98 s", "+101.9 s")]
    public void Ticks_read_as_seconds_cut_towards_zero(int ticks, string time, string live, string gap, string liveGap)
    {
        Assert.Equal(time, Numbers.Time(ticks));
        Assert.Equal(live, Numbers.LiveTime(ticks));
        Assert.Equal(gap, Numbers.Gap(ticks));
        Assert.Equal(liveGap, Numbers.LiveGap(ticks));
        // The same reading is the same text, so the clock's label knows when nothing changed.
        Assert.Same(Numbers.Time(ticks), Numbers.Time(ticks));
        Assert.Same(Numbers.LiveGap(ticks), Numbers.LiveGap(ticks));
    }

    // Files keep a time as single-precision seconds: read back, each is the very tick it was written from.
    [Theory]
    [InlineData(24.999998f, 1500)]
    [InlineData(25.000002f, 1500)]
    [InlineData(95.26f, 5716)]      // a challenge line's hundredths, read back to its tick
    [InlineData(91.2f, 5472)]       // an older line's tenths
    [InlineData(97.25f, 5835)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void A_kept_time_reads_back_as_the_nearest_tick(float seconds, int ticks)
    {
        Assert.Equal(ticks, Clock.TicksOf(seconds));
    }

    [Fact]
    public void Every_tick_of_the_longest_run_a_file_holds_goes_there_and_back_and_reads_the_same()
    {
        for (int ticks = 0; ticks <= RunFile.maxSamples / RoadRecords.sampleRate * Time.tickRate; ticks++)
        {
            Assert.Equal(ticks, Clock.TicksOf(Clock.SecondsOf(ticks)));
            // A challenge line's time, pasted back, names the tick it was shown for.
            var shown = Numbers.Time(ticks);
            Assert.Equal(shown, Numbers.Time(Clock.TicksOf(float.Parse(shown[..^2], System.Globalization.CultureInfo.InvariantCulture))));
        }
    }

    // Rounded down to a tenth, so nothing short of a mark reads as reached.
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(2f, "2")]
    [InlineData(12.5f, "12.5")]
    [InlineData(40.04f, "40")]
    [InlineData(39.96f, "39.9")]
    [InlineData(39.9999f, "39.9")] // a target of 40 missed by a hair is not "40/40"
    [InlineData(2.3f, "2.3")]       // single precision holds 2.29999995: still 2.3
    [InlineData(101.96f, "101.9")]
    [InlineData(float.NaN, "0")]
    public void A_missions_progress_reads_as_tenths_rounded_down(float value, string tenths)
    {
        Assert.Equal(tenths, Numbers.Tenths(value));
    }

    [Fact]
    public void A_time_shown_on_the_end_screen_never_reads_past_the_progress_it_made()
    {
        // One run a tick short of 40 s towards "Survive 40 Seconds": the end screen and the missions window agree.
        int ticks = 40 * Time.tickRate - 1;
        Assert.Equal("39.98 s", Numbers.Time(ticks));
        Assert.Equal("39.9", Numbers.Tenths(Clock.SecondsOf(ticks)));
        Assert.Equal("+0.01 s behind this road's best", RoadResultView.Describe(won: true, newBest: false, bestBefore: ticks - 1, ticks: ticks));
        Assert.Equal("Level with this road's best", RoadResultView.Describe(won: true, newBest: false, bestBefore: ticks, ticks: ticks));
        Assert.Equal("Best on this road 39.98 s", RoadResultView.Describe(won: false, newBest: false, bestBefore: ticks, ticks: 600));
    }
}
