/*
 * Builds the block box once for a scene and wires it to the game manager. Create sizes the panel
 * from the grid constants, adds the widgets from top to bottom, and hands them to a new BlockBox
 * in one BlockBoxWidgets bundle. Grid makes the cells and their icons as two arrays that share an
 * index. Only layout and starting state are set here; the cells get no block and no click handler.
 */
using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Players;

namespace Cubestead.Scenes;

/// <summary>The block box's widgets: a panel above the hotbar with the title, the search field, a grid of cells and the page row.</summary>
internal static class BlockBoxScreen
{
    /// <summary>
    /// Panel size, page row and cell count all follow from these two, which give 60 cells a page.
    /// </summary>
    public const int Columns = 12;
    public const int Rows = 5;

    private static readonly Color CellColor = new(40, 46, 58, 220);
    private static readonly Color CellHover = new(92, 104, 128, 235);

    // Cells on a square pitch with a small gap, the grid below the title and the search field.
    private const float Cell = 60f;
    /// <summary>
    /// Taken off the cell's size, not added to the pitch: cells are 56 wide and start 60 apart.
    /// </summary>
    private const float CellGap = 4f;
    private const float Margin = 20f;
    /// <summary>
    /// Offsets from the top edge are negative going down. The search field ends at -110, which
    /// leaves 12 units above the grid.
    /// </summary>
    private const float GridTop = -122f;

    public static BlockBox Create(Scene scene, Transform root, GameManager manager, Hotbar hotbar, CubeAtlas atlas)
    {
        var screen = Ui.Fill(scene, root, "BlockBoxUI", Color.Transparent);
        // 12 cells of 60 and two margins of 20 make 760. The height is 122 above the grid, 300 of
        // cells and 64 for the page row, 486 in all.
        var width = (Columns * Cell) + (2f * Margin);
        var height = -GridTop + (Rows * Cell) + 64f;
        var panel = Ui.Centered(scene, screen.Transform, "BlockBoxPanel", new Vector2(width, height), Ui.Backdrop);
        // Above the hotbar and its name, which stay in sight beneath the box.
        panel.AnchoredPosition = new Vector2(0f, 50f);
        Ui.Text(scene, panel.Transform, "Title", "Blocks", 36f, Ui.Top, new Vector2(0f, -12f), 300f);
        var search = Ui.Add(scene, panel.Transform, "Search", new TextField { Placeholder = "Search by name", FontSize = 22f, MaxLength = 40 }, Ui.Top, new Vector2(0f, -68f), new Vector2(420f, 42f));
        var (cells, icons) = Grid(scene, panel.Transform, atlas);
        // Placed over the first row of cells, so it is meant to be seen only when no cells are
        // showing.
        var empty = Ui.Text(scene, panel.Transform, "NoMatch", "No block has that name", 22f, Ui.Top, new Vector2(0f, GridTop - 40f), 500f);
        empty.Color = Ui.Muted;

        // The page widgets share one parent, so the whole row can be switched through a single
        // object.
        var row = scene.CreateObject("Pages", panel.Transform);
        // Eight units below the grid: -122 - 300 - 8 = -430.
        var y = GridTop - (Rows * Cell) - 8f;
        var previous = Ui.Add(scene, row.Transform, "PreviousPage", new Button("<"), Ui.Top, new Vector2(-130f, y), new Vector2(48f, 40f));
        var pageText = Ui.Text(scene, row.Transform, "PageText", "", 20f, Ui.Top, new Vector2(0f, y - 6f), 180f);
        var next = Ui.Add(scene, row.Transform, "NextPage", new Button(">"), Ui.Top, new Vector2(130f, y), new Vector2(48f, 40f));

        // Last on the screen, so it draws over the cells.
        var tip = Ui.Add(scene, screen.Transform, "NameTip", new Panel { Color = new Color(12, 14, 20, 235), CornerRadius = 5f }, Vector2.Zero, Vector2.Zero, new Vector2(120f, 32f));
        // The pivot is the top left corner, so the tip extends right and down from the point it is
        // placed at.
        tip.Pivot = new Vector2(0f, 1f);
        // Otherwise the tip could take the pointer from the cell beneath it and end the hover that
        // shows it.
        tip.BlocksPointer = false;
        var name = scene.CreateObject("NameText", tip.Transform).AddComponent(new Label { FontSize = 20f, Alignment = TextAlign.Center });
        name.Stretch();
        tip.Object.SetActive(false);

        var widgets = new BlockBoxWidgets(screen.Object, search, cells, icons, empty, tip, name, row, pageText, previous, next);
        // The component sits on its own object outside the screen, so hiding the screen does not
        // deactivate it. Its fields are set before it is attached.
        var box = scene.CreateObject("BlockBox").AddComponent(new BlockBox { manager = manager, hotbar = hotbar, widgets = widgets });
        manager.blockBox = box;
        return box;
    }

    private static (Button[] Cells, CubeIcon[] Icons) Grid(Scene scene, Transform panel, CubeAtlas atlas)
    {
        var cells = new Button[Columns * Rows];
        var icons = new CubeIcon[cells.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            // Cells fill row by row: index 13 is column 1, row 1, at x = 20 + 60 = 80 and y = -122
            // - 60 = -182.
            var at = new Vector2(Margin + (i % Columns * Cell), GridTop - (i / Columns * Cell));
            var cell = Ui.Add(scene, panel, "Cell" + (i + 1), new Button { Color = CellColor, HoverColor = CellHover, PressedColor = Ui.Accent, CornerRadius = 5f }, Ui.TopLeft, at, new Vector2(Cell - CellGap));
            var icon = scene.CreateObject("Icon", cell.Transform).AddComponent(new CubeIcon { Atlas = atlas });
            icon.Stretch(7f);
            cells[i] = cell;
            icons[i] = icon;
        }

        return (cells, icons);
    }
}
