using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>The save folder and whole-file reads and writes of the world files.</summary>
public sealed partial class Data : Behaviour
{
    public string dataPath = "";

    public override void Prepare() => throw new NotImplementedException();

    public void AssetToLocal(string assetPath, string localPath) => throw new NotImplementedException();

    public string ReadAsText(string path) => throw new NotImplementedException();

    public void WriteAsText(string path, string text) => throw new NotImplementedException();

    public JsonValue ReadAsJson(string path) => throw new NotImplementedException();

    public void WriteAsJson(string path, JsonValue value) => throw new NotImplementedException();
}
