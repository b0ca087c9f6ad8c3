/*
 * Holds the look of each hero as data: hair style, headgear, sleeves, extras, nine hex colour
 * strings and two size factors. The hero id is the index into HeroDesign.All, so inserting or
 * moving an entry shifts the looks of the heroes after it. For looks an id up; its cast to uint
 * lets one comparison turn away both -1 and an id past the end. The colours are then read as
 * vectors through the properties ending in C. All nine colours are strings, so two swapped
 * arguments still compile; their order is skin, hair, top, trim, pants, belt, boots, eyes, aura.
 */
using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Battle.Hero;

/// <summary>
/// One style per hero, and several heroes may share one: ids 2, 8 and 9 all use Crop and differ by
/// headgear and colours. There is no None member, so a default value means Spiky.
/// </summary>
internal enum HairStyle { Spiky, SweptBack, Crop, Ponytail, Bob, Mohawk, Buns, Mane, Topknot, Flame, Long, Fringe }

/// <summary>
/// Worn along with a hair style, not in place of it: hero 9 has Crop hair and a Helm. The values
/// are plain numbers, so a hero wears one piece at most.
/// </summary>
internal enum Headgear { None, Headband, Circlet, Goggles, Hood, Helm, Bandana, Crown }

/// <summary>
/// A single choice per hero. None is the zero value and stands for bare arms, as for hero 1.
/// </summary>
internal enum Sleeves { None, Short, Long }

/// <summary>
/// Each member owns one bit so that a hero can wear several at once: Pauldron, Cape and Sash
/// together are 4 + 2 + 8 = 14. Test a single extra with a bit mask, since comparing for equality
/// fails as soon as a second one is worn. A new member needs the next free bit, 32.
/// </summary>
[Flags]
internal enum Extras { None = 0, Scarf = 1, Cape = 2, Pauldron = 4, Sash = 8, Wraps = 16 }

