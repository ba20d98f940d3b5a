/*
 * Breaks one value at a time in a copy of the shipped challenge file and checks that Load throws
 * an error naming the field, while LoadOrDefault gives a table without challenges for the same
 * copy. The field path of a test row both steers the edit and is the text looked for in the
 * message.
 */
using System.Text.Json.Nodes;
using Slipstream.Game.Content;

namespace Slipstream.Game.Tests.Challenges;

/// <summary>The challenge file as a hand edit can break it: each fault is named by file and field, and a broken file plays no challenges.</summary>
public sealed class ChallengeContentTests
{
    [Theory]
    [InlineData("challenges[3].goal", "\"fly\"")]
    [InlineData("challenges[0].target", "-2")]
    [InlineData("challenges[12].speed", "900")]
    [InlineData("challenges[10].seconds", "0")]
    [InlineData("challenges[20].noBraking", "\"yes\"")]
    [InlineData("starLanes[1]", "7")]
    public void AnOutOfRangeOrMistypedFieldIsNamed(string field, string json)
    {
        JsonNode root = JsonNode.Parse(File.ReadAllText(ContentFiles.PathOf(ChallengeTable.FileName)))!;
        // "challenges[3].goal" becomes "challenges", "3", "goal". A part that parses as a number
        // indexes an array, any other names a property.
        string[] parts = field.Replace("]", "").Split('.', '[');
        JsonNode node = root;
        for (int i = 0; i < parts.Length - 1; i++) node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        string last = parts[^1];
        if (int.TryParse(last, out int index)) node[index] = JsonNode.Parse(json);
        else node[last] = JsonNode.Parse(json);
        // The copy goes to a new temporary folder under the same file name, so the shipped file
        // stays as it is.
        string path = Path.Combine(Directory.CreateTempSubdirectory("slipstream-challenges-").FullName, ChallengeTable.FileName);
        File.WriteAllText(path, root.ToJsonString());

        ContentError e = Assert.Throws<ContentError>(() => ChallengeTable.Load(path));
        Assert.Contains(field, e.Message);
        Assert.Empty(ChallengeTable.LoadOrDefault(path).Challenges);
    }

    [Fact]
    public void TheFileMustHoldExactlyThirty()
    {
        JsonNode root = JsonNode.Parse(File.ReadAllText(ContentFiles.PathOf(ChallengeTable.FileName)))!;
        // Index 29 is the thirtieth entry, so 29 well-formed challenges remain and only the count
        // is wrong.
        root["challenges"]!.AsArray().RemoveAt(29);
        string path = Path.Combine(Directory.CreateTempSubdirectory("slipstream-challenges-").FullName, ChallengeTable.FileName);
        File.WriteAllText(path, root.ToJsonString());
        Assert.Contains("exactly 30", Assert.Throws<ContentError>(() => ChallengeTable.Load(path)).Message);
    }
}
