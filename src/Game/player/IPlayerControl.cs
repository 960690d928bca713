namespace Cubestead.Players;

/// <summary>
/// A control on the player's object. The player's frame step asks each one to steer, in the
/// order they were added (touch first, flight last), before jumping and gravity, and only while
/// the game runs.
/// </summary>
public interface IPlayerControl
{
    void Steer(Player player);
}
