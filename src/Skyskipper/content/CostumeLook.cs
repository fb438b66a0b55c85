/// <summary>Dresses the character in the chosen items: a hat, the suit's colour and the balloons' colour.</summary>
public sealed class CostumeLook : GameComponent
{
    /// <summary>
    /// Parent for the hat. It has to be set before the first `Show` of category 0;
    /// `CharacterTemplate.Player` gives it the unscaled "Head" object, so hat parts are sized in
    /// the same units as the head mesh (0.24 across).
    /// </summary>
    public Transform head = null!;
    /// <summary>
    /// Renderers of the torso and both arms, gathered by `CharacterTemplate.Player`; the head and
    /// legs are left out, so a suit item does not tint them.
    /// </summary>
    public List<MeshRenderer> suit = new();
    /// <summary>
    /// Only renderers whose material is named "Balloon": the strings of the bunch are filtered out
    /// beforehand and keep their own colour.
    /// </summary>
    public List<MeshRenderer> balloons = new();
    /// <summary>
    /// Colours to go back to when an item brings none. Needs at least one entry in that case,
    /// because the balloon's index is taken modulo its length.
    /// </summary>
    public Colour[] balloonShades = Array.Empty<Colour>();
    /// <summary>
    /// The hat being worn, kept so that the next change can remove it; null before the first hat
    /// and after an item whose kind has no model.
    /// </summary>
    SceneObject? hat;

    /// <summary>What each category shows now, for tests and the preview.</summary>
    public readonly int[] shown = new int[3];

    /// <summary>
    /// Applies the saved choice once, so the lists and `head` must be filled by then. The saved
    /// array needs an entry for each of the three categories.
    /// </summary>
    protected internal override void OnStart()
    {
        var equipped = SaveGame.gameValues.equippedItemIndex;
        for (int k = 0; k < 3; k++) Show(k, equipped[k]);
    }

    /// <summary>
    /// Category 0 is the hat, 1 the suit and any higher one the balloons. Can be called again at
    /// any time after set-up, since each branch replaces what the previous item left.
    /// </summary>
    public void Show(int category, int index)
    {
        var item = CostumeCatalogue.ItemAt(category, index);
        // Records the index as it was passed in, not one read back from the item. The clamp keeps
        // a category above 2 in the balloons' slot, matching the default branch below.
        shown[Math.Clamp(category, 0, 2)] = index;
        switch (category)
        {
            case 0:
                // The old hat goes first: once the field is overwritten nothing here could reach
                // it, and two hats would sit on the head.
                SceneObject.Destroy(hat);
                hat = Hat(item.hat, item.colour);
                // Keeping the local position puts the hat at the head's own origin and lets it
                // follow the head's movement; keeping the world position would leave it where it
                // was built.
                if (hat != null) hat.transform.SetParent(head, worldPositionStays: false);
                break;
            case 1:
                foreach (var r in suit) r.material.colour = item.colour;
                break;
            default:
                // A default colour stands for the mixed bunch: shades repeat in the order
                // `BalloonBunch` uses, so with five of them balloon 7 gets shade 2. Any other
                // colour paints every balloon alike.
                for (int i = 0; i < balloons.Count; i++)
                    balloons[i].material.colour = item.colour == default ? balloonShades[i % balloonShades.Length] : item.colour;
                break;
        }
    }

