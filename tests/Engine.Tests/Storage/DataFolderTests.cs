/*
 * Checks how DataFolder.Resolve picks a folder from an override, an XDG variable or the home
 * directory, and that a relative override becomes an absolute path.
 */
namespace Prattfeld.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/srv/game", "/xdg", "/home/pat", "/srv/game")]
    [InlineData(null, "/xdg", "/home/pat", "/xdg/prattfeld")]
    [InlineData("", "/xdg", "/home/pat", "/xdg/prattfeld")]
    [InlineData(null, null, "/home/pat", "/home/pat/.local/share/prattfeld")]
    // A relative XDG value is invalid by its own rules and is ignored.
    [InlineData(null, "relative/dir", "/home/pat", "/home/pat/.local/share/prattfeld")]
    public void The_data_folder_follows_the_override_then_XDG_then_home(string? overrideDir, string? xdg, string home, string expected)
    {
        // The expected paths are in Unix form, so on Windows the rows pass unchecked.
        if (OperatingSystem.IsWindows()) return;
        // Variables come from this dictionary, so the machine's own settings have no influence.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(overrideDir, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        Assert.True(Path.IsPathRooted(DataFolder.Resolve("some/dir")));
    }
}
