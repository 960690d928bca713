using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// Nine slots of block types and the chosen one, for the desktop scheme: a slot's key (1 to 9 by default) chooses a
/// slot, the wheel steps through them and wraps. The slots and the choice live in the settings,
/// so they outlast leaving the world, and in settings.json, so they outlast the session. Shown while the pointer is captured,
/// and beneath the block box.
/// </summary>
public sealed class Hotbar : Behaviour, IPlayerControl
{
    public const int SLOTS = SettingLimits.HOTBAR_SLOTS;
    public static readonly string SLOTS_SETTING = Preferences.HotbarSlotsEntry.Key;
    public static readonly string CHOSEN_SETTING = Preferences.HotbarChosenEntry.Key;

    private readonly int[] slots = [.. SettingLimits.DefaultHotbar.Select(t => (int)t)];

    /// <summary>The bar's widgets, if the scene shows one: the whole bar, a frame per slot, an icon per slot, the chosen type's name.</summary>
    public SceneObject? bar;
    public Panel[] frames = [];
    public CubeIcon[] icons = [];
    public Label? nameText;

    /// <summary>The bound keys; each slot has an action of its own.</summary>
    public KeyMap keys = new();

    public int Chosen { get; private set; }

    public int ChosenType => slots[Chosen];

    public IReadOnlyList<int> Slots => slots;

    /// <summary>Set while the block box is open, which shows the bar with the pointer free.</summary>
    public bool Browsing { get; set; }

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

        ChooseByKeys(input);

        // Scrolling down moves right, as in every bar of this kind.
        var wheel = input.MouseWheel;
        if (wheel != 0f)
        {
            Choose(Chosen + (wheel < 0f ? 1 : -1));
        }
    }

    public override void Update()
    {
        bar?.SetActive(Input.PointerCaptured || Browsing);
    }

    /// <summary>Keys 1 to 9 choose their slot.</summary>
    public void ChooseByKeys(InputState input)
    {
        for (var i = 0; i < SLOTS; i++)
        {
            if (keys.IsPressed(PlayerAction.Slot1 + i, input))
            {
                Choose(i);
            }
        }
    }

    /// <summary>Chooses a slot; numbers outside 0 to 8 wrap around.</summary>
    public void Choose(int slot)
    {
        Chosen = ((slot % SLOTS) + SLOTS) % SLOTS;
        Keep();
        Show();
    }

    public void PutInChosen(int type) => Put(Chosen, type);

    /// <summary>Puts a block type in a slot; an unknown code or slot changes nothing.</summary>
    public void Put(int slot, int type)
    {
        if (!BlockKinds.IsKnown(type) || (uint)slot >= SLOTS)
        {
            return;
        }

        slots[slot] = type;
        Keep();
        Show();
    }

    /// <summary>The pick button: a type already in a slot chooses that slot, so no slot is overwritten with a second copy; any other goes in the chosen slot.</summary>
    public void Pick(int type)
    {
        var held = IndexOf(type);
        if (held >= 0)
        {
            Choose(held);
        }
        else
        {
            PutInChosen(type);
        }
    }

    /// <summary>The first slot that holds a type, or -1.</summary>
    public int IndexOf(int type) => Array.IndexOf(slots, type);

    private void Keep()
    {
        var prefs = Object.GetComponent<Player>()?.data?.Preferences ?? new Preferences(Services.Settings);
        prefs.HotbarSlots = slots;
        prefs.HotbarChosen = Chosen;
    }

    // The preferences give the defaults for what does not read as nine known codes.
    private void Restore()
    {
        var prefs = new Preferences(Services.Settings);
        prefs.HotbarSlots.CopyTo(slots, 0);
        Chosen = prefs.HotbarChosen;
    }

    private void Show()
    {
        for (var i = 0; i < icons.Length && i < SLOTS; i++)
        {
            icons[i].Look = slots[i];
            icons[i].Flat = BlockKinds.All[slots[i]].Shape != BlockShape.Cube;
        }

        for (var i = 0; i < frames.Length && i < SLOTS; i++)
        {
            frames[i].Color = i == Chosen ? HotbarWidgets.ChosenFrame : HotbarWidgets.SlotFrame;
        }

        nameText?.Text = BlockKinds.NameOf(ChosenType);
    }
}
