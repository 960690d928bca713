using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>What each block code does to light: how much it costs light to enter, and what it gives.</summary>
internal static class BlockLight
{
    private static readonly byte[] PassByCode = [.. BlockKinds.All.Select(k => (byte)(k.Opaque ? 0 : 1 + k.LightLoss))];
    private static readonly byte[] EmissionByCode = [.. BlockKinds.All.Select(k => (byte)k.Light)];

    /// <summary>Pass by a narrow grid's byte (code + <see cref="CellStore.Bias"/>), for copying whole rows.</summary>
    public static readonly byte[] PassByKey = [.. Enumerable.Range(0, 256).Select(k => (byte)Pass(k - CellStore.Bias))];

    public static readonly byte[] EmissionByKey = [.. Enumerable.Range(0, 256).Select(k => (byte)Emission(k - CellStore.Bias))];

    /// <summary>0 for an opaque code (light stops), else 1 plus its extra loss; air and codes below it pass freely.</summary>
    public static int Pass(int code) => code < 0 ? 1 : code < PassByCode.Length ? PassByCode[code] : 0;

    public static int Emission(int code) => (uint)code < (uint)EmissionByCode.Length ? EmissionByCode[code] : 0;

    /// <summary>Full sky and no block light: the cells above everything built.</summary>
    public const byte OpenSky = LightSpread.Full << 4;
}
