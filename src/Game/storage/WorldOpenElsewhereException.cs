namespace Cubestead.Storage;

/// <summary>The world is held open by another copy of the game, so this one keeps its hands off.</summary>
public sealed class WorldOpenElsewhereException() : Exception(MESSAGE)
{
    public const string MESSAGE = "This world is open in another window";
}
