// The on-disk form of the preference store. It is plain JSON so a player or a support mail can read it, followed
// by one trailer line with the body's length and SHA-256: a torn, truncated or bit-rotted file must be told
// apart from a good one before we trust a single value in it, and JSON alone cannot tell a cut-off file that
// happens to close its braces from a whole one.
//
//   {
//     "format": 1,
//     "saved": "2026-12-23T01:02:03.0000000Z",
//     "values": { "beans": 3, "datenow": "20261223" }
//   }
//   #end length=123 sha256=<64 lower-case hex digits>
using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Stickstorm.Platform;

/// <summary>One stored value: a string when <see cref="Text"/> is not null, otherwise the integer.</summary>
internal readonly struct PrefValue
{
    public readonly string Text;
    public readonly int Number;

    public PrefValue(int number) { Text = null; Number = number; }
    public PrefValue(string text) { Text = text; Number = 0; }

    public bool IsString => Text != null;
}

/// <summary>Encodes the store into a reused buffer (saves happen often) and checks/decodes files on load.</summary>
internal sealed class PrefsFile
{
    public const int FormatVersion = 1;

    private static ReadOnlySpan<byte> TrailerStart => "#end length="u8;
    private static ReadOnlySpan<byte> HashLabel => " sha256="u8;
    private const int HashHexLength = SHA256.HashSizeInBytes * 2;

    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter json;
    private readonly List<string> sortedKeys = new();

    public PrefsFile()
    {
        // Relaxed escaping keeps accented and non-Latin text readable in the file; quotes, backslashes and
        // control characters are still escaped, and nothing here is ever embedded in HTML.
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
    }

    /// <summary>Builds the whole file; the returned span is valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(Dictionary<string, PrefValue> values, DateTime savedUtc)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);

        // Sorted keys keep the file stable from save to save, which makes it easy to read and compare.
        sortedKeys.Clear();
        foreach (string key in values.Keys) sortedKeys.Add(key);
        sortedKeys.Sort(StringComparer.Ordinal);

        json.WriteStartObject();
        json.WriteNumber("format"u8, FormatVersion);
        json.WriteString("saved"u8, DateTime.SpecifyKind(savedUtc, DateTimeKind.Utc));
        json.WriteStartObject("values"u8);
        foreach (string key in sortedKeys)
        {
            PrefValue v = values[key];
            if (v.IsString) json.WriteString(key, v.Text);
            else json.WriteNumber(key, v.Number);
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        Append("\n"u8);

        int bodyLength = buffer.WrittenCount;
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(buffer.WrittenSpan, hash);

        Append(TrailerStart);
        Span<byte> digits = buffer.GetSpan(16);
        Utf8Formatter.TryFormat(bodyLength, digits, out int written);
        buffer.Advance(written);
        Append(HashLabel);
        WriteHex(hash, buffer.GetSpan(HashHexLength));
        buffer.Advance(HashHexLength);
        Append("\n"u8);
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Checks the trailer and checksum, then reads the values. Any doubt (wrong length, wrong sum, a value that
    /// is neither a 32-bit integer nor a string, an unknown format) means the file is not ours to trust.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out Dictionary<string, PrefValue> values, out DateTime savedUtc)
    {
        values = null;
        savedUtc = default;
        if (file.Length == 0 || file[^1] != (byte)'\n') return false;

        int trailerAt = file[..^1].LastIndexOf((byte)'\n') + 1;
        if (trailerAt == 0) return false;
        ReadOnlySpan<byte> trailer = file[trailerAt..^1];
        if (!trailer.StartsWith(TrailerStart)) return false;
        trailer = trailer[TrailerStart.Length..];
        if (!Utf8Parser.TryParse(trailer, out int length, out int consumed) || length != trailerAt) return false;
        trailer = trailer[consumed..];
        if (!trailer.StartsWith(HashLabel)) return false;
        trailer = trailer[HashLabel.Length..];
        if (trailer.Length != HashHexLength) return false;

        ReadOnlySpan<byte> body = file[..trailerAt];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, hash);
        Span<byte> hex = stackalloc byte[HashHexLength];
        WriteHex(hash, hex);
        if (!hex.SequenceEqual(trailer)) return false;

        try
        {
            return TryReadBody(body, out values, out savedUtc);
        }
        catch (JsonException)
        {
            values = null;
            return false;
        }
    }

    private static bool TryReadBody(ReadOnlySpan<byte> body, out Dictionary<string, PrefValue> values, out DateTime savedUtc)
    {
        values = null;
        savedUtc = default;
        var reader = new Utf8JsonReader(body);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;

        int format = 0;
        Dictionary<string, PrefValue> read = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("format"u8))
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out format)) return false;
            }
            else if (reader.ValueTextEquals("saved"u8))
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.String || !reader.TryGetDateTimeOffset(out var saved)) return false;
                savedUtc = saved.UtcDateTime;
            }
            else if (reader.ValueTextEquals("values"u8))
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
                read = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString();
                    if (!reader.Read()) return false;
                    if (reader.TokenType == JsonTokenType.String) read[key] = new PrefValue(reader.GetString());
                    else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n)) read[key] = new PrefValue(n);
                    else return false;
                }
                if (reader.TokenType != JsonTokenType.EndObject) return false;
            }
            else
            {
                reader.Skip();
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return false;
        if (format != FormatVersion || read == null) return false;
        values = read;
        return true;
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(buffer.GetSpan(bytes.Length));
        buffer.Advance(bytes.Length);
    }

    private static void WriteHex(ReadOnlySpan<byte> bytes, Span<byte> into)
    {
        ReadOnlySpan<byte> digits = "0123456789abcdef"u8;
        for (int i = 0; i < bytes.Length; i++)
        {
            into[2 * i] = digits[bytes[i] >> 4];
            into[2 * i + 1] = digits[bytes[i] & 0xF];
        }
    }
}
