/*
 * Checks how the optional "msaa" setting is read from a game's JSON description: a missing key
 * means 0, only the numbers 0 and 4 are accepted, and anything else is refused with the file and
 * value in the message. Parse wraps a fragment in a minimal valid description, so a failure can
 * only come from that fragment.
 */
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Assets;

public class GameInfoTests
{
    /// <summary>
    /// The fragment goes in unchanged before the closing brace, so it must be empty or start with a
    /// comma.
    /// </summary>
    private static GameInfo Parse(string extra) =>
        GameInfo.Parse(Encoding.UTF8.GetBytes("{ \"id\": \"g\", \"name\": \"G\", \"version\": 1" + extra + " }"), "/games/g/game.json");

    [Theory]
    [InlineData("", 0)]
    [InlineData(", \"msaa\": 0", 0)]
    [InlineData(", \"msaa\": 4", 4)]
    public void The_window_anti_aliasing_is_none_unless_the_game_asks_for_4_samples(string extra, int samples)
    {
        var game = Parse(extra);
        Assert.Equal(samples, game.Msaa);
        // What the packer writes into the package reads back the same, and the setting is not kept twice.
        Assert.Equal(samples, GameInfo.Parse(game.ToJson(), "package game.json").Msaa);
        Assert.DoesNotContain(GameInfo.MsaaKey, game.Settings.Keys);
    }

    /// <summary>
    /// The string "4" and an explicit null are refused as well; only leaving the key out gives the
    /// default. The semicolon in the expected text makes sure that the value is quoted in full.
    /// </summary>
    [Theory]
    [InlineData("2", "\"msaa\" is 2;")]
    [InlineData("8", "\"msaa\" is 8;")]
    [InlineData("-4", "\"msaa\" is -4;")]
    [InlineData("4.5", "\"msaa\" is 4.5;")]
    [InlineData("\"4\"", "\"msaa\" is \"4\";")]
    [InlineData("true", "\"msaa\" is true;")]
    [InlineData("null", "\"msaa\" is null;")]
    public void A_bad_anti_aliasing_value_is_refused_naming_the_file_and_the_value(string value, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => Parse(", \"msaa\": " + value));
        Assert.StartsWith("'/games/g/game.json': ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Contains("0 (no anti-aliasing) or 4", e.Message);
    }
}
