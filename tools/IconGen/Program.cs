// IconGen: draws the game's equipment, status-effect and shield-display icons, as nobody has painted them yet.
//
//   dotnet run --project tools/IconGen             (from anywhere inside the repository)
//
// It rewrites these folders of content/graphics as a whole, with 8-bit RGBA PNG files:
//   - icons/equipment: one 64 px icon per cloak, gauntlet and shield of content/equipment/EquipmentDatabase.json;
//   - art/equipment: a 128 px status-screen picture per gauntlet and shield;
//   - icons/enchants: one 64 px badge per kind of status effect, named after the kind;
//   - icons/display: the 48 px marks of the shield's display (health, durability, ultimate, resurrection);
//   - icons/hud: the 48 px marks of the HUD that the display does not have (blink, reload, aim), drawn white for tinting,
//     and 64 px speaker portraits that only the HUD check's talk lines show;
//   - icons/check: 64 px stand-ins for magics, items and an ultimate, which only the equipment check view shows;
//   - icons/standby: the Endless Dungeon standby menu's 128 px shop icons, each lit and greyed out;
//   - icons/partners: a 128 px portrait per partner of the Endless Dungeon's partner shop.
// Every picture is drawn from shapes at four times its size and averaged down; the output is the same on every run.
using IconGen;

var root = FindRepositoryRoot();
var graphics = Path.Combine(root, "content", "graphics");

var equipmentIcons = Reset(Path.Combine(graphics, "icons", "equipment"));
var equipmentArt = Reset(Path.Combine(graphics, "art", "equipment"));
var enchantIcons = Reset(Path.Combine(graphics, "icons", "enchants"));
var displayIcons = Reset(Path.Combine(graphics, "icons", "display"));
var checkIcons = Reset(Path.Combine(graphics, "icons", "check"));
var hudIcons = Reset(Path.Combine(graphics, "icons", "hud"));
var standbyIcons = Reset(Path.Combine(graphics, "icons", "standby"));
var partnerIcons = Reset(Path.Combine(graphics, "icons", "partners"));

var count = 0;

// Cloaks: cloth colour and emblem.
Cloak("cloak_traveller", "#B8452E", "#5A1E14", 0);
Cloak("cloak_verdant", "#3E9A52", "#173D22", 1);
Cloak("cloak_midnight", "#4050B8", "#151A45", 2);

// The Endless Dungeon's run cloak at levels 1, 2 and 3: the knot on deepening cloth.
Cloak("cloak_endless_1", "#3A8C84", "#14332F", 3);
Cloak("cloak_endless_2", "#4A62C8", "#161E48", 3);
Cloak("cloak_endless_3", "#9A3CB8", "#2E1038", 3);

// Gauntlets: metal and tile colours, and the family's hand.
Gauntlet("gauntlet_default", "#AEB8C8", "#5C6A82", "#252C3A", 0);
Gauntlet("gauntlet_overed_manipulator", "#D49A5A", "#8A4E2A", "#2E1B12", 1);
Gauntlet("gauntlet_vortex_driver", "#9C7BE0", "#4A3590", "#1A1435", 2);

// Shields: face, trim and tile colours, and the kind's outline.
Shield("shield_standard", "#3F7FD8", "#E8C25A", "#1E3F78", 0);
Shield("shield_energy", "#2FC8E0", "#D8F6FF", "#0E4858", 1);
Shield("shield_large", "#8A9098", "#C98A3C", "#34383F", 2);
Shield("shield_energy_alt", "#D04FD8", "#FFD8FA", "#4A1450", 1);
Shield("shield_large_alt", "#4F8A3E", "#D8C070", "#1F3A1A", 2);
Shield("shield_standard_alt", "#C83A3A", "#F0D080", "#5A1515", 0);

Enchant("Flinch", "#F0B020", "#9A5A00");
Enchant("CounterAttack", "#E04848", "#7A1616");
Enchant("Slow", "#4A86E8", "#1A3C80");
Enchant("Poison", "#62B83A", "#245A14");
Enchant("InjectorAttack", "#F07A30", "#8A3410");
Enchant("InjectorGuard", "#2E9DB0", "#0F4A56");
Enchant("InjectorSpeed", "#8ED848", "#3C7414");
Enchant("InjectorAutoHeal", "#F07AB0", "#8A2A58");
Enchant("InjectorMagicSpeed", "#A86AF0", "#4A2490");
Enchant("InjectorAllParameter", "#E8C040", "#8A6A10");

Mark(displayIcons, "hp", "#FF5A6A", 48);
Mark(displayIcons, "durability", "#6EC8FF", 48);
Mark(displayIcons, "ultimate", "#FFD84A", 48);
Mark(displayIcons, "resurrection", "#FFF1B0", 48);

Mark(hudIcons, "blink", "#FFFFFF", 48);
Mark(hudIcons, "reload", "#FFFFFF", 48);
Mark(hudIcons, "aim", "#FFFFFF", 48);
Speaker("speaker_scout", "#BFF2E4", "#1E5A52");
Speaker("speaker_smith", "#FFD9A8", "#6A3A18");

CheckTile("magic_fire", "fire", "#FF8A2E", "#5A2A10");
CheckTile("magic_ice", "ice", "#8EE8FF", "#16405A");
CheckTile("magic_thunder", "thunder", "#FFE04A", "#4A3A10");
CheckTile("item_potion", "potion", "#E84A6A", "#3A1A2A");
CheckTile("item_injector", "injector", "#6ED8C0", "#153A34");
CheckTile("ultimate_sword", "sword", "#A8F0FF", "#1A2A4A");

