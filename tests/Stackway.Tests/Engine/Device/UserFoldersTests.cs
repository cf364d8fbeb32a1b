/*
 * Checks where the data folder and the log file go on each system. The system, the environment and
 * the special folders are all passed in, so every row gives the same result on any host and
 * touches no real folder. The rows fix the order of choice: on Linux an absolute XDG path wins, an
 * empty or relative one counts as unset, and HOME comes next, then the user profile. macOS takes
 * HOME but ignores XDG, and the remaining systems ignore all three variables.
 */
using Stackway.Engine.Device;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Storage;

namespace Stackway.Tests.Engine.Device;

public class UserFoldersTests
{
    // a special folder reads as its own name, so a case shows which one was taken
    private static string Special(Environment.SpecialFolder f) => "/sf/" + f;

    [Theory]
    // os, XDG_DATA_HOME, XDG_STATE_HOME, HOME, the data folder, the log file
    [InlineData(HostOs.Linux, "/xdg", "/state", "/home/p", "/xdg/stackway", "/state/stackway/stackway.log")]
    [InlineData(HostOs.Linux, null, null, "/home/p", "/home/p/.local/share/stackway", "/home/p/.local/state/stackway/stackway.log")]
    [InlineData(HostOs.Linux, "", "", "/home/p", "/home/p/.local/share/stackway", "/home/p/.local/state/stackway/stackway.log")]
    [InlineData(HostOs.Linux, "relative/xdg", "relative", "/home/p", "/home/p/.local/share/stackway", "/home/p/.local/state/stackway/stackway.log")]
    [InlineData(HostOs.Linux, null, null, null, "/sf/UserProfile/.local/share/stackway", "/sf/UserProfile/.local/state/stackway/stackway.log")]
    // Windows: %LOCALAPPDATA%\Stackway for both, whatever a POSIX layer (MSYS, Wine's host) left in XDG or HOME
    [InlineData(HostOs.Windows, "/xdg", "/state", "/home/p", "/sf/LocalApplicationData/Stackway", "/sf/LocalApplicationData/Stackway/stackway.log")]
    [InlineData(HostOs.Windows, null, null, null, "/sf/LocalApplicationData/Stackway", "/sf/LocalApplicationData/Stackway/stackway.log")]
    [InlineData(HostOs.MacOS, "/xdg", "/state", "/Users/p", "/Users/p/Library/Application Support/Stackway", "/Users/p/Library/Logs/Stackway/stackway.log")]
    [InlineData(HostOs.MacOS, null, null, null, "/sf/UserProfile/Library/Application Support/Stackway", "/sf/UserProfile/Library/Logs/Stackway/stackway.log")]
    [InlineData(HostOs.Other, "/xdg", "/state", "/home/p", "/sf/LocalApplicationData/stackway", "/sf/LocalApplicationData/stackway/stackway.log")]
    public void EachSystemKeepsTheDataAndTheLogInItsOwnPlaces(HostOs os, string xdgData, string xdgState, string home, string data, string log)
    {
        // A null from a row is stored as the value, so it reads just like a variable that is not
        // set.
        var vars = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdgData, ["XDG_STATE_HOME"] = xdgState, ["HOME"] = home };
        // Any other variable also reads as null, so a lookup outside these three cannot pick up
        // the host's own setting.
        Func<string, string> env = k => vars.GetValueOrDefault(k);

        Assert.Equal(data, DataFolder.Resolve(null, os, env, Special));
        Assert.Equal(log, Log.DefaultFilePath(os, env, Special));
    }
}
