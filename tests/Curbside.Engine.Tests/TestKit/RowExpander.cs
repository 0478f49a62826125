using System.Text.Json;
using System.Text.Json.Nodes;
using Curbside.Engine.Scenes.Files;

namespace Curbside.Engine.Tests.TestKit;

/// <summary>A small kit for the loader's tests: <c>{"kit": "row", "name": "R", "posts": [x, …]}</c> gives one child per post.</summary>
public sealed class RowExpander : IContentExpander
{
    public string Kind => "row";

    public JsonObject Expand(ContentSource source)
    {
        var children = new JsonArray();
        var i = 0;
        foreach (var post in source.Root.GetProperty("posts").EnumerateArray())
        {
            if (post.ValueKind != JsonValueKind.Number)
                throw source.Error($"posts/{i}", $"post {i + 1}", "expected a number");
            children.Add(new JsonObject { ["name"] = $"Post{i + 1}", ["position"] = new JsonArray(post.GetDouble(), 0, 0) });
            i++;
        }

        return new JsonObject { ["name"] = source.Root.GetProperty("name").GetString(), ["children"] = children };
    }
}
