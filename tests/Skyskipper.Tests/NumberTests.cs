public class NumberTests
{
    // Rounded down to a tenth, so nothing short of a mark reads as reached.
    [Theory]
    [InlineData(0f, "0", "0.0 s")]
    [InlineData(2f, "2", "2.0 s")]
    [InlineData(12.5f, "12.5", "12.5 s")]
    [InlineData(40.04f, "40", "40.0 s")]
    [InlineData(39.96f, "39.9", "39.9 s")]
    [InlineData(39.9999f, "39.9", "39.9 s")] // a target of 40 missed by a hair is not "40/40"
    [InlineData(2.3f, "2.3", "2.3 s")]        // single precision holds 2.29999995: still 2.3
    [InlineData(101.96f, "101.9", "101.9 s")]
    [InlineData(float.NaN, "0", "0.0 s")]
    public void Numbers_read_as_tenths_rounded_down(float value, string tenths, string seconds)
    {
        Assert.Equal(tenths, Numbers.Tenths(value));
        Assert.Equal(seconds, Numbers.Seconds(value));
    }

    [Fact]
    public void A_time_shown_on_the_end_screen_never_reads_past_the_progress_it_made()
    {
        // One run of 39.99 s towards "Survive 40 Seconds": the end screen and the missions window agree.
        float seconds = 39.99f;
        Assert.Equal("39.9 s", Numbers.Seconds(seconds));
        Assert.Equal("39.9", Numbers.Tenths(seconds));
        Assert.Equal("+0.1 s behind this road's best", RoadResultView.Describe(won: true, newBest: false, bestBefore: 39.95f, seconds: 39.99f));
        Assert.Equal("Best on this road 39.9 s", RoadResultView.Describe(won: false, newBest: false, bestBefore: 39.99f, seconds: 10f));
    }
}
