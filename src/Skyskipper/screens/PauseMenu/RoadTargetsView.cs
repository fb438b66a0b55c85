/// <summary>The road's targets on a label, as the screen opens: the pause menu's line.</summary>
public sealed class RoadTargetsView : GameComponent
{
    public Label label = null!;

    protected internal override void OnStart() => label.text = RunResultView.TargetsLine(AreaControl.targets);
}
