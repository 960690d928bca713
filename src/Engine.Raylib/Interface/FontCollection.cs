using System.Buffers.Binary;

namespace Cubestead.Engine.Raylib;

/// <summary>Makes a font collection (.ttc) readable as a single font file.</summary>
internal static class FontCollection
{
    /// <summary>
    /// The file as one font: for a collection, its first face's table directory is moved to the
    /// start. The tables' offsets count from the start of the file, so they stay right.
    /// </summary>
    public static byte[]? FirstFace(byte[] data)
    {
        if (data.Length < 12 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f')
        {
            return data;
        }

        var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        if (offset <= 0 || offset + 12 > data.Length)
        {
            return null;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset + 4));
        var length = 12 + (tables * 16);
        if (offset + length > data.Length)
        {
            return null;
        }

        var face = (byte[])data.Clone();
        Buffer.BlockCopy(data, offset, face, 0, length);
        return face;
    }
}
