// Reading our JSON content the one way the game does it: every value is turned into its text and that
// text is parsed, so 0.5 and "0.5" read the same and a value that is not a number reads as 0.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stickstorm.Game.Progress;

public static class ContentJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses a content text; a missing or empty text gives an empty object.</summary>
    public static JsonNode Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new JsonObject();
        return JsonNode.Parse(text, documentOptions: Options) ?? new JsonObject();
    }

    /// <summary>
    /// The text of a value: a string as it is, a number as written in the file, true/false, and ""
    /// for a missing value or null. Objects and arrays give their JSON text, which never parses as a number.
    /// </summary>
    public static string Text(JsonNode node)
    {
        if (node == null) return "";
        if (node is JsonValue v)
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.String: return v.GetValue<string>();
                case JsonValueKind.Null: return "";
                default: return v.ToJsonString();
            }
        }
        return node.ToJsonString();
    }

    /// <summary>Member <paramref name="name"/> of an object; null when the node is not an object or lacks it.</summary>
    public static JsonNode Member(JsonNode node, string name) => node is JsonObject o && o.TryGetPropertyValue(name, out var m) ? m : null;

    /// <summary>Element <paramref name="index"/> of an array; null when out of range or not an array.</summary>
    public static JsonNode At(JsonNode node, int index) => node is JsonArray a && index >= 0 && index < a.Count ? a[index] : null;

    /// <summary>Number of elements of an array; 0 for anything else.</summary>
    public static int Count(JsonNode node) => node is JsonArray a ? a.Count : 0;

    public static string Text(JsonNode node, string member) => Text(Member(node, member));
    public static int Int(JsonNode node, string member) => Utils.GetInt(Text(Member(node, member)));
    public static float Float(JsonNode node, string member) => Utils.GetFloat(Text(Member(node, member)));

    /// <summary>
    /// Element <paramref name="index"/> of <paramref name="array"/>, or a clear error naming the file and
    /// the entry. Content that the progress can reach must exist; the validator proves it for shipped files.
    /// </summary>
    public static JsonNode Require(JsonNode array, int index, string where)
    {
        var e = At(array, index);
        if (e != null) return e;
        throw new InvalidDataException($"{where}: entry {index} is missing ({Count(array)} entries)");
    }

    /// <summary>
    /// Splits a "a-b-c" text into exactly <paramref name="count"/> integers; missing parts read as 0 and
    /// extra parts are ignored, so a short text never causes an index error in battle.
    /// </summary>
    public static int[] SplitInts(string text, int count = 3)
    {
        var result = new int[count];
        if (string.IsNullOrEmpty(text)) return result;
        var parts = text.Split('-');
        for (int i = 0; i < count && i < parts.Length; i++) result[i] = Utils.GetInt(parts[i]);
        return result;
    }

    /// <summary>A member that must be a whole number; says what is wrong through add when it is not.</summary>
    public static bool Whole(JsonNode e, string member, string w, Action<string, string> add, out int value)
    {
        value = 0;
        var m = Member(e, member);
        if (m == null) { add(w, $"member \"{member}\" is missing"); return false; }
        if (m is JsonValue && int.TryParse(Text(m)?.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value)) return true;
        add(w, $"{member} {Show(m)} is not a whole number");
        return false;
    }

    /// <summary>The table's list under <paramref name="member"/>; null, after saying why through problem, when it
    /// is missing or not a list (nothing of the table can be checked then).</summary>
    public static JsonArray TableArray(JsonNode doc, string member, Action<string> problem)
    {
        var m = Member(doc, member);
        if (m is JsonArray arr) return arr;
        problem(m == null ? $"member \"{member}\" is missing" : $"\"{member}\" is not an array");
        return null;
    }

    /// <summary>A value as a message shows it: strings quoted, the rest as their text.</summary>
    public static string Show(JsonNode node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? $"\"{v.GetValue<string>()}\"" : Text(node);
}
