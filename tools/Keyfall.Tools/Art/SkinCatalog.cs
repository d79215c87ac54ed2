/*
 * Lists the skins as data, built once when the class is first used and then only read. SkinArt
 * walks the whole list to draw each skin's pictures, and the collection mock picks entries by
 * position, then reads their Key, Locktype and Tag. Order therefore matters: the entry at position
 * n has Index n + 1, and inserting one in the middle changes which skins the mock shows. The mock
 * also asks for some pictures by fixed names, such as skins/07_lobby, so renumbering skins changes
 * what appears there too.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>
/// Every tile skin of the game, in table order. The first three are owned from the start, cheap video
/// unlocks come early, and the dearer jewel skins (the festive pair, the rare characters) come later.
/// A run pays about 15 to 40 jewels, so a 300-jewel skin is a few days of play.
/// </summary>
internal static class SkinCatalog
{
    /// <summary>
    /// Shortens the table below. Being a method, it is ready whenever the field initialiser runs,
    /// so its place in the class doesn't matter.
    /// </summary>
    private static SKColor H(string hex) => Tint.Hex(hex);

    /// <summary>
    /// Locktype decides which cost goes with an entry: "Ad" skins set Count (2 to 5), "Jewel" skins
    /// set Price (200 to 1000) and "Free" ones set neither. Locktype is a plain string that
    /// MockScreens compares exactly, so keep the spelling and case. Properties left out keep
    /// SkinDesign's defaults; entries with Bead or Happy eyes, for example, give no EyeColor. Tag
    /// appears on some jewel skins and selects their badge, and Voice values may repeat, as 0 does
    /// for Mochi and Maple. At 15 to 40 jewels a run, the dearest skin, Prism, takes 25 to 67 runs.
    /// </summary>
    public static readonly IReadOnlyList<SkinDesign> All = new SkinDesign[]
    {
        new() { Index = 1, Name = "Mochi", Species = Species.Cat, Fur = H("#F8F5F2"), EyeColor = H("#6EC6FF"), SecondEyeColor = H("#FFC247"), TileColor = H("#1F2A5C"), Glow = H("#8FB8FF"), Locktype = "Free", Voice = 0 },
        new() { Index = 2, Name = "Marmalade", Species = Species.Cat, Pattern = CoatPattern.Tabby, Fur = H("#F6A045"), Marking = H("#D66E1C"), EyeColor = H("#8ED16B"), TileColor = H("#0F3B47"), Glow = H("#7FE3D8"), Locktype = "Free", Voice = 2 },
        new() { Index = 3, Name = "Shadow", Species = Species.Cat, Fur = H("#3B3843"), EyeColor = H("#FFD447"), TileColor = H("#2C1650"), Glow = H("#C9A7FF"), Locktype = "Free", Voice = 3 },
        new() { Index = 4, Name = "Kibo", Species = Species.Dog, Pattern = CoatPattern.WhiteMuzzle, Ears = EarShape.Pointed, Eyes = EyeStyle.Bead, Accessory = Accessory.Bandana, Fur = H("#E8963F"), Accent = H("#FFF4E2"), TileColor = H("#1E2E55"), Glow = H("#FFC27A"), Locktype = "Ad", Count = 2, Voice = 1 },
        new() { Index = 5, Name = "Peanut", Species = Species.Hamster, Ears = EarShape.Round, Eyes = EyeStyle.Bead, Accessory = Accessory.Sunflower, Fur = H("#F2B36B"), Accent = H("#FFF8EE"), TileColor = H("#3A2252"), Glow = H("#FFD58A"), Locktype = "Ad", Count = 3, Voice = 5 },
        new() { Index = 6, Name = "Bamboo", Species = Species.Panda, Ears = EarShape.Round, Eyes = EyeStyle.Bead, Accessory = Accessory.Leaf, Fur = H("#FFFFFF"), Marking = H("#2F2C36"), TileColor = H("#123F2E"), Glow = H("#9BE8B0"), Locktype = "Jewel", Price = 200, Voice = 6 },
        new() { Index = 7, Name = "Patches", Species = Species.Cat, Pattern = CoatPattern.Calico, Accessory = Accessory.Bow, Fur = H("#FFF8F0"), Marking = H("#3B3843"), Accent = H("#F29A3F"), EyeColor = H("#8ED16B"), TileColor = H("#3D1838"), Glow = H("#FF9FCB"), Locktype = "Ad", Count = 3, Voice = 4 },
        new() { Index = 8, Name = "Luna", Species = Species.Cat, Pattern = CoatPattern.Colorpoint, Fur = H("#F4E6D2"), Marking = H("#6B4A3A"), EyeColor = H("#5FB8FF"), TileColor = H("#1A2B52"), Glow = H("#A8D8FF"), Locktype = "Jewel", Price = 200, Voice = 10 },
        new() { Index = 9, Name = "Smokey", Species = Species.Cat, Accessory = Accessory.Bell, Fur = H("#9AA3B5"), EyeColor = H("#FFB347"), TileColor = H("#262B52"), Glow = H("#FFCF8A"), Locktype = "Ad", Count = 4, Voice = 11 },
        new() { Index = 10, Name = "Tux", Species = Species.Cat, Pattern = CoatPattern.Tuxedo, Accessory = Accessory.BowTie, Fur = H("#35323D"), Accent = H("#FFFFFF"), EyeColor = H("#9FE27A"), TileColor = H("#17324A"), Glow = H("#9EE6FF"), Locktype = "Jewel", Price = 300, Voice = 12 },
        new() { Index = 11, Name = "Bunbun", Species = Species.Rabbit, Ears = EarShape.Long, Accessory = Accessory.Flower, Fur = H("#F7EEF1"), EyeColor = H("#F07AA0"), TileColor = H("#3B1E52"), Glow = H("#FFB3D9"), Locktype = "Ad", Count = 4, Voice = 7 },
        new() { Index = 12, Name = "Chomp", Species = Species.Shark, Ears = EarShape.None, Eyes = EyeStyle.Bead, Fur = H("#6F9FD8"), Accent = H("#FFFFFF"), TileColor = H("#0E2F4A"), Glow = H("#7FDBFF"), Locktype = "Jewel", Price = 400, Tag = 2, Voice = 8 },
        new() { Index = 13, Name = "Shelly", Species = Species.Turtle, Pattern = CoatPattern.Spotted, Ears = EarShape.None, Eyes = EyeStyle.Bead, Fur = H("#86CF72"), Marking = H("#5BAA4E"), Accent = H("#B9874A"), TileColor = H("#2C2252"), Glow = H("#B8F5A0"), Locktype = "Ad", Count = 5, Voice = 9 },
        new() { Index = 14, Name = "Ramses", Species = Species.Cat, Pattern = CoatPattern.Wrinkled, Ears = EarShape.Large, Accessory = Accessory.StarClip, Fur = H("#F1C6B4"), Marking = H("#D9A08C"), EyeColor = H("#C9E265"), TileColor = H("#3A1F34"), Glow = H("#FFC7A8"), Locktype = "Jewel", Price = 400, Voice = 15 },
        new() { Index = 15, Name = "Domino", Species = Species.Dog, Pattern = CoatPattern.Spotted, Ears = EarShape.Floppy, Accessory = Accessory.Bell, Fur = H("#FFFFFF"), Marking = H("#2F2C36"), EyeColor = H("#8B5A2B"), TileColor = H("#3A1E2A"), Glow = H("#FF9B9B"), Locktype = "Jewel", Price = 300, Voice = 13 },
        new() { Index = 16, Name = "Biscuit", Species = Species.Dog, Pattern = CoatPattern.Tuxedo, Ears = EarShape.Large, Eyes = EyeStyle.Bead, Fur = H("#F0A04B"), Accent = H("#FFFFFF"), TileColor = H("#1E2C55"), Glow = H("#FFD08A"), Locktype = "Ad", Count = 4, Voice = 14 },
        new() { Index = 17, Name = "Pip", Species = Species.Bird, Ears = EarShape.None, Eyes = EyeStyle.Bead, Fur = H("#6CB8F5"), Accent = H("#FFF3D6"), TileColor = H("#2A2156"), Glow = H("#A9E1FF"), Locktype = "Jewel", Price = 300, Voice = 16 },
        new() { Index = 18, Name = "Maple", Species = Species.Cat, Pattern = CoatPattern.Tabby, Fur = H("#B98B62"), Marking = H("#6F4A2E"), EyeColor = H("#A6D86B"), TileColor = H("#143A3E"), Glow = H("#F7C58E"), Locktype = "Ad", Count = 3, Voice = 0 },
        new() { Index = 19, Name = "Duchess", Species = Species.Cat, Eyes = EyeStyle.Happy, Accessory = Accessory.Crown, Fur = H("#FFF1DC"), TileColor = H("#3A1852"), Glow = H("#FFE08A"), Locktype = "Jewel", Price = 600, Tag = 3, Voice = 2 },
        new() { Index = 20, Name = "Button", Species = Species.Cat, Pattern = CoatPattern.Tabby, Ears = EarShape.Folded, Fur = H("#A7B3C9"), Marking = H("#8491AA"), EyeColor = H("#FFA94D"), TileColor = H("#23284F"), Glow = H("#FFC58A"), Locktype = "Ad", Count = 5, Voice = 3 },
        new() { Index = 21, Name = "Snowball", Species = Species.Cat, Accessory = Accessory.SantaHat, Festive = true, Fur = H("#FFFFFF"), EyeColor = H("#5FB8FF"), TileColor = H("#6B0F22"), Glow = H("#FFD0D6"), Locktype = "Jewel", Price = 800, Tag = 3, Voice = 4 },
        new() { Index = 22, Name = "Leo", Species = Species.Cat, Pattern = CoatPattern.Spotted, Fur = H("#E8B457"), Marking = H("#7A4620"), EyeColor = H("#8ED16B"), TileColor = H("#13343C"), Glow = H("#FFD479"), Locktype = "Jewel", Price = 500, Tag = 2, Voice = 10 },
        new() { Index = 23, Name = "Beat", Species = Species.Cat, Pattern = CoatPattern.WhiteMuzzle, Accessory = Accessory.Headphones, Fur = H("#F4B26B"), Accent = H("#FFFFFF"), EyeColor = H("#7FD3FF"), TileColor = H("#1F1648"), Glow = H("#FF8FE0"), Locktype = "Jewel", Price = 500, Tag = 1, Voice = 11 },
        new() { Index = 24, Name = "Pudding", Species = Species.Dog, Pattern = CoatPattern.DarkMuzzle, Ears = EarShape.Folded, Fur = H("#E9C48F"), Marking = H("#3B3843"), EyeColor = H("#5A3A22"), TileColor = H("#2F2152"), Glow = H("#FFD9A0"), Locktype = "Ad", Count = 5, Voice = 1 },
        new() { Index = 25, Name = "Sakura", Species = Species.Cat, Accessory = Accessory.Flower, Fur = H("#DCC6EA"), EyeColor = H("#6FDDB8"), TileColor = H("#3A1446"), Glow = H("#FFB8E0"), Locktype = "Jewel", Price = 400, Voice = 12 },
        new() { Index = 26, Name = "Kage", Species = Species.Cat, Accessory = Accessory.Ninja, Fur = H("#2E2C36"), EyeColor = H("#FFE066"), TileColor = H("#12233F"), Glow = H("#FF9A9A"), Locktype = "Jewel", Price = 700, Tag = 2, Voice = 15 },
        new() { Index = 27, Name = "Bear", Species = Species.Cat, Pattern = CoatPattern.Tabby, Ears = EarShape.Tufted, Fur = H("#A0714A"), Marking = H("#5E3B22"), EyeColor = H("#D7E36A"), TileColor = H("#173B33"), Glow = H("#F0C88A"), Locktype = "Jewel", Price = 600, Voice = 2 },
        new() { Index = 28, Name = "Holly", Species = Species.Cat, Pattern = CoatPattern.WhiteMuzzle, Accessory = Accessory.ScarfHolly, Festive = true, Fur = H("#F39B4C"), Accent = H("#FFFFFF"), EyeColor = H("#8ED16B"), TileColor = H("#0F3F28"), Glow = H("#FFF0B0"), Locktype = "Jewel", Price = 800, Tag = 3, Voice = 3 },
        new() { Index = 29, Name = "Prism", Species = Species.Cat, Pattern = CoatPattern.Rainbow, Accessory = Accessory.Horn, Fur = H("#FFFFFF"), EyeColor = H("#B98CFF"), TileColor = H("#24124A"), Glow = H("#FFC6F5"), Locktype = "Jewel", Price = 1000, Tag = 3, Voice = 4 },
        new() { Index = 30, Name = "Bolt", Species = Species.Cat, Pattern = CoatPattern.Robot, Eyes = EyeStyle.Led, Accessory = Accessory.Antenna, Fur = H("#C9D3E0"), Marking = H("#8E9AB0"), EyeColor = H("#5CF2FF"), TileColor = H("#101C38"), Glow = H("#7FF5FF"), Locktype = "Jewel", Price = 900, Tag = 1, Voice = 10 },
        new() { Index = 31, Name = "Frost", Species = Species.Dog, Pattern = CoatPattern.Mask, Ears = EarShape.Pointed, Fur = H("#7D8AA3"), Accent = H("#FFFFFF"), EyeColor = H("#7FD3FF"), TileColor = H("#1C2452"), Glow = H("#BFE6FF"), Locktype = "Jewel", Price = 700, Tag = 1, Voice = 14 },
        new() { Index = 32, Name = "Professor", Species = Species.Cat, Pattern = CoatPattern.Tabby, Accessory = Accessory.Glasses, Fur = H("#B7B2A8"), Marking = H("#6E675C"), EyeColor = H("#8FD16A"), TileColor = H("#2A1F42"), Glow = H("#FFE39A"), Locktype = "Jewel", Price = 500, Tag = 1, Voice = 11 },
    };
}
