namespace Cubestead.Engine;

/// <summary>A buffer of floats that kernels write into and callers copy out.</summary>
public sealed class ComputeBuffer
{
    private readonly float[] data;

    public ComputeBuffer(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        data = new float[count];
    }

    public int Count => data.Length;

    /// <summary>The buffer's storage, for kernels.</summary>
    public Span<float> AsSpan() => data;

    public void SetData(ReadOnlySpan<float> source)
    {
        if (source.Length > data.Length)
        {
            throw new ArgumentException("source holds " + source.Length + " floats, the buffer only " + data.Length, nameof(source));
        }

        source.CopyTo(data);
    }

    /// <summary>Copies the first destination.Length floats of the buffer.</summary>
    public void GetData(float[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Length > data.Length)
        {
            throw new ArgumentException("destination wants " + destination.Length + " floats, the buffer holds " + data.Length, nameof(destination));
        }

        data.AsSpan(0, destination.Length).CopyTo(destination);
    }
}
