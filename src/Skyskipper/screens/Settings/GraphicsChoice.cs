/// <summary>The settings window's graphics choice: low or high quality, kept in the preferences, the chosen one marked.</summary>
public sealed class GraphicsChoice : GameComponent
{
    public Image low = null!;
    public Image high = null!;

    public static void Choose(Game game, bool high)
    {
        var preferences = game.Preferences;
        preferences.highGraphics = high;
        preferences.Save();
        game.engine.Graphics.highQuality = high;
    }

    protected internal override void OnUpdate()
    {
        bool isHigh = Preferences.highGraphics;
        high.colour = isHigh ? ChoiceRow.chosenFill : ChoiceRow.otherFill;
        low.colour = isHigh ? ChoiceRow.otherFill : ChoiceRow.chosenFill;
    }
}