    /// <summary>
    /// Builds a new, unparented hat with offsets measured from the head's centre, +Z being the way
    /// the face looks. Returns null for a kind without a model, which leaves the head bare.
    /// </summary>
    static SceneObject? Hat(CostumeCatalogue.Hat kind, Colour colour)
    {
        var look = new Material("Hat", colour);
        // Halfway to white, so the trim stays related to the item's colour: (32, 64, 96) gives
        // about (144, 160, 176).
        var trim = new Material("HatTrim", Colour.Lerp(colour, new Colour(255, 255, 255), 0.5f));
        SceneObject Part(string name, Primitive shape, Vector3 at, Vector3 size, Material m) =>
            new SceneObject(name).At(at).Scaled(size).With(new MeshRenderer(shape, m));
        // Jewel, beak and blades have fixed colours and ignore the item's. The beak alone is
        // turned, 90° about X, to lay its cone along Z.
        return kind switch
        {
            CostumeCatalogue.Hat.Cap => new SceneObject("Hat")
                .Child(Part("Crown", Primitive.Sphere, new Vector3(0f, 0.08f, 0f), new Vector3(0.25f, 0.14f, 0.25f), look))
                .Child(Part("Peak", Primitive.Cube, new Vector3(0f, 0.06f, 0.13f), new Vector3(0.18f, 0.02f, 0.12f), look)),
            CostumeCatalogue.Hat.TopHat => new SceneObject("Hat")
                .Child(Part("Brim", Primitive.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.3f, 0.02f, 0.3f), look))
                .Child(Part("Tall", Primitive.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.18f, 0.2f, 0.18f), look))
                .Child(Part("Band", Primitive.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(0.185f, 0.04f, 0.185f), trim)),
            CostumeCatalogue.Hat.Crown => new SceneObject("Hat")
                .Child(Part("Ring", Primitive.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.2f, 0.08f, 0.2f), look))
                .Child(Part("Jewel", Primitive.Sphere, new Vector3(0f, 0.13f, 0.1f), new Vector3(0.04f, 0.04f, 0.04f), new Material("Jewel", Colour.Hex(0xE63946)))),
            CostumeCatalogue.Hat.Beanie => new SceneObject("Hat")
                .Child(Part("Dome", Primitive.Sphere, new Vector3(0f, 0.07f, 0f), new Vector3(0.255f, 0.17f, 0.255f), look))
                .Child(Part("Pompom", Primitive.Sphere, new Vector3(0f, 0.17f, 0f), new Vector3(0.07f, 0.07f, 0.07f), trim)),
            CostumeCatalogue.Hat.Cone => new SceneObject("Hat")
                .Child(Part("Cone", Primitive.Cone, new Vector3(0f, 0.2f, 0f), new Vector3(0.16f, 0.22f, 0.16f), look))
                .Child(Part("Tip", Primitive.Sphere, new Vector3(0f, 0.32f, 0f), new Vector3(0.05f, 0.05f, 0.05f), trim)),
            CostumeCatalogue.Hat.Halo => new SceneObject("Hat")
                .Child(Part("Halo", Primitive.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(0.22f, 0.02f, 0.22f), look)),
            CostumeCatalogue.Hat.Bow => new SceneObject("Hat")
                .Child(Part("Left", Primitive.Sphere, new Vector3(-0.06f, 0.12f, 0f), new Vector3(0.09f, 0.06f, 0.04f), look))
                .Child(Part("Right", Primitive.Sphere, new Vector3(0.06f, 0.12f, 0f), new Vector3(0.09f, 0.06f, 0.04f), look))
                .Child(Part("Knot", Primitive.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.04f, 0.04f, 0.04f), trim)),
            // A little bird sitting on the head, looking ahead.
            CostumeCatalogue.Hat.Bird => new SceneObject("Hat")
                .Child(Part("BirdBody", Primitive.Sphere, new Vector3(0f, 0.15f, -0.02f), new Vector3(0.13f, 0.1f, 0.16f), look))
                .Child(Part("BirdHead", Primitive.Sphere, new Vector3(0f, 0.23f, 0.06f), new Vector3(0.08f, 0.08f, 0.08f), look))
                .Child(Part("Beak", Primitive.Cone, new Vector3(0f, 0.23f, 0.11f), new Vector3(0.03f, 0.03f, 0.05f), new Material("Beak", Colour.Hex(0xFFB703))).Turned(new Vector3(90f, 0f, 0f)))
                .Child(Part("Tail", Primitive.Cube, new Vector3(0f, 0.17f, -0.12f), new Vector3(0.06f, 0.015f, 0.08f), trim)),
            CostumeCatalogue.Hat.Propeller => new SceneObject("Hat")
                .Child(Part("Crown", Primitive.Sphere, new Vector3(0f, 0.08f, 0f), new Vector3(0.25f, 0.14f, 0.25f), look))
                .Child(Part("Stalk", Primitive.Cylinder, new Vector3(0f, 0.17f, 0f), new Vector3(0.015f, 0.06f, 0.015f), trim))
                .Child(Part("Blades", Primitive.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(0.3f, 0.01f, 0.05f), new Material("Blades", Colour.Hex(0xE63946)))),
            _ => null,
        };
    }
}
