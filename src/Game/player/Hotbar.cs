using System.Globalization;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// Nine slots of block types and the chosen one, for the desktop scheme: keys 1 to 9 choose a
/// slot, the wheel steps through them and wraps. The slots and the choice live in the settings,
/// so they outlast leaving the world, and in settings.json, so they outlast the session. Shown while the pointer is captured.
/// </summary>
public sealed class Hotbar : Behaviour, IPlayerControl
{
    public const int SLOTS = 9;
    public const string SLOTS_SETTING = "HotbarSlots";
    public const string CHOSEN_SETTING = "HotbarChosen";

    public static readonly BlockType[] DefaultSlots =
    [
        BlockType.Stone,
        BlockType.Cobblestone,
        BlockType.Planks,
        BlockType.Log,
        BlockType.Brick,
        BlockType.Glass,
        BlockType.Wool,
        BlockType.Sand,
        BlockType.Grass,
    ];

    private static readonly Key[] SlotKeys =
        [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    private readonly int[] slots = [.. DefaultSlots.Select(t => (int)t)];

    /// <summary>The bar's widgets, if the scene shows one: the whole bar, a frame per slot, an icon per slot, the chosen type's name.</summary>
    public SceneObject? bar;
    public Panel[] frames = [];
    public AtlasImage[] icons = [];
    public Label? nameText;

    public int Chosen { get; private set; }

    public int ChosenType => slots[Chosen];

    public IReadOnlyList<int> Slots => slots;

    public override void Start()
    {
        Restore();
        Show();
    }

    public void Steer(Player player)
    {
        var input = Input;
        if (!input.PointerCaptured)
        {
            return;
        }

        for (var i = 0; i < SlotKeys.Length; i++)
        {
            if (input.IsKeyPressed(SlotKeys[i]))
            {
                Choose(i);
            }
        }

        // Scrolling down moves right, as in every bar of this kind.
        var wheel = input.MouseWheel;
        if (wheel != 0f)
        {
            Choose(Chosen + (wheel < 0f ? 1 : -1));
        }
    }

    public override void Update()
    {
        bar?.SetActive(Input.PointerCaptured);
    }

    /// <summary>Chooses a slot; numbers outside 0 to 8 wrap around.</summary>
    public void Choose(int slot)
    {
        Chosen = ((slot % SLOTS) + SLOTS) % SLOTS;
        Keep();
        Show();
    }

    /// <summary>Puts a block type in the chosen slot (the pick button).</summary>
    public void PutInChosen(int type)
    {
        if (!BlockKinds.IsKnown(type))
        {
            return;
        }

        slots[Chosen] = type;
        Keep();
        Show();
    }

    private void Keep()
    {
        var settings = Services.Settings;
        settings.Set(SLOTS_SETTING, string.Join(",", slots.Select(s => s.ToString(CultureInfo.InvariantCulture))));
        settings.Set(CHOSEN_SETTING, Chosen.ToString(CultureInfo.InvariantCulture));
        Object.GetComponent<Player>()?.data?.SaveSettings();
    }

    // A setting that does not read as nine known codes is ignored whole, and the defaults stay.
    private void Restore()
    {
        var settings = Services.Settings;
        var stored = settings.Get(SLOTS_SETTING)?.Split(',');
        if (stored is { Length: SLOTS })
        {
            var codes = new int[SLOTS];
            var valid = true;
            for (var i = 0; i < SLOTS && valid; i++)
            {
                valid = int.TryParse(stored[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out codes[i]) && BlockKinds.IsKnown(codes[i]);
            }

            if (valid)
            {
                codes.CopyTo(slots, 0);
            }
        }

        if (int.TryParse(settings.Get(CHOSEN_SETTING), NumberStyles.Integer, CultureInfo.InvariantCulture, out var chosen) && chosen is >= 0 and < SLOTS)
        {
            Chosen = chosen;
        }
    }

    private void Show()
    {
        for (var i = 0; i < icons.Length && i < SLOTS; i++)
        {
            var atlas = icons[i].Atlas;
            icons[i].Tile = atlas is not null && atlas.HasLook(slots[i]) ? atlas.GetLook(slots[i]).Side : 0;
        }

        for (var i = 0; i < frames.Length && i < SLOTS; i++)
        {
            frames[i].Color = i == Chosen ? HotbarWidgets.ChosenFrame : HotbarWidgets.SlotFrame;
        }

        nameText?.Text = BlockKinds.NameOf(ChosenType);
    }
}
