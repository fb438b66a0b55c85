/// <summary>How large the scene's picture is drawn: the first rung from the pixel budget, then what the frames cost.</summary>
public class SceneBudgetTests
{
    const double sixtieth = 1.0 / 60.0;

    [Theory]
    [InlineData(540, 960, true, 1f, 4)]
    [InlineData(1080, 1920, true, 0.625f, 1)]
    [InlineData(1920, 1080, true, 0.625f, 1)]
    [InlineData(3840, 2160, true, 0.5f, 1)]
    [InlineData(540, 960, false, 0.75f, 1)]
    [InlineData(1920, 1080, false, 0.5f, 1)]
    public void The_first_rung_is_the_best_the_pixel_budget_allows(int width, int height, bool high, float scale, int samples)
    {
        var budget = new SceneBudget();
        budget.Fit(width, height, high, antialiasing: true);
        Assert.Equal(new SceneBudget.Level(scale, samples), budget.current);
    }

    // Seconds of frames at 60 a second, each with this much work and processor time.
    static void Frames(SceneBudget budget, double seconds, double work, double cpu)
    {
        for (int i = 0; i < seconds * 60; i++) budget.Measured(work, cpu, sixtieth);
    }

    [Theory]
    [InlineData(0.015, 0.010)] // most of the frame's time
    [InlineData(0.006, 0.045)] // quick, but nearly three cores busy
    public void Costly_frames_step_down_one_rung_at_a_time_and_cheap_ones_step_back_up(double work, double cpu)
    {
        var budget = new SceneBudget();
        budget.Fit(540, 960, highQuality: true, antialiasing: true);
        // A rung is judged after a second and a half of its frames.
        Frames(budget, 1.6, work, cpu);
        Assert.Equal(new SceneBudget.Level(0.875f, 4), budget.current);
        Frames(budget, 1.6, work, cpu);
        Assert.Equal(new SceneBudget.Level(0.75f, 4), budget.current);

        // Cheap for a few seconds: one rung up, onto the one that was too costly only after a long spell.
        Frames(budget, 6, 0.003, 0.003);
        Assert.Equal(new SceneBudget.Level(0.75f, 4), budget.current);
        Frames(budget, 25, 0.003, 0.003);
        Assert.Equal(new SceneBudget.Level(0.875f, 4), budget.current);
    }

    [Fact]
    public void Frames_far_over_the_budget_drop_antialiasing_first_then_shrink_one_rung_at_a_time()
    {
        var budget = new SceneBudget();
        budget.Fit(540, 960, highQuality: true, antialiasing: true);
        Frames(budget, 1.6, 0.006, 0.06); // 3.6 cores at 60 fps
        Assert.Equal(new SceneBudget.Level(1f, 1), budget.current);
        Frames(budget, 1.6, 0.006, 0.06);
        Assert.Equal(new SceneBudget.Level(0.875f, 1), budget.current);
    }

    [Fact]
    public void A_new_window_size_or_quality_starts_from_its_own_first_rung_and_without_antialiasing_none_is_asked_for()
    {
        var budget = new SceneBudget();
        budget.Fit(540, 960, highQuality: true, antialiasing: true);
        Frames(budget, 6, 0.015, 0.01);
        Assert.NotEqual(new SceneBudget.Level(1f, 4), budget.current);
        budget.Fit(540, 960, highQuality: true, antialiasing: false);
        Assert.Equal(new SceneBudget.Level(1f, 1), budget.current);
        budget.Fit(540, 960, highQuality: false, antialiasing: true);
        Assert.Equal(new SceneBudget.Level(0.75f, 1), budget.current);
        // The lowest rung stays, however slow the frames.
        Frames(budget, 20, 0.05, 0.05);
        Assert.Equal(new SceneBudget.Level(0.5f, 1), budget.current);
    }
}
