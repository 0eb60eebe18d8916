using Engine;
using Engine.UI;
using KIND = Game.CollectionManager.COLLECTION_OBJECT_TYPE;

namespace Game;

/// <summary>
/// The kinds a child collects: fifteen butterflies and thirteen fish, each with a short name, its
/// colours and its markings. The index of a kind is its place in its list (its cell in the book);
/// rows are only ever appended.
/// </summary>
public static class CollectionKinds
{
    public enum Marking { Spots, Stripes, Eyes, Edge, Rainbow, Stars }

    /// <summary>A butterfly: name, wing colour, marking colour, marking.</summary>
    public sealed record ButterflyKind(string name, Color wing, Color accent, Marking marking);

    /// <summary>A fish: name, body colour, fin colour, marking, the second line of its catch dialog.</summary>
    public sealed record FishKind(string name, Color body, Color fins, Marking marking, string line);

    static readonly Color mint = Color.Hex("A8EBDF"), peach = Color.Hex("FFC9A3"), berry = Color.Hex("D45D9E"), night = Color.Hex("4A5BB8");

    public static readonly IReadOnlyList<ButterflyKind> butterflies = new ButterflyKind[]
    {
        new("Lemon Wing", Palette.coin, Palette.roofOrange, Marking.Spots),
        new("Sky Dancer", Palette.roofBlue, Palette.white, Marking.Edge),
        new("Rosy Flutter", Palette.pink, Palette.white, Marking.Spots),
        new("Orange Blaze", Palette.roofOrange, Palette.text, Marking.Edge),
        new("Mint Drop", mint, Palette.leaves, Marking.Eyes),
        new("Lilac Dream", Palette.lilac, Palette.pink, Marking.Eyes),
        new("Cherry Spot", Palette.roofRed, Palette.white, Marking.Spots),
        new("Sunny Stripe", Palette.coin, Palette.roofRed, Marking.Stripes),
        new("Cloud Puff", Palette.white, Palette.sky, Marking.Edge),
        new("Leafy Green", Palette.leavesLight, Palette.coin, Marking.Spots),
        new("Berry Swirl", berry, Palette.lilac, Marking.Stripes),
        new("Peach Glow", peach, Palette.roofOrange, Marking.Eyes),
        new("Ocean Wave", Palette.water, Palette.waterRim, Marking.Stripes),
        new("Rainbow Wing", Palette.roofRed, Palette.coin, Marking.Rainbow),
        new("Star Wing", night, Palette.coin, Marking.Stars),
    };

    public static readonly IReadOnlyList<FishKind> fishes = new FishKind[]
    {
        new("Goldie", Palette.coin, Palette.roofOrange, Marking.Spots, "It is as shiny as a coin."),
        new("Bubbles", Palette.roofBlue, Palette.waterRim, Marking.Spots, "It blows tiny bubbles."),
        new("Coral", Palette.pink, Palette.roofOrange, Marking.Edge, "It loves warm water."),
        new("Stripy", Palette.roofOrange, Palette.white, Marking.Stripes, "Look at its stripes!"),
        new("Puffy", Color.Hex("FFE27A"), Palette.roofOrange, Marking.Spots, "It puffs up like a ball."),
        new("Minty", mint, Palette.leaves, Marking.Stripes, "It smells like the river."),
        new("Rosie", Color.Hex("FF9EC4"), Palette.white, Marking.Eyes, "It is pink as a rose."),
        new("Berry", Palette.lilac, berry, Marking.Spots, "It is round as a berry."),
        new("Splash", Palette.water, Palette.white, Marking.Edge, "It jumps so high!"),
        new("Sunny", Palette.coin, Palette.roofRed, Marking.Stripes, "It shines like the sun."),
        new("Pebble", Palette.sand, Palette.wood, Marking.Spots, "It hides between stones."),
        new("Ziggy", Palette.leavesLight, Palette.coin, Marking.Stripes, "It swims in zigzags."),
        new("Sparkle", Palette.white, Palette.lilac, Marking.Stars, "A very rare fish!"),
    };

    /// <summary>The collection entry of butterfly <paramref name="index"/>.</summary>
    public static CollectionManager.CollectionObject ButterflyEntry(int index) => new(KIND.Butterfly, butterflies[index].name, index, 0);

    /// <summary>The collection entry of fish <paramref name="index"/>; its weight is a small number of grams a child can say.</summary>
    public static CollectionManager.CollectionObject FishEntry(int index) => new(KIND.Fish, fishes[index].name, index, 200 + 50 * index);

    /// <summary>The two lines of a fish's catch dialog.</summary>
    public static List<string> FishLines(int index) => new() { "Wow, a " + fishes[index].name + "!", fishes[index].line };
}
