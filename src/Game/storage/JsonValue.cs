namespace Cubestead.Storage;

/// <summary>A value read from a world file, with lookups and conversions that fail as StorageException.</summary>
public sealed class JsonValue
{
    public static JsonValue Parse(string text, string source) => throw new NotImplementedException();

    public bool IsEmpty => throw new NotImplementedException();

    public int Count => throw new NotImplementedException();

    public JsonValue this[string name] => throw new NotImplementedException();

    public JsonValue this[int index] => throw new NotImplementedException();

    public float AsFloat() => throw new NotImplementedException();

    public int AsInt() => throw new NotImplementedException();

    public bool AsBool() => throw new NotImplementedException();

    public string AsString() => throw new NotImplementedException();
}
