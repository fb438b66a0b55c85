namespace Skyskipper.Platform;

/// <summary>The pointer's path into the interface: the topmost element under a point takes it.</summary>
public static class Ui
{
    static readonly List<(SceneObject target, bool isButton)> scratch = new();

    /// <summary>
    /// The button under <paramref name="referencePoint"/> that lies on top of everything else there,
    /// or none when something else (a window's backdrop, a panel) covers the point first.
    /// </summary>
    public static Button? HitTest(Vector2 referencePoint)
    {
        scratch.Clear();
        foreach (var root in Scene.Roots)
            if (root.GetComponent<Canvas>() != null) Collect(root, referencePoint);
        if (scratch.Count == 0) return null;
        var (target, isButton) = scratch[^1];
        return isButton ? target.GetComponent<Button>() : null;
    }

    // Depth first, in drawing order: what comes later is drawn over what came before.
    static void Collect(SceneObject o, Vector2 point)
    {
        if (!o.activeInHierarchy) return;
        if (o.GetComponent<RectTransform>() is { } r && r.rect.Contains(point))
        {
            var button = o.GetComponent<Button>();
            if (button != null && button.interactable) scratch.Add((o, true));
            else if (o.GetComponent<Image>() is { raycastTarget: true }) scratch.Add((o, false));
        }
        foreach (var child in o.transform.Children) Collect(child.gameObject, point);
    }
}
