using Cubestead.Engine;

namespace Cubestead.Control;

/// <summary>The world seed from a seed text: the same text gives the same seed everywhere.</summary>
public sealed partial class EventSystem : Behaviour
{
    private const long MASH_START = 4022871197;

    /// <summary>The text's mixing value, from a fresh state on every call; every UTF-16 code unit counts.</summary>
    public static double mash(string text)
    {
        var n = MASH_START;
        foreach (var unit in text)
        {
            n += unit;
            var h = n * 0.02519603282416938;
            n = (long)h;
            h -= n;
            h *= n;
            n = (long)h;
            h -= n;
            // The fraction is dropped each round, so the running value stays a whole number.
            n += (long)(h * 4294967296);
        }

        return n * 2.3283064365386963e-10;
    }

    /// <summary>The seed, from 0 up to but excluding 1.</summary>
    public static float alea(string text)
    {
        var s = mash(" ") - mash(text);
        if (s < 0)
        {
            s += 1;
        }

        var t = (2091639 * s) + 2.3283064365386963e-10;
        return (float)(t - (int)t);
    }
}
