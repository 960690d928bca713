using System.Globalization;
using System.Text;

namespace Cubestead.Engine.Interface;

/// <summary>What a label does with a line wider than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn whole, past the edges.</summary>
    Visible,

    /// <summary>Broken into more lines at spaces, and inside a word too long for a line of its own.</summary>
    Wrap,

    /// <summary>Cut short with an ellipsis.</summary>
    Ellipsis,
}

/// <summary>Breaks and shortens text to a width, with whatever measures it (a font, or the headless estimate).</summary>
public static class TextFit
{
    public const string Ellipsis = "\u2026";

    /// <summary>The lines to draw for a text (lines split at \n first) within a width.</summary>
    public static List<string> Lines(string text, float width, ITextMeasurer measurer, float fontSize, TextOverflow overflow)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            switch (overflow)
            {
                case TextOverflow.Wrap:
                    Wrap(paragraph, width, measurer, fontSize, lines);
                    break;
                case TextOverflow.Ellipsis:
                    lines.Add(Shorten(paragraph, width, measurer, fontSize));
                    break;
                default:
                    lines.Add(paragraph);
                    break;
            }
        }

        return lines;
    }

    /// <summary>The text itself if it fits, else as much of it as fits before an ellipsis.</summary>
    public static string Shorten(string text, float width, ITextMeasurer measurer, float fontSize)
    {
        if (measurer.Measure(text, fontSize) <= width)
        {
            return text;
        }

        // Whole letters only: a surrogate pair or a letter with its accents stays together.
        var elements = StringInfo.GetTextElementEnumerator(text);
        var kept = new StringBuilder();
        var best = Ellipsis;
        while (elements.MoveNext())
        {
            kept.Append(elements.GetTextElement());
            var candidate = kept.ToString().TrimEnd() + Ellipsis;
            if (measurer.Measure(candidate, fontSize) > width)
            {
                break;
            }

            best = candidate;
        }

        return best;
    }

    private static void Wrap(string paragraph, float width, ITextMeasurer measurer, float fontSize, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var word in paragraph.Split(' '))
        {
            var joined = line.Length == 0 ? word : line + " " + word;
            if (measurer.Measure(joined, fontSize) <= width)
            {
                line.Clear().Append(joined);
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line.ToString());
                line.Clear();
            }

            // A word wider than the line (a long path) is broken between letters.
            var elements = StringInfo.GetTextElementEnumerator(word);
            while (elements.MoveNext())
            {
                var letter = elements.GetTextElement();
                if (line.Length > 0 && measurer.Measure(line + letter, fontSize) > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }

                line.Append(letter);
            }
        }

        lines.Add(line.ToString());
    }
}
