/*
 * Holds the named colours that the model builders share, so that one change reaches every model
 * using the name. Entries are filled once, when the class is first used, and can't be reassigned
 * afterwards. Some entries hold equal values under different names; they are independent, and
 * changing one leaves the other as it is.
 */
using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>The game's one palette: castle, towers, enemies and coins, plus the colours of each world.</summary>
public static class Palette
{
    /// <summary>
    /// Main tone of the tower base; the dark one marks its foot and the light one its upper ring,
    /// so edges stay readable.
    /// </summary>
    public static readonly Color Stone = Color.FromHex("#B0BEC5");
    public static readonly Color StoneDark = Color.FromHex("#78909C");
    public static readonly Color StoneLight = Color.FromHex("#CFD8DC");
    /// <summary>
    /// Not just for roofs: tower banners, quiver fletchings and the pirate's stripes use it too.
    /// </summary>
    public static readonly Color Roof = Color.FromHex("#C62828");
    public static readonly Color RoofDark = Color.FromHex("#8E1B1B");
    public static readonly Color Wood = Color.FromHex("#8D6E63");
    public static readonly Color WoodDark = Color.FromHex("#5D4037");
    /// <summary>
    /// Also marks the last damage stage's spikes and the Quick's eyes.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#FFC107");
    public static readonly Color GoldDark = Color.FromHex("#C79100");
    public static readonly Color Cloth = Color.FromHex("#1565C0");
    public static readonly Color Skin = Color.FromHex("#F1C27D");
    public static readonly Color Metal = Color.FromHex("#90A4AE");
    /// <summary>
    /// Shared by legs, visor, pirate hat and snowman hat, so a change shows in enemies, towers and
    /// the winter world.
    /// </summary>
    public static readonly Color Dark = Color.FromHex("#263238");
    /// <summary>
    /// Used beyond bones, for the Heavy's horns and the band on the desert pots.
    /// </summary>
    public static readonly Color Bone = Color.FromHex("#EFEBE9");
    public static readonly Color White = Color.FromHex("#FAFAFA");

    /// <summary>
    /// Each class has a main colour and a lighter trim, which sets off parts such as belt, helmet
    /// or hood.
    /// </summary>
    public static readonly Color Heavy = Color.FromHex("#8E2430");
    public static readonly Color HeavyTrim = Color.FromHex("#C9545F");
    public static readonly Color Medium = Color.FromHex("#EF6C00");
    public static readonly Color MediumTrim = Color.FromHex("#FFB74D");
    public static readonly Color Quick = Color.FromHex("#7B1FA2");
    public static readonly Color QuickTrim = Color.FromHex("#BA68C8");

    /// <summary>
    /// Equal in value to Trunk below, yet a separate entry.
    /// </summary>
    public static readonly Color Earth = Color.FromHex("#6D4C41");

    // Meadow
    public static readonly Color Grass = Color.FromHex("#7CB342");
    /// <summary>
    /// Darker than the ground, so bushes stand out from it.
    /// </summary>
    public static readonly Color GrassDark = Color.FromHex("#689F38");
    public static readonly Color MeadowPath = Color.FromHex("#D7CCC8");
    public static readonly Color FlowerYellow = Color.FromHex("#FFEB3B");
    public static readonly Color FlowerPink = Color.FromHex("#F06292");
    public static readonly Color Tree = Color.FromHex("#2E7D32");
    public static readonly Color TreeLight = Color.FromHex("#43A047");
    public static readonly Color Trunk = Color.FromHex("#6D4C41");
    public static readonly Color MeadowRock = Color.FromHex("#9E9E9E");

    // Desert
    public static readonly Color Sand = Color.FromHex("#E6C07B");
    /// <summary>
    /// Darker than Sand, so the dunes stay visible against the ground they rise from.
    /// </summary>
    public static readonly Color Dune = Color.FromHex("#D4A55A");
    /// <summary>
    /// The winter snowman's nose borrows this colour.
    /// </summary>
    public static readonly Color Pottery = Color.FromHex("#BF5B2C");
    public static readonly Color Cactus = Color.FromHex("#689F38");
    public static readonly Color DesertRock = Color.FromHex("#A1887F");

    // Winter
    public static readonly Color Snow = Color.FromHex("#ECEFF1");
    public static readonly Color Ice = Color.FromHex("#B3E5FC");
    public static readonly Color Lantern = Color.FromHex("#FFB300");
    public static readonly Color Pine = Color.FromHex("#1B5E20");
    /// <summary>
    /// Same value as Metal, kept apart so the rocks can change without the weapons.
    /// </summary>
    public static readonly Color WinterRock = Color.FromHex("#90A4AE");
}