// The standby menu's shops: lit while the player can pay, greyed out while not.
foreach (var lit in new[] { true, false })
{
    var suffix = lit ? string.Empty : "_disabled";
    Shop("shop_enhance" + suffix, lit, "#2C4A7A", "#12223C", r => StandbyGlyphs.Enhance(r, Tone("#C8D2E0", lit), Tone("#F2C350", lit)));
    Shop("shop_items" + suffix, lit, "#3E6A3A", "#182C16", r => StandbyGlyphs.Items(r, Tone("#A86A3A", lit), Tone("#E84A6A", lit)));
    Shop("shop_partner" + suffix, lit, "#6A3A7A", "#2A1432", r => StandbyGlyphs.Partner(r, Tone("#F0E0C8", lit), Tone("#9AA8C8", lit)));
}

// The partners, each in the colours of the character.
Portrait("mirel", "#C03A3A", "#F2C8A8", "#E07A2A", "#5A1818", 0);
Portrait("brann", "#2E8A86", "#D8A880", "#3A2A20", "#123A38", 1);
Portrait("sefi", "#E8ECF2", "#F0D0B8", "#C8A050", "#3A4A60", 2);
Portrait("tovik", "#3A58B8", "#E8C0A0", "#F0F0F0", "#141E48", 3);

Console.WriteLine($"IconGen: wrote {count} images under {Path.GetRelativePath(root, graphics)}.");
return 0;

void Cloak(string name, string cloth, string tile, int emblem)
{
    var icon = new Raster(64);
    Glyphs.Tile(icon, Rgba.Hex(tile).Scale(1.6f), Rgba.Hex(tile));
    Glyphs.Cloak(icon, Rgba.Hex(cloth), emblem);
    Save(equipmentIcons, name, icon);
}

void Gauntlet(string name, string metal, string glow, string tile, int kind)
{
    var icon = new Raster(64);
    Glyphs.Tile(icon, Rgba.Hex(glow), Rgba.Hex(tile));
    Glyphs.Gauntlet(icon, Rgba.Hex(metal), kind);
    Save(equipmentIcons, name, icon);

    var art = new Raster(128);
    Glyphs.Backdrop(art, Rgba.Hex(glow));
    Glyphs.Gauntlet(art, Rgba.Hex(metal), kind);
    Save(equipmentArt, name, art);
}

void Shield(string name, string face, string trim, string tile, int kind)
{
    var icon = new Raster(64);
    Glyphs.Tile(icon, Rgba.Hex(tile).Scale(1.7f), Rgba.Hex(tile));
    Glyphs.Shield(icon, Rgba.Hex(face), Rgba.Hex(trim), kind);
    Save(equipmentIcons, name, icon);

    var art = new Raster(128);
    Glyphs.Backdrop(art, Rgba.Hex(face));
    Glyphs.Shield(art, Rgba.Hex(face), Rgba.Hex(trim), kind);
    Save(equipmentArt, name, art);
}

void Enchant(string kind, string top, string bottom)
{
    var icon = new Raster(64);
    Glyphs.Badge(icon, Rgba.Hex(top), Rgba.Hex(bottom));
    Glyphs.Enchant(icon, kind);
    Save(enchantIcons, kind, icon);
}

void Mark(string folder, string kind, string color, int size)
{
    var icon = new Raster(size);
    Glyphs.Mark(icon, kind, Rgba.Hex(color));
    Save(folder, kind, icon);
}

void CheckTile(string name, string kind, string color, string tile)
{
    var icon = new Raster(64);
    Glyphs.Tile(icon, Rgba.Hex(tile).Scale(1.8f), Rgba.Hex(tile));
    Glyphs.Mark(icon, kind, Rgba.Hex(color));
    Save(checkIcons, name, icon);
}

void Speaker(string name, string figure, string tile)
{
    var icon = new Raster(64);
    Glyphs.Tile(icon, Rgba.Hex(tile).Scale(1.8f), Rgba.Hex(tile));
    Glyphs.Mark(icon, "speaker", Rgba.Hex(figure));
    Save(hudIcons, name, icon);
}

void Shop(string name, bool lit, string top, string bottom, Action<Raster> glyph)
{
    var icon = new Raster(128);
    Glyphs.Tile(icon, Tone(top, lit).Scale(1.5f), Tone(bottom, lit));
    glyph(icon);
    Save(standbyIcons, name, icon);
}

void Portrait(string name, string cloth, string skin, string hair, string tile, int headwear)
{
    var icon = new Raster(128);
    Glyphs.Tile(icon, Rgba.Hex(tile).Scale(1.8f), Rgba.Hex(tile));
    StandbyGlyphs.Portrait(icon, Rgba.Hex(cloth), Rgba.Hex(skin), Rgba.Hex(hair), headwear);
    Save(partnerIcons, name, icon);
}

// A colour as it is, or greyed out and dimmed for a shop the player cannot pay for.
static Rgba Tone(string hex, bool lit)
{
    var c = Rgba.Hex(hex);
    if (lit)
    {
        return c;
    }

    var grey = (c.R * 0.3f) + (c.G * 0.59f) + (c.B * 0.11f);
    return new Rgba(grey * 0.55f, grey * 0.55f, grey * 0.6f, c.A);
}

void Save(string folder, string name, Raster raster)
{
    Png.Write(Path.Combine(folder, name + ".png"), raster.Size, raster.Size, raster.ToRgba8());
    count++;
}

static string Reset(string folder)
{
    if (Directory.Exists(folder))
    {
        foreach (var file in Directory.GetFiles(folder, "*.png"))
        {
            File.Delete(file);
        }
    }

    Directory.CreateDirectory(folder);
    return folder;
}

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Vorlen.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("Run IconGen from inside the repository (no Vorlen.slnx found above the current folder).");
}
