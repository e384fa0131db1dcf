/*
 * Checks how a game's id becomes its default data folder: plain ids become the last part of a path
 * under "moonhost", while ids with separators, blanks or only dots are refused.
 */
using Moonhost.Player;

namespace Moonhost.Tests.Player.Boot;

public class DataFoldersTests
{
    [Theory]
    [InlineData("moonhost.demo")]
    [InlineData("my-game_2")]
    public void A_plain_id_names_a_folder_under_the_user_data_root(string id)
    {
        string folder = DataFolders.Default(id);
        Assert.Equal(id, Path.GetFileName(folder));
        Assert.Equal("moonhost", Path.GetFileName(Path.GetDirectoryName(folder)));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../other")]
    [InlineData("a/b")]
    [InlineData("/etc")]
    [InlineData("name with blanks")]
    [InlineData(".")]
    public void An_id_that_could_leave_the_data_root_is_refused_with_the_fix(string id)
    {
        var e = Assert.Throws<PlayerBootException>(() => DataFolders.Default(id));
        // The message must quote the refused id and name the option that sets a folder by hand.
        Assert.Contains($"\"{id}\"", e.Message);
        Assert.Contains("--data DIR", e.Message);
    }
}
