using System.Text.Json;
using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>settings.json's text, read into the settings and written from them.</summary>
public sealed partial class Preferences
{
    /// <summary>Reads settings.json's text into the store; what cannot be used is logged and left out, so its default stands.</summary>
    public static void Load(Settings store, string text, Log log)
    {
        if (text.Length == 0)
        {
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException error)
        {
            log.Write("settings.json is not readable JSON (" + error.Message + "); every setting is at its default");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Write("settings.json does not hold an object; every setting is at its default");
                return;
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                var entry = All.FirstOrDefault(e => e.Member == member.Name);
                if (entry is null)
                {
                    log.Write("settings.json: ignored unknown member \"" + member.Name + "\"");
                    continue;
                }

                var read = entry.Read(member.Value, out var note);
                if (read is null)
                {
                    log.Write("settings.json: ignored \"" + entry.Member + "\" (" + note + "); kept the default " + entry.Default);
                    continue;
                }

                if (note is not null)
                {
                    log.Write("settings.json: \"" + entry.Member + "\" " + note);
                }

                store.Set(entry.Key, read);
            }
        }
    }

    /// <summary>The file's text for what the store holds, one member a line for a person to read.</summary>
    public static byte[] Serialize(Settings store)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var entry in All)
            {
                entry.Write(writer, store.GetOrEmpty(entry.Key));
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
