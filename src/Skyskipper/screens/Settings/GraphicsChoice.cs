/// <summary>The settings window's graphics choice: low or high quality, kept in the preferences, the chosen one marked.</summary>
public sealed class GraphicsChoice : Component
{
    public Image low = null!;
    public Image high = null!;

    public static void Choose(bool high)
    {
        var preferences = Preferences.Instance;
        preferences.highGraphics = high;
        preferences.Save();
        Graphics.highQuality = high;
    }

    protected internal override void OnUpdate()
    {
        bool isHigh = Preferences.Instance.highGraphics;
        high.colour = isHigh ? ChoiceRow.chosenFill : ChoiceRow.otherFill;
        low.colour = isHigh ? ChoiceRow.otherFill : ChoiceRow.chosenFill;
    }
}
