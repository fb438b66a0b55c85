/// <summary>
/// Shows the road's cut marks while the Hints setting is on, whenever it changes: in the settings
/// window, or at the first silver. On the road object, which is always active, so that it keeps
/// watching while the marks are hidden.
/// </summary>
public sealed class CutHintsView : GameComponent
{
    public SceneObject marks = null!;

    protected internal override void OnUpdate()
    {
        bool shown = CutHints.Shown(Preferences);
        if (marks.activeSelf != shown) marks.SetActive(shown);
    }
}
