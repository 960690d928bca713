using System.Globalization;
using Cubestead.Engine.Interface;

namespace Cubestead.Control;

/// <summary>The new-world form's helpers: a fresh seed text on request, and notices that follow the typing.</summary>
public sealed partial class EventSystem
{
    public const string NAME_CUT = "The name stops at {0} characters; the rest was left out.";

    /// <summary>Where fresh seed texts come from; a test gives its own.</summary>
    public Random SeedRandom { get; set; } = Random.Shared;

    /// <summary>Fills the seed field with a fresh random seed text (an empty text always gives the same seed).</summary>
    public void RandomSeed() => NewSeed.Text = SeedRandom.NextInt64(1, 1_000_000_000_000L).ToString(CultureInfo.InvariantCulture);

    /// <summary>A notice about the name is out of date once the name changes.</summary>
    public void NameEdited() => ErrorTip.SetActive(false);

    public void NameCut(TextField field) => ShowError(string.Format(CultureInfo.InvariantCulture, NAME_CUT, field.MaxLength));
}
