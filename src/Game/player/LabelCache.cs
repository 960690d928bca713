namespace Cubestead.Players;

/// <summary>
/// The last text a label was given for a few whole numbers: while the numbers stay the same the
/// same string is handed out again, so a label rewritten every frame makes no garbage.
/// </summary>
internal sealed class LabelCache<TKey>(Func<TKey, string> format)
    where TKey : struct
{
    private TKey last;
    private string? text;

    public string For(TKey key)
    {
        if (text is null || !EqualityComparer<TKey>.Default.Equals(key, last))
        {
            last = key;
            text = format(key);
        }

        return text;
    }
}
