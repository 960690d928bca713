namespace Cubestead.Engine;

/// <summary>
/// Turns raw snapshots into each frame's <see cref="InputState"/> by comparing them with the
/// previous one: touch phases, presses and releases are derived here and nowhere else.
/// </summary>
public sealed class InputTracker
{
    private readonly IInputSource? source;

    public InputTracker(IInputSource? source = null) => this.source = source;

    public InputState Current { get; private set; } = InputState.Empty;

    /// <summary>Polls the source and derives this frame's state.</summary>
    public InputState Next() => Update((source ?? throw new InvalidOperationException("this tracker has no source")).Poll());

    public InputState Update(RawInput raw) => throw new NotImplementedException();
}
