using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Players;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Control;

/// <summary>
/// The box of every block kind, over the running world: a page of icons, the name of the one
/// under the pointer, a search by name. A click puts a kind in the chosen hotbar slot; with
/// Shift it goes in the first slot not yet filled from the box since it opened (by either
/// click), unless the hotbar holds it already, so a row of Shift-clicks lays out a fresh bar. The open key or Escape closes it back to play; keys 1 to 9 choose
/// a slot and the wheel turns the pages.
/// </summary>
public sealed class BlockBox : Behaviour
{
    private const float TipOffset = 14f;
    private const float TipPadding = 10f;

    public GameManager manager = null!;
    public Hotbar hotbar = null!;
    public BlockBoxWidgets widgets = null!;

    /// <summary>What the box offers, in this order.</summary>
    public IReadOnlyList<BlockKind> kinds = BlockKinds.All;

    private readonly List<BlockKind> shown = [];
    private readonly bool[] filled = new bool[Hotbar.SLOTS];
    private InterfaceSystem? ui;

    public bool IsOpen => widgets.Screen.ActiveSelf;

    /// <summary>The kinds the search lets through, over all pages.</summary>
    public IReadOnlyList<BlockKind> Shown => shown;

    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (shown.Count + widgets.Cells.Length - 1) / Math.Max(1, widgets.Cells.Length));

    public override void Start()
    {
        ui = InterfaceSystem.Find(Scene);
        widgets.Search.Changed += Filter;
        for (var i = 0; i < widgets.Cells.Length; i++)
        {
            var cell = i;
            widgets.Cells[i].Clicked += () => Take(cell);
        }

        widgets.PreviousPage.Clicked += () => ShowPage(Page - 1);
        widgets.NextPage.Clicked += () => ShowPage(Page + 1);
        widgets.Screen.SetActive(false);
        Filter("");
    }

    public override void Update()
    {
        if (!manager.Running)
        {
            return;
        }

        var input = Input;
        if (!IsOpen)
        {
            if (manager.MouseLocked && hotbar.keys.IsPressed(PlayerAction.OpenBox, input))
            {
                Open();
            }

            return;
        }

        // While the search has the keyboard, the open key is a letter like any other.
        if (!widgets.Search.Focused)
        {
            if (hotbar.keys.IsPressed(PlayerAction.OpenBox, input))
            {
                Close();
                return;
            }

            hotbar.ChooseByKeys(input);
        }

        if (input.MouseWheel != 0f)
        {
            ShowPage(Page + (input.MouseWheel < 0f ? 1 : -1));
        }

        ShowName(input);
    }

    /// <summary>Opens the box over the running world, with every kind shown and the first page.</summary>
    public void Open()
    {
        if (IsOpen || !manager.Running)
        {
            return;
        }

        manager.FreePointer();
        Array.Clear(filled);
        widgets.Search.Text = "";
        Filter("");
        widgets.Screen.SetActive(true);
        hotbar.Browsing = true;
    }

    /// <summary>Closes the box and goes back to play.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        widgets.Screen.SetActive(false);
        widgets.NameTip.Object.SetActive(false);
        hotbar.Browsing = false;
        manager.LockMouse();
    }

    /// <summary>Shows the kinds whose names hold every word of the query, from the first page.</summary>
    public void Filter(string query)
    {
        shown.Clear();
        shown.AddRange(kinds.Where(k => Matches(k.Name, query)));
        Page = 0;
        ShowPage(0);
    }

    /// <summary>Shows a page, kept within the pages there are.</summary>
    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        var first = Page * widgets.Cells.Length;
        for (var i = 0; i < widgets.Cells.Length; i++)
        {
            var index = first + i;
            var has = index < shown.Count;
            widgets.Cells[i].Object.SetActive(has);
            if (has)
            {
                widgets.Icons[i].Look = shown[index].Value;
                widgets.Icons[i].Flat = shown[index].Shape != BlockShape.Cube;
            }
        }

        widgets.PageRow.SetActive(PageCount > 1);
        widgets.PageText.Text = "Page " + Int(Page + 1) + " of " + Int(PageCount);
        widgets.PreviousPage.Interactable = Page > 0;
        widgets.NextPage.Interactable = Page < PageCount - 1;
        widgets.EmptyText.Object.SetActive(shown.Count == 0);
    }

    /// <summary>The kind in a cell of the page shown, if the cell holds one.</summary>
    public BlockKind? KindIn(int cell)
    {
        var index = (Page * widgets.Cells.Length) + cell;
        return (uint)cell < (uint)widgets.Cells.Length && index < shown.Count ? shown[index] : null;
    }

    /// <summary>Whether a name holds every word of a query, case ignored; an empty query lets every name through.</summary>
    public static bool Matches(string name, string query)
    {
        foreach (var word in query.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!name.Contains(word, StringComparison.CurrentCultureIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Where a Shift-click puts a type: nowhere when a slot holds it already, else the first slot
    /// not yet filled since the box opened, or the chosen one once all are.
    /// </summary>
    public static int? ShiftSlot(IReadOnlyList<int> slots, IReadOnlyList<bool> filled, int chosen, int type)
    {
        if (slots.Contains(type))
        {
            return null;
        }

        for (var i = 0; i < slots.Count; i++)
        {
            if (!filled[i])
            {
                return i;
            }
        }

        return chosen;
    }

    private void Take(int cell)
    {
        if (KindIn(cell) is not { } kind)
        {
            return;
        }

        var input = Input;
        if (!input.IsKeyDown(Key.LeftShift) && !input.IsKeyDown(Key.RightShift))
        {
            hotbar.PutInChosen(kind.Value);
            filled[hotbar.Chosen] = true;
            return;
        }

        if (ShiftSlot(hotbar.Slots, filled, hotbar.Chosen, kind.Value) is { } slot)
        {
            hotbar.Put(slot, kind.Value);
            filled[slot] = true;
        }
    }

    /// <summary>The name of the kind under the pointer, in a tip beside it that stays on the canvas.</summary>
    private void ShowName(InputState input)
    {
        var cell = ui?.Hovered is Button hovered ? Array.IndexOf(widgets.Cells, hovered) : -1;
        var kind = KindIn(cell);
        var canvas = widgets.NameTip.Canvas ?? widgets.Search.Canvas;
        widgets.NameTip.Object.SetActive(kind is not null && canvas is not null);
        if (kind is null || canvas is null)
        {
            return;
        }

        widgets.NameText.Text = kind.Name;
        var width = canvas.MeasureText(kind.Name, widgets.NameText.FontSize) + (2f * TipPadding);
        var pointer = canvas.PixelsToUnits(input.MousePosition);
        var x = pointer.X + TipOffset + width > canvas.Rect.Width ? pointer.X - TipOffset - width : pointer.X + TipOffset;
        widgets.NameTip.Size = new Vector2(width, widgets.NameTip.Size.Y);
        widgets.NameTip.AnchoredPosition = new Vector2(x, pointer.Y - TipOffset);
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The box's widgets, as the scene makes them: the screen, the search field, a button and an icon
/// per cell, the line shown when nothing matches, the tip that names the kind under the pointer,
/// and the page row with its text and buttons.
/// </summary>
public sealed record BlockBoxWidgets(
    SceneObject Screen, TextField Search, Button[] Cells, CubeIcon[] Icons, Label EmptyText, Panel NameTip, Label NameText,
    SceneObject PageRow, Label PageText, Button PreviousPage, Button NextPage);
