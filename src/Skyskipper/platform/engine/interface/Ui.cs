namespace Skyskipper.Platform;

/// <summary>The pointer's path into the interface: the topmost element under a point takes it.</summary>
public sealed class Ui
{
    readonly List<(SceneObject target, bool isButton)> scratch = new();
    Slider? dragged;
    readonly List<Button> shownScratch = new();
    readonly Engine engine;
    Scene Scene => engine.Scene;

    internal Ui(Engine engine) => this.engine = engine;

    /// <summary>The shown button of that name that lies on top (the one made last), or none.</summary>
    public Button? FindShownButton(string buttonName)
    {
        shownScratch.Clear();
        Scene.FindAll(shownScratch);
        for (int i = shownScratch.Count - 1; i >= 0; i--)
        {
            var b = shownScratch[i];
            if (b.name == buttonName && b.gameObject.activeInHierarchy) return b;
        }
        return null;
    }

    /// <summary>
    /// The button under <paramref name="referencePoint"/> that lies on top of everything else there,
    /// or none when something else (a window's backdrop, a panel) covers the point first.
    /// </summary>
    public Button? HitTest(Vector2 referencePoint)
    {
        scratch.Clear();
        foreach (var root in Scene.Roots)
            if (root.GetComponent<Canvas>() != null) Collect(root, referencePoint);
        if (scratch.Count == 0) return null;
        var (target, isButton) = scratch[^1];
        return isButton ? target.GetComponent<Button>() : null;
    }

    /// <summary>The interactive slider under the point, on top of everything else there; none when something covers it.</summary>
    public Slider? SliderHitTest(Vector2 referencePoint)
    {
        scratch.Clear();
        foreach (var root in Scene.Roots)
            if (root.GetComponent<Canvas>() != null) Collect(root, referencePoint);
        if (scratch.Count == 0) return null;
        var (target, isControl) = scratch[^1];
        return isControl ? target.GetComponent<Slider>() : null;
    }

    /// <summary>The slider being dragged by the pointer, from its press until its release.</summary>
    public Slider? draggedSlider => Component.Exists(dragged) ? dragged : null;

    /// <summary>
    /// The pointer goes down: on an interactive slider it takes the value under the pointer and
    /// holds the slider until the release; true when a slider took the press.
    /// </summary>
    public bool PressSlider(Vector2 referencePoint)
    {
        dragged = SliderHitTest(referencePoint);
        if (dragged == null) return false;
        dragged.SetByPlayer(ValueAt(dragged, referencePoint));
        return true;
    }

    /// <summary>The held pointer moves: the slider it pressed follows it, even off the bar.</summary>
    public void DragSlider(Vector2 referencePoint)
    {
        if (draggedSlider is { } slider) slider.SetByPlayer(ValueAt(slider, referencePoint));
    }

    /// <summary>The pointer goes up: the slider it held is at rest.</summary>
    public void ReleaseSlider()
    {
        var released = draggedSlider;
        dragged = null;
        released?.Rest();
    }

    /// <summary>The value at a point along the slider's bar, 0 at its left end and 1 at its right.</summary>
    public float ValueAt(Slider slider, Vector2 referencePoint)
    {
        var r = slider.gameObject.GetComponent<RectTransform>()!.rect;
        return r.width > 0f ? Math.Clamp((referencePoint.X - r.x) / r.width, 0f, 1f) : 0f;
    }

    /// <summary>The reference point of a slider's bar at <paramref name="value"/>, halfway up.</summary>
    public Vector2 PointOf(Slider slider, float value)
    {
        var r = slider.gameObject.GetComponent<RectTransform>()!.rect;
        return new Vector2(r.x + r.width * Math.Clamp(value, 0f, 1f), r.y + r.height / 2f);
    }

    /// <summary>The shown slider of that name that was made last.</summary>
    public Slider? FindShownSlider(string name)
    {
        sliderScratch.Clear();
        Scene.FindAll(sliderScratch);
        for (int i = sliderScratch.Count - 1; i >= 0; i--)
            if (sliderScratch[i].name == name && sliderScratch[i].gameObject.activeInHierarchy) return sliderScratch[i];
        return null;
    }

    readonly List<Slider> sliderScratch = new();

    // Depth first, in drawing order: what comes later is drawn over what came before.
    void Collect(SceneObject o, Vector2 point)
    {
        if (!o.activeInHierarchy) return;
        if (o.GetComponent<RectTransform>() is { } r && r.rect.Contains(point))
        {
            var button = o.GetComponent<Button>();
            if (button != null && button.interactable) scratch.Add((o, true));
            else if (o.GetComponent<Slider>() is { interactive: true }) scratch.Add((o, true));
            else if (o.GetComponent<Image>() is { raycastTarget: true }) scratch.Add((o, false));
        }
        foreach (var child in o.transform.Children) Collect(child.gameObject, point);
    }
}
