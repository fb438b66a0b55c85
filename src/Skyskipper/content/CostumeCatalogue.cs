/// <summary>
/// The costume items: hats (category 0), suits (1) and balloon colours (2), as many as the costumes
/// screen's arrows reach. The save record's own rows always stand as they are; rows it lacks are
/// added from here after every load.
/// </summary>
public static class CostumeCatalogue
{
    /// <summary>
    /// Suits and balloons leave hat at None, and only hats are built from it. A default colour is a
    /// marker rather than a paint: "No hat" has nothing to colour, and for "Rainbow"
    /// CostumeLook.Show falls back to its own shades.
    /// </summary>
    public readonly record struct Item(string name, int price, ItemInfo.UnlockType unlock, Colour colour, Hat hat = Hat.None);

    /// <summary>
    /// Each member other than None needs its own arm in CostumeLook.Hat; one without an arm shows
    /// as a bare head.
    /// </summary>
    public enum Hat { None, Cap, TopHat, Crown, Beanie, Cone, Halo, Bow, Bird, Propeller }

    public static readonly string[] categoryNames = { "Hats", "Suits", "Balloons" };

    /// <summary>
    /// The outer index is the category and the inner one is the number that saves keep, in the rows
    /// and in the equipped index. New items therefore go at the end of a list: inserting or
    /// reordering would turn a saved number into another item.
    /// </summary>
    public static readonly Item[][] items =
    {
        new Item[]
        {
            new("No hat", 0, ItemInfo.UnlockType.Money, default),
            new("Red cap", 0, ItemInfo.UnlockType.Money, Colour.Hex(0xE63946), Hat.Cap),
            new("Blue cap", 40, ItemInfo.UnlockType.Money, Colour.Hex(0x3A86FF), Hat.Cap),
            new("Beanie", 60, ItemInfo.UnlockType.Money, Colour.Hex(0xFFB703), Hat.Beanie),
            new("Party cone", 80, ItemInfo.UnlockType.Money, Colour.Hex(0xFF7EB6), Hat.Cone),
            new("Bird friend", 0, ItemInfo.UnlockType.Follow, Colour.Hex(0x1DA1F2), Hat.Bird),
            new("Top hat", 120, ItemInfo.UnlockType.Money, Colour.Hex(0x2B2D42), Hat.TopHat),
            new("Green beanie", 140, ItemInfo.UnlockType.Money, Colour.Hex(0x06D6A0), Hat.Beanie),
            new("Bow", 160, ItemInfo.UnlockType.Money, Colour.Hex(0xEF476F), Hat.Bow),
            new("Star rater", 0, ItemInfo.UnlockType.Rate, Colour.Hex(0xFFD166), Hat.Propeller),
            new("Golden cone", 220, ItemInfo.UnlockType.Money, Colour.Hex(0xFFC300), Hat.Cone),
            new("Halo", 300, ItemInfo.UnlockType.Money, Colour.Hex(0xFFF3B0), Hat.Halo),
            new("Crown", 500, ItemInfo.UnlockType.Money, Colour.Hex(0xFFD700), Hat.Crown),
        },
        new Item[]
        {
            new("Sky blue", 0, ItemInfo.UnlockType.Money, Colour.Hex(0x3A86FF)),
            new("Tomato", 0, ItemInfo.UnlockType.Money, Colour.Hex(0xE63946)),
            new("Mint", 50, ItemInfo.UnlockType.Money, Colour.Hex(0x06D6A0)),
            new("Sunflower", 90, ItemInfo.UnlockType.Money, Colour.Hex(0xFFB703)),
            new("Follower purple", 0, ItemInfo.UnlockType.Follow, Colour.Hex(0x8338EC)),
            new("Midnight", 150, ItemInfo.UnlockType.Money, Colour.Hex(0x22315F)),
            new("Bubblegum", 200, ItemInfo.UnlockType.Money, Colour.Hex(0xFF7EB6)),
        },
        new Item[]
        {
            new("Red", 0, ItemInfo.UnlockType.Money, Colour.Hex(0xFF5A5F)),
            new("Rainbow", 0, ItemInfo.UnlockType.Money, default),
            new("Gold", 60, ItemInfo.UnlockType.Money, Colour.Hex(0xFFD166)),
            new("Ocean", 90, ItemInfo.UnlockType.Money, Colour.Hex(0x118AB2)),
            new("Rated green", 0, ItemInfo.UnlockType.Rate, Colour.Hex(0x7AC74F)),
            new("Violet", 140, ItemInfo.UnlockType.Money, Colour.Hex(0x8338EC)),
            new("Snow", 200, ItemInfo.UnlockType.Money, Colour.Hex(0xF1FAEE)),
        },
    };

    /// <summary>
    /// Both indexes are clamped, so a number outside the lists still gives an item: category 1 with
    /// index 20 gives "Bubblegum", the last suit at index 6. The upper bound 2 has to grow with a
    /// fourth category.
    /// </summary>
    public static Item ItemAt(int category, int index)
    {
        var list = items[Math.Clamp(category, 0, 2)];
        // Each list needs at least one item, since Math.Clamp throws when the upper bound is below
        // the lower.
        return list[Math.Clamp(index, 0, list.Length - 1)];
    }

    /// <summary>Appends the rows a record lacks; the rows it has are left exactly as they are.</summary>
    public static void Complete(SaveFile record)
    {
        // The result is assigned back because a short array is replaced by a longer one, not grown
        // in place.
        record.inventoryItems0 = Completed(record.inventoryItems0, items[0]);
        record.inventoryItems1 = Completed(record.inventoryItems1, items[1]);
        record.inventoryItems2 = Completed(record.inventoryItems2, items[2]);
    }

    static ItemInfo[] Completed(ItemInfo[] rows, Item[] catalogue)
    {
        // Equal or longer rows come back as the same array, so completing twice changes nothing
        // and surplus rows survive.
        if (rows.Length >= catalogue.Length) return rows;
        var all = new ItemInfo[catalogue.Length];
        Array.Copy(rows, all, rows.Length);
        // With 5 suit rows saved, i runs over 5 and 6 and adds "Midnight" at 150 and "Bubblegum"
        // at 200. A price changed in the catalogue reaches only rows added this way.
        for (int i = rows.Length; i < catalogue.Length; i++) all[i] = new ItemInfo(i, catalogue[i].price, catalogue[i].unlock);
        return all;
    }
}
