namespace Cubestead.Storage;

public sealed partial class Data
{
    public List<EditRecord> GetBlockEdit(string worldName) => throw new NotImplementedException();

    public void SaveBlockEdit(string worldName, List<EditRecord> records) => throw new NotImplementedException();
}
