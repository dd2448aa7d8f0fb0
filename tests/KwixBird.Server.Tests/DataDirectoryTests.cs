/*
 * Checks how the server chooses its default data directory, handing ServerApp.DefaultDataDirectory
 * a lookup function so that the machine's own XDG_DATA_HOME plays no part.
 */
namespace KwixBird.Server.Tests;

public sealed class DataDirectoryTests
{
    private static readonly string s_home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");

    [Theory]
    [InlineData("/srv/data", "/srv/data")]
    [InlineData("relative/data", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_default_data_directory_lies_in_an_absolute_XDG_data_home_and_a_relative_one_is_ignored(string? xdg, string? root)
    {
        string chosen = ServerApp.DefaultDataDirectory(name => name == "XDG_DATA_HOME" ? xdg : null);
        // A null root marks the rows that fall back to s_home.
        Assert.Equal(Path.Combine(root ?? s_home, "kwixbird", "server"), chosen);
    }
}
