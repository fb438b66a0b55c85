/// <summary>The road's code on a button: pressing it copies the code and says so for a moment.</summary>
public sealed class RoadCodeButton : GameComponent
{
    public Button button = null!;
    public Label label = null!;
    float copiedFor;

    protected internal override void OnStart()
    {
        Show();
        button.AddListener(Copy);
    }

    void Show() => label.text = "ROAD " + GameControl.run.road;

    void Copy()
    {
        Clipboard.text = GameControl.run.road.ToString();
        label.text = "Copied";
        copiedFor = 1.5f;
    }

    // Real time: the pause menu holds game time still.
    protected internal override void OnUpdate()
    {
        if (copiedFor <= 0f) return;
        copiedFor -= Time.unscaledDeltaTime;
        if (copiedFor <= 0f) Show();
    }
}
