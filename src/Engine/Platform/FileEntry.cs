namespace Cubestead.Engine;

/// <summary>What stands at a path once links are followed to their end.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A link whose end cannot be reached: it points at nothing, or round in a loop.</summary>
    DanglingLink,

    /// <summary>A named pipe, a device, a socket: opening or reading one may never end.</summary>
    Other,
}

/// <summary>The kind and size of what stands at a path, and whether the path itself is a link.</summary>
public readonly record struct FileEntry(FileKind Kind, long Length, bool IsLink);
