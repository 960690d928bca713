namespace Cubestead.Storage;

public sealed partial class Data
{
    public string[] GetWorldsList() => throw new NotImplementedException();

    public void NewWorld(string name, string seedText, float seed) => throw new NotImplementedException();

    public float GetWorldSeed(string worldName) => throw new NotImplementedException();

    public PlayerInfo GetPlayerInfo(string worldName) => throw new NotImplementedException();

    public void SavePlayerInfo(string worldName, PlayerInfo info) => throw new NotImplementedException();
}
