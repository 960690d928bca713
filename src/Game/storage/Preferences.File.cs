using System.Text.Json;
using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>settings.json's text, read into the settings and written from them.</summary>
public sealed partial class Preferences
{
    private static readonly JsonDocumentOptions Reading = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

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
            document = JsonDocument.Parse(text, Reading);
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
    public static byte[] Serialize(Settings store) => Serialize(store, "", _ => true);

    /// <summary>
    /// The file's text over what it holds on disk now: a member this copy changed is written from
    /// the store; one it left alone keeps the value on disk as it stands, damaged or not, so
    /// another copy's change is not undone; one the disk lacks (no file, or one that does not read
    /// as an object) is written from the store. Unknown members are dropped, as ever.
    /// </summary>
    public static byte[] Serialize(Settings store, string onDisk, Func<PreferenceEntry, bool> changed)
    {
        using var disk = ParseObject(onDisk);
        var kept = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (disk is not null)
        {
            // The last of a repeated member is the one a read takes.
            foreach (var member in disk.RootElement.EnumerateObject())
            {
                kept[member.Name] = member.Value;
            }
        }

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var entry in All)
            {
                if (!changed(entry) && kept.TryGetValue(entry.Member, out var value))
                {
                    writer.WritePropertyName(entry.Member);
                    value.WriteTo(writer);
                }
                else
                {
                    entry.Write(writer, store.GetOrEmpty(entry.Key));
                }
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static JsonDocument? ParseObject(string text)
    {
        if (text.Length == 0)
        {
            return null;
        }

        try
        {
            var document = JsonDocument.Parse(text, Reading);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                return document;
            }

            document.Dispose();
        }
        catch (JsonException)
        {
            // Nothing on disk reads, so nothing is kept: the file is written whole.
        }

        return null;
    }
}
