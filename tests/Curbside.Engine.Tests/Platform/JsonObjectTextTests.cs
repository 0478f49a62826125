/*
 * Checks how a JSON object is opened, from bytes with JsonObjectText.Parse and from a path with
 * SideFile.ReadObject. Both return the document, or null with the reason in an out parameter. For
 * Parse exactly one of the two is null in these tests, but ReadObject leaves both null when there
 * is no file, so a caller must look at the problem to tell a missing file from a broken one.
 */
using System.Text;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Tests.Platform;

public class JsonObjectTextTests
{
    /// <summary>
    /// A trailing comma passes without the comments flag, while a comment needs it. The row with
    /// nine nested objects is well formed and still refused as NotJson, so depth counts too.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1}", false, null)]
    [InlineData("{\"a\": 1,}", false, null)]
    [InlineData("// hand-edited\n{\"a\": 1}", true, null)]
    [InlineData("// hand-edited\n{\"a\": 1}", false, JsonObjectText.NotJson)]
    [InlineData("", false, JsonObjectText.NotJson)]
    [InlineData("{\"a\": ", false, JsonObjectText.NotJson)]
    [InlineData("{\"a\":{\"b\":{\"c\":{\"d\":{\"e\":{\"f\":{\"g\":{\"h\":{\"i\":1}}}}}}}}}", false, JsonObjectText.NotJson)]
    [InlineData("[1, 2]", false, "expected an object here")]
    [InlineData("\"text\"", true, "expected an object here")]
    [InlineData("{\"a\": \"\u00FF\"}", false, null)]
    public void Parse_OpensOneJsonObject_OrSaysWhatIsWrong(string text, bool comments, string? problem)
    {
        using var doc = JsonObjectText.Parse(Encoding.UTF8.GetBytes(text), comments, out var said, "expected an object here");

        Assert.Equal(problem, said);
        Assert.Equal(problem is null, doc is not null);
    }

    [Fact]
    public void Parse_RefusesBrokenUtf8_EvenInsideAString()
    {
        using var doc = JsonObjectText.Parse([.. "{\"a\": \""u8, 0xFF, 0xFE, .. "\"}"u8], comments: false, out var problem);

        Assert.Null(doc);
        Assert.Equal(JsonObjectText.NotUtf8, problem);
    }

    [Fact]
    public void ReadObject_SaysATooBigFileIsBroken_InTheFilesOwnWords_AndNothingWhenThereIsNoFile()
    {
        var root = Directory.CreateTempSubdirectory("curbside-json-").FullName;
        try
        {
            var reports = new List<string>();
            var path = Path.Combine(root, "records.json");
            var file = new SideFile("records", path, reports.Add);

            Assert.Null(file.ReadObject(16, "u", "r", "c", n => $"{n} bytes is too many", comments: false, out var none));
            Assert.Null(none);

            File.WriteAllText(path, "{\"stages\": {\"11\": {}}}");
            // The text is 22 bytes long, so it breaks the limit of 16 here and fits the limit of
            // 64 below. The size handed to the callback is the file's own, not the limit.
            Assert.Null(file.ReadObject(16, "u", "r", "c", n => $"{n} bytes is too many", comments: false, out var big));
            Assert.Equal("22 bytes is too many", big);

            using var doc = file.ReadObject(64, "u", "r", "c", n => $"{n} bytes is too many", comments: false, out var fine);
            Assert.Null(fine);
            Assert.True(doc!.RootElement.TryGetProperty("stages", out _));
            Assert.Empty(reports);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
