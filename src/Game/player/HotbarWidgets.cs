/*
 * Builds the hotbar's widgets under a canvas and hands them to a Hotbar, which from then on
 * recolours the frames, fills the icons and name, and shows or hides the row. Icons and name stay
 * unset here until Hotbar.Show runs, from its Start or a later change, so widgets handed over
 * after Start wait for the next change.
 */
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;

namespace Cubestead.Players;

/// <summary>The hotbar's widgets: a row of nine framed block icons at the bottom centre, the chosen type's name above.</summary>
public static class HotbarWidgets
{
    public const float SLOT_SIZE = 56f;
    public const float ICON_SIZE = 40f;
    public const float GAP = 4f;

    public static readonly Color SlotFrame = new(20, 22, 28, 170);
    public static readonly Color ChosenFrame = new(245, 245, 245, 235);
    public static readonly Color SlotWell = new(34, 38, 46, 220);

    public static void Create(Scene scene, Transform canvas, Hotbar hotbar, CubeAtlas atlas)
    {
        // Gaps lie only between slots: nine slots give 9 * 56 + 8 * 4 = 536.
        var width = (Hotbar.SLOTS * SLOT_SIZE) + ((Hotbar.SLOTS - 1) * GAP);
        var row = scene.CreateObject("Hotbar", canvas);
        var strip = row.AddComponent(new Panel { Color = Color.Transparent });
        strip.BlocksPointer = false;
        strip.Anchor = new Vector2(0.5f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.AnchoredPosition = new Vector2(0f, 14f);
        strip.Size = new Vector2(width, SLOT_SIZE);

        var frames = new Panel[Hotbar.SLOTS];
        var icons = new CubeIcon[Hotbar.SLOTS];
        for (var i = 0; i < Hotbar.SLOTS; i++)
        {
            var slot = scene.CreateObject("Slot" + (i + 1), row.Transform);
            var frame = slot.AddComponent(new Panel { Color = SlotFrame, CornerRadius = 6f });
            frame.BlocksPointer = false;
            frame.Anchor = Vector2.Zero;
            frame.Pivot = Vector2.Zero;
            // Offsets run from the row's left edge in steps of 60, so the ninth slot spans 480 to
            // 536 and ends flush with the row.
            frame.AnchoredPosition = new Vector2(i * (SLOT_SIZE + GAP), 0f);
            frame.Size = new Vector2(SLOT_SIZE);
            // The index must match the slot number, since Hotbar.Show pairs frames[i] and icons[i]
            // with slots[i].
            frames[i] = frame;

            // A dark well inside the frame, so see-through icons read the same whether chosen or not.
            var well = scene.CreateObject("Well", slot.Transform).AddComponent(new Panel { Color = SlotWell, CornerRadius = 3f });
            well.BlocksPointer = false;
            well.Anchor = new Vector2(0.5f, 0.5f);
            well.Pivot = new Vector2(0.5f, 0.5f);
            // 48 wide, leaving 4 of the frame visible on each side to carry the chosen colour.
            well.Size = new Vector2(SLOT_SIZE - 8f);

            var icon = scene.CreateObject("Icon", slot.Transform).AddComponent(new CubeIcon { Atlas = atlas });
            icon.Anchor = new Vector2(0.5f, 0.5f);
            icon.Pivot = new Vector2(0.5f, 0.5f);
            icon.Size = new Vector2(ICON_SIZE);
            icons[i] = icon;
        }

        var name = scene.CreateObject("HotbarName", row.Transform).AddComponent(new Label { FontSize = 20f, Alignment = TextAlign.Center });
        name.Anchor = new Vector2(0.5f, 1f);
        // The label's bottom edge hangs from the row's top edge, 6 above it.
        name.Pivot = new Vector2(0.5f, 0f);
        name.AnchoredPosition = new Vector2(0f, 6f);
        name.Size = new Vector2(width, 28f);

        // Hidden until Hotbar.Update finds the pointer captured or the block box open.
        row.SetActive(false);
        hotbar.bar = row;
        hotbar.frames = frames;
        hotbar.icons = icons;
        hotbar.nameText = name;
    }
}
