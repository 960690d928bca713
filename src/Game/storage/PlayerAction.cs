namespace Cubestead.Storage;

/// <summary>What a key or mouse button can be bound to in the desktop scheme.</summary>
public enum PlayerAction
{
    WalkForward,
    WalkBack,
    WalkLeft,
    WalkRight,
    Sprint,
    Jump,
    Descend,
    Destroy,
    Place,
    Pick,
    Slot1,
    Slot2,
    Slot3,
    Slot4,
    Slot5,
    Slot6,
    Slot7,
    Slot8,
    Slot9,
    OpenBox,
}
