/// <summary>
/// The player's coins (the main menu, the missions window). They show as they are when it opens;
/// coins earned while it is open count up to the new sum, in at most a second, so the gain is seen.
/// </summary>
public sealed class CoinsView : GameComponent
{
    const float countFor = 0.8f;
    public Label label = null!;
    double shown = double.NaN;
    int written = int.MinValue;
    double rate;

    // Shown from the frame the view is made, not one later.
    protected internal override void OnCreate() => OnUpdate();

    protected internal override void OnUpdate()
    {
        int money = SaveGame.gameValues.money;
        if (double.IsNaN(shown) || money < shown) shown = money;
        else if (shown < money)
        {
            if (rate <= 0) rate = Math.Max(1.0, (money - shown) / countFor);
            shown = Math.Min(money, shown + rate * Time.unscaledDeltaTime);
        }
        if (shown >= money) rate = 0;
        int now = (int)shown;
        if (now == written) return;
        written = now;
        label.text = Numbers.Whole(now);
    }
}