/// <summary>One hero's look. Colours are hex so the table reads like a palette sheet.</summary>
internal sealed record HeroDesign(
    HairStyle Hair, Headgear Gear, Sleeves Sleeves, Extras Extras,
    string Skin, string HairColor, string Top, string Trim, string Pants, string Belt, string Boots, string Eyes,
    string Aura, float Bulk = 1f, float HeadScale = 1f)
{
    /// <summary>
    /// The colour properties convert their string on each read and store nothing. A copy made with
    /// a changed string therefore gives the matching colour at once, and record equality compares
    /// just the strings. A mistyped string compiles and reaches Rgba.Hex only when its property is
    /// read.
    /// </summary>
    public Vector4 SkinC => Rgba.Hex(Skin);
    /// <summary>
    /// Reads HairColor, because Hair is the style and not a colour.
    /// </summary>
    public Vector4 HairC => Rgba.Hex(HairColor);
    public Vector4 TopC => Rgba.Hex(Top);
    public Vector4 TrimC => Rgba.Hex(Trim);
    public Vector4 PantsC => Rgba.Hex(Pants);
    public Vector4 BeltC => Rgba.Hex(Belt);
    public Vector4 BootsC => Rgba.Hex(Boots);
    public Vector4 EyesC => Rgba.Hex(Eyes);
    /// <summary>
    /// Aura is the last required argument; Bulk and HeadScale after it may be left out and are then
    /// 1. Hero 1 gives 0.92 for Bulk and keeps a HeadScale of 1.
    /// </summary>
    public Vector4 AuraC => Rgba.Hex(Aura);

    /// <summary>
    /// One look per hero id; sized by <see cref="ArtGroups.HeroLooks"/>, so a look added without raising it (or the
    /// other way round) does not compile. Ids climb in power: the first row are plain fighters, the middle row carry
    /// a visible aura, the last row are ascended forms with luminous hair and flaming auras. Hero energy stays in
    /// gold, amber, lime and cyan-white; magenta and crimson belong to the bosses.
    /// </summary>
    public static readonly HeroDesign[] All = new HeroDesign[ArtGroups.HeroLooks]
    {
        new(HairStyle.Spiky, Headgear.Headband, Sleeves.Short, Extras.Sash,
            "#eab38a", "#2b1d28", "#e36f2c", "#f7dca8", "#2b3670", "#1d1a2b", "#3b2838", "#5b3a1c", "#ffb43c"),
        new(HairStyle.SweptBack, Headgear.None, Sleeves.None, Extras.Scarf,
            "#f3cba8", "#bfe8e0", "#2f918b", "#eaf5ef", "#474d66", "#c9a44a", "#2d3045", "#2b6f8a", "#86eaff", 0.92f),
        new(HairStyle.Crop, Headgear.None, Sleeves.Short, Extras.Pauldron,
            "#8e5a3b", "#1c1417", "#7b5a39", "#dcb97a", "#5d623a", "#2a1f17", "#3b2d22", "#3c2a1b", "#ffd24c", 1.2f, 0.95f),
        new(HairStyle.Ponytail, Headgear.Circlet, Sleeves.Long, Extras.None,
            "#f4d0b4", "#2c50aa", "#e9eff7", "#4281d3", "#28345f", "#4281d3", "#1f2746", "#2a6fd0", "#72d9ff", 0.9f),
        new(HairStyle.Mohawk, Headgear.None, Sleeves.None, Extras.Wraps,
            "#c78b5f", "#ffd84a", "#3c4252", "#ffd84a", "#2a2e3b", "#ffd84a", "#1e2029", "#e0a020", "#fff27a", 1.12f),
        new(HairStyle.Buns, Headgear.Circlet, Sleeves.Short, Extras.Sash,
            "#6f4731", "#f3f1ff", "#2d307c", "#f1c55b", "#1f2253", "#f1c55b", "#1a1b3e", "#c9952a", "#fff1c0", 0.95f),
        new(HairStyle.Mane, Headgear.None, Sleeves.None, Extras.Wraps,
            "#e3a87f", "#c9332b", "#3b2b27", "#e36b2b", "#6b2b23", "#e2a43b", "#2b1b19", "#a13121", "#ff8d3a", 1.12f),

        new(HairStyle.Topknot, Headgear.None, Sleeves.Short, Extras.Sash,
            "#f1c191", "#161219", "#3f8b4b", "#ece4c4", "#ece4c4", "#1b1b1b", "#3b2b21", "#2b2b1b", "#c8ff6a"),
        new(HairStyle.Crop, Headgear.Hood, Sleeves.Long, Extras.Scarf,
            "#daa37b", "#2b2321", "#1f7079", "#cab17b", "#2b3441", "#8b5b2b", "#2b2521", "#5ff0ff", "#5ff0e0", 0.95f),
        new(HairStyle.Crop, Headgear.Helm, Sleeves.Short, Extras.Pauldron | Extras.Cape,
            "#b97b53", "#2b1b11", "#8b2b2b", "#f1c151", "#3b3b49", "#f1c151", "#4b4b59", "#3b2111", "#ffc442", 1.16f),
        new(HairStyle.Bob, Headgear.Goggles, Sleeves.Long, Extras.None,
            "#f8d7c1", "#ff9bb1", "#f3a33b", "#3b3b4b", "#3b4b6b", "#2b2b3b", "#5b3b2b", "#3b8b5b", "#a9f9ff", 0.9f),
        new(HairStyle.Long, Headgear.Headband, Sleeves.None, Extras.Wraps | Extras.Sash,
            "#eab78f", "#3b2b5b", "#1e2131", "#ffc96b", "#b14b2b", "#ffc96b", "#2b1f1f", "#6b3b9b", "#ffc86a", 1.05f),
        new(HairStyle.Fringe, Headgear.Bandana, Sleeves.Short, Extras.Scarf,
            "#9b6541", "#f1f1f1", "#2b5ba1", "#f1f1f1", "#1f2b4b", "#d1a13b", "#1f1f2b", "#2b7bd1", "#9be7ff"),
        new(HairStyle.Spiky, Headgear.None, Sleeves.Long, Extras.Pauldron | Extras.Scarf,
            "#f1c9a1", "#7b3b1b", "#4b2b6b", "#e1b14b", "#2b1f3b", "#e1b14b", "#1f1a2b", "#e1b14b", "#ffd86b", 1.02f),

        new(HairStyle.Flame, Headgear.Headband, Sleeves.Short, Extras.Sash,
            "#ebb48b", "#ffcf4a", "#e9702d", "#ffeebb", "#2b3671", "#1d1a2b", "#3b2838", "#33d9ff", "#ffd24a"),
        new(HairStyle.SweptBack, Headgear.Crown, Sleeves.None, Extras.Cape,
            "#f4cca9", "#d9fbff", "#1f6f83", "#ffe9a1", "#263047", "#ffe9a1", "#1d2233", "#7ff5ff", "#a6f4ff", 0.95f),
        new(HairStyle.Mane, Headgear.Circlet, Sleeves.None, Extras.Wraps | Extras.Pauldron,
            "#8f5b3c", "#ffe27a", "#5b3b1b", "#fff1b1", "#3b2b1b", "#fff1b1", "#2b1f17", "#ffe27a", "#ffe066", 1.22f),
        new(HairStyle.Ponytail, Headgear.Crown, Sleeves.Long, Extras.Cape,
            "#f5d1b5", "#bff3ff", "#f5f7ff", "#59b9ff", "#1f3f7b", "#59b9ff", "#1b2b5b", "#59f1ff", "#c2fbff", 0.9f),
        new(HairStyle.Flame, Headgear.None, Sleeves.None, Extras.Wraps,
            "#c88c60", "#fff6a1", "#30343f", "#fff27b", "#1f222b", "#fff27b", "#16171d", "#fff27b", "#fff6a0", 1.14f),
        new(HairStyle.Buns, Headgear.Crown, Sleeves.Short, Extras.Sash | Extras.Cape,
            "#704832", "#fffbe6", "#f1c55b", "#ffffff", "#2d307c", "#ffffff", "#1a1b3e", "#fff3c1", "#fffbe0", 0.96f),
        new(HairStyle.Flame, Headgear.Crown, Sleeves.Short, Extras.Pauldron | Extras.Cape | Extras.Sash,
            "#ecb58c", "#ffffff", "#f1702b", "#fff6d1", "#1f2a66", "#fff6d1", "#1b1730", "#ffffff", "#fff7e6", 1.1f),
    };

    /// <summary>The look of hero <paramref name="id"/>; an id without one is a fault, never another hero's picture.</summary>
    public static HeroDesign For(int id) =>
        (uint)id < (uint)All.Length
            ? All[id]
            : throw new ArgumentOutOfRangeException(nameof(id), id, $"The hero art has looks for heroes 0 to {All.Length - 1} only.");
}
