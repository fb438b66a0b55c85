/// <summary>
/// Hands argument arrays straight to CommandLine.TryParse and checks the options it fills in or the
/// reason it gives for refusing, without starting a game.
/// </summary>
public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "600" }, true, 600, null)]
    [InlineData(new[] { "--seed", "-4" }, false, null, -4)]
    [InlineData(new string[0], false, null, null)]
    public void Good_command_lines_are_read(string[] args, bool headless, int? frames, int? seed)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out _));
        Assert.Equal(headless, options.headless);
        Assert.Equal(frames, options.frames);
        Assert.Equal(seed, options.seed);
    }

    /// <summary>
    /// The rows differ in their fault: no value, zero, a word for a number, a seed beyond the range
    /// of int, and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--fly")]
    [InlineData("--screenshot")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_waits_a_few_frames()
    {
        Assert.True(CommandLine.TryParse(new[] { "--screenshot", "a.png" }, out var options, out _));
        // No --frames is given here, so the 3 comes from the parser.
        Assert.Equal(3, options.frames);
    }
}
