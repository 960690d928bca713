using Cubestead.Engine;

namespace Cubestead.Control;

public sealed partial class EventSystem : Behaviour
{
    public static double mash(string text) => throw new NotImplementedException();

    public static float alea(string text) => throw new NotImplementedException();
}
