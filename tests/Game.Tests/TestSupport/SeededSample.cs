using CsCheck;

namespace Cubestead.Game.Tests.TestSupport;

/// <summary>
/// Runs a check over values drawn in batches from fixed seeds, so every run tries the same
/// values and a failure names the value that broke it.
/// </summary>
public static class SeededSample
{
    public const ulong Seed = 0x5EED_C0DE;

    /// <summary>Checks <paramref name="count"/> values and returns how many were tried.</summary>
    public static int Run<T>(Gen<T> gen, int count, Action<T> check, Func<T, string>? describe = null, int batch = 500)
    {
        var tried = 0;
        for (var stream = 0u; tried < count; stream++)
        {
            var size = Math.Min(batch, count - tried);
            var seed = new PCG(stream, Seed).ToString();
            gen.Array[size].Sample(
                values =>
                {
                    foreach (var value in values)
                    {
                        try
                        {
                            check(value);
                        }
                        catch (Exception error)
                        {
                            var shown = describe?.Invoke(value) ?? Check.Print(value);
                            throw new InvalidOperationException("failed for " + shown + ": " + error.Message, error);
                        }
                    }
                },
                seed: seed,
                iter: 1,
                threads: 1,
                print: _ => "batch seeded " + seed);
            tried += size;
        }

        return tried;
    }
}
