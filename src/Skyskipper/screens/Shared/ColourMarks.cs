/// <summary>The colour-blind aid's mark beside a text, built with the text's card.</summary>
public static class ColourMarks
{
    /// <summary>
    /// Puts a mark disc at <paramref name="chipRect"/> in <paramref name="parent"/>, shown while
    /// <paramref name="label"/> names a ghost colour, the text moved over by <paramref name="indent"/> then.
    /// </summary>
    public static ColourMarkView Beside(SceneObject parent, Label label, RectTransform chipRect, float indent)
    {
        float size = MathF.Min(chipRect.sizeDelta.X, chipRect.sizeDelta.Y);
        var chip = Widgets.Panel("ColourMark", chipRect, Palette.ghostSolid[0], radius: size / 2f, blocksPointer: false);
        var icon = new Icon(IconShape.MarkCircle, Palette.ghostMarkInk[0]);
        chip.Child(Widgets.Element("Mark", RectTransform.Fill(size * 0.2f)).With(icon));
        parent.Child(chip);
        var view = new ColourMarkView { label = label, chip = chip, disc = chip.GetComponent<Image>()!, icon = icon, indent = indent };
        label.gameObject.With(view);
        return view;
    }
}
