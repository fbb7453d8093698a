/*
 * Builds the templates of the magic page and the ultimate-ability page. The magic page pairs a
 * grid of primary tiles with two skill slots and a grid of skill tiles, and has a description
 * panel under each half; tiles are made in loops from name arrays and then handed to the view's
 * properties by index. The ultimate page has three panels from UltimatePanel above one description
 * box. Both builders put their view on the root.
 */
using System.Numerics;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Players.UI.ModalViews.BattleEquipments;

public static partial class BattleEquipmentLayout
{
    public static GameObjectTemplate ChangeMagicModalView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ChangeMagicModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = MenuLayoutParts.Page(root, strings, "changeMagic", PageSize);
        var view = root.AddComponent<ChangeMagicModalView>();
        const float tile = 80f;
        const float pitch = 94f;

        ModalUi.Label(panel, "PrimaryLabel", strings.Of("primaryMagic"), 26f, new Vector2(-300f, 250f), new Vector2(560f, 36f));
        view.PrimaryIcon = MenuLayoutParts.Icon(panel, "PrimaryIcon", new Vector2(-500f, 150f), 110f);
        // The order here decides both the place in the grid and the property that receives the
        // tile: the assignments after the loop go by index, so inserting or moving a name means
        // changing them too, or a property ends up with another magic's tile.
        var primaries = new[] { "FireBallButton", "SpreadShotButton", "LineShotButton", "VolumeShotButton", "GrenadeShotButton", "MachineGunShotButton" };
        var primaryTiles = new BattleEquipmentItemButton[primaries.Length];
        for (var i = 0; i < primaries.Length; i++)
        {
            // Three columns, filled row by row; integer division gives the row. For i = 4, column
            // 1 and row 1 put the tile at (-360 + 94, 196 - 94) = (-266, 102). The pitch of 94
            // leaves 14 between tiles of 80.
            primaryTiles[i] = MenuLayoutParts.Tile(panel, primaries[i], new Vector2(-360f + ((i % 3) * pitch), 196f - ((i / 3) * pitch)), tile);
        }

        (view.FireBallButton, view.SpreadShotButton, view.LineShotButton) = (primaryTiles[0], primaryTiles[1], primaryTiles[2]);
        (view.VolumeShotButton, view.GrenadeShotButton, view.MachineGunShotButton) = (primaryTiles[3], primaryTiles[4], primaryTiles[5]);

        ModalUi.Label(panel, "SkillLabel", strings.Of("skillMagic"), 26f, new Vector2(300f, 250f), new Vector2(560f, 36f));
        ModalUi.Label(panel, "Skill1Label", strings.Of("skill1"), 18f, new Vector2(-4f, 196f), new Vector2(76f, 28f), TextAlignment.MiddleRight);
        ModalUi.Label(panel, "Skill2Label", strings.Of("skill2"), 18f, new Vector2(-4f, 102f), new Vector2(76f, 28f), TextAlignment.MiddleRight);
        // The two slots use the heights of the skill grid's rows, 196 and 102, so slots, their
        // labels and the grid line up.
        view.Skill1Button = MenuLayoutParts.Tile(panel, "Skill1Button", new Vector2(80f, 196f), tile);
        view.Skill2Button = MenuLayoutParts.Tile(panel, "Skill2Button", new Vector2(80f, 102f), tile);
        var skills = new[] { "ThunderDomeButton", "MolotovButton", "MagicShieldButton", "PointExplosionButton", "HomingButton", "IceTurretButton", "IcicleMineButton" };
        var skillTiles = new BattleEquipmentItemButton[skills.Length];
        for (var i = 0; i < skills.Length; i++)
        {
            // Four columns here, so the seventh skill, i = 6, lands in column 2 of row 1 at (398,
            // 102), and the last place of that row stays empty.
            skillTiles[i] = MenuLayoutParts.Tile(panel, skills[i], new Vector2(210f + ((i % 4) * pitch), 196f - ((i / 4) * pitch)), tile);
        }

        (view.ThunderDomeButton, view.MolotovButton, view.MagicShieldButton, view.PointExplosionButton) = (skillTiles[0], skillTiles[1], skillTiles[2], skillTiles[3]);
        (view.HomingButton, view.IceTurretButton, view.IcicleMineButton) = (skillTiles[4], skillTiles[5], skillTiles[6]);

        // The panel comes back with its parts still unassigned, so the tuple assignment that
        // follows has to stay with it. It reaches down to -265 and the back button starts at -268,
        // which leaves no room to grow downwards.
        view.PrimaryMagicInfoView = InfoPanel<MagicInfoView>(panel, "PrimaryMagicInfoView", new Vector2(-300f, -140f), out var primary);
        (view.PrimaryMagicInfoView.NameText, view.PrimaryMagicInfoView.BodyText, view.PrimaryMagicInfoView.IconImage) = primary;
        view.SkillMagicInfoView = InfoPanel<MagicInfoView>(panel, "SkillMagicInfoView", new Vector2(300f, -140f), out var skill);
        (view.SkillMagicInfoView.NameText, view.SkillMagicInfoView.BodyText, view.SkillMagicInfoView.IconImage) = skill;
        view.BackButton = ModalUi.Button(panel, "BackButton", strings.Of("back"), new Vector2(0f, -296f), new Vector2(260f, 56f));
    });

    public static GameObjectTemplate ChangeUltimateAbilitiesModalView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(ChangeUltimateAbilitiesModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = MenuLayoutParts.Page(root, strings, "ultimateAbility", PageSize);
        var view = root.AddComponent<ChangeUltimateAbilitiesModalView>();
        view.BeamInfoView = UltimatePanel(panel, "BeamInfoView", -380f);
        view.SwordInfoView = UltimatePanel(panel, "SwordInfoView", 0f);
        view.ExplosionInfoView = UltimatePanel(panel, "ExplosionInfoView", 380f);
        // One description serves the whole page, as the three panels carry just a tile and a name.
        var box = MenuLayoutParts.Box(panel, "DescriptionBox", new Vector2(0f, -150f), new Vector2(1120f, 200f));
        view.DescriptionText = MenuLayoutParts.Wrapped(box, "DescriptionText", 22f, Vector2.Zero, new Vector2(1080f, 170f));
        view.BackButton = ModalUi.Button(panel, "BackButton", strings.Of("back"), new Vector2(0f, -296f), new Vector2(260f, 56f));
    });

    private static UltimateInfoView UltimatePanel(GameObject panel, string name, float x)
    {
        // Panels of 340 placed 380 apart leave gaps of 40, and the outer two end at -550 and 550,
        // inside the 1120-wide description box.
        var box = MenuLayoutParts.Box(panel, name, new Vector2(x, 110f), new Vector2(340f, 250f));
        var view = box.AddComponent<UltimateInfoView>();
        view.ItemButton = MenuLayoutParts.Tile(box, "Button", new Vector2(0f, 36f), 150f);
        view.NameText = MenuLayoutParts.Wrapped(box, "NameText", 24f, new Vector2(0f, -86f), new Vector2(320f, 64f), TextAlignment.MiddleCenter);
        return view;
    }
}
