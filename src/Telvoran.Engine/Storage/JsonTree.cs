using System.Text.Json.Nodes;

namespace Telvoran.Engine;

/// <summary>Paths into a tree of JSON objects, as the settings and the embedded database address theirs.</summary>
public static class JsonTree
{
    /// <summary>Puts <paramref name="value"/> at <paramref name="path"/>, making (or replacing with) objects on the way.</summary>
    public static void Place(JsonObject root, IReadOnlyList<string> path, JsonNode? value)
    {
        var at = root;
        for (int i = 0; i < path.Count - 1; i++)
        {
            if (at[path[i]] is not JsonObject next)
            {
                next = new JsonObject();
                at[path[i]] = next;
            }
            at = next;
        }
        at[path[^1]] = value;
    }
}
