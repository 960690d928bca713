namespace Cubestead.Engine;

/// <summary>Named text settings that outlive a scene change.</summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> values = [];

    public string? Get(string name) => values.GetValueOrDefault(name);

    public string GetOrEmpty(string name) => values.GetValueOrDefault(name) ?? "";

    public void Set(string name, string value) => values[name] = value;
}
