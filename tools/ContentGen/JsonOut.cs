// Writes content JSON for people to read and diff: an object or array whose members are all plain
// values goes on one line, everything else is indented two spaces per level.
using System.Text;
using System.Text.Json.Nodes;

namespace Stickstorm.Tools.ContentGen;

/// <summary>
/// Turns a JsonNode tree into text by recursion: the public Write makes one StringBuilder, and the
/// private one appends each node to it, with depth carrying the nesting level. The flat cases stand
/// before the general ones in the switch, so the general ones only meet containers that hold at
/// least one object or array.
/// </summary>
public static class JsonOut
{
    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, JsonNode node, int depth)
    {
        switch (node)
        {
            case JsonObject o when IsFlat(o.Select(p => p.Value)):
                sb.Append("{ ");
                sb.AppendJoin(", ", o.Select(p => $"{Quote(p.Key)}: {Scalar(p.Value)}"));
                // The opening already ends in a space, so an empty object comes out as "{ }" with
                // a single space.
                sb.Append(o.Count > 0 ? " }" : "}");
                break;
            case JsonArray a when IsFlat(a):
                sb.Append('[').AppendJoin(", ", a.Select(Scalar)).Append(']');
                break;
            case JsonObject o:
                sb.Append("{\n");
                int i = 0;
                foreach (var p in o)
                {
                    // The value follows its key on the same line, so Write indents only its inner
                    // lines and closing bracket, not its opening.
                    Indent(sb, depth + 1).Append(Quote(p.Key)).Append(": ");
                    Write(sb, p.Value, depth + 1);
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }
                Indent(sb, depth).Append('}');
                break;
            case JsonArray a:
                sb.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    Indent(sb, depth + 1);
                    Write(sb, a[k], depth + 1);
                    sb.Append(k + 1 < a.Count ? ",\n" : "\n");
                }
                Indent(sb, depth).Append(']');
                break;
            default:
                sb.Append(Scalar(node));
                break;
        }
    }

    /// <summary>
    /// A JSON null is a C# null in this tree and counts as plain; an empty container is flat too,
    /// since All holds for no values.
    /// </summary>
    private static bool IsFlat(IEnumerable<JsonNode> values) => values.All(v => v is null or JsonValue);
    private static string Scalar(JsonNode v) => v == null ? "null" : v.ToJsonString();
    private static string Quote(string s) => JsonValue.Create(s).ToJsonString();
    private static StringBuilder Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);
}
