namespace Cubestead.Storage;

/// <summary>A world file that is missing, malformed or holds a value of the wrong kind, or a refused name or value.</summary>
public sealed class StorageException : Exception
{
    public StorageException()
    {
    }

    public StorageException(string message)
        : base(message)
    {
    }

    public StorageException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
