/*
 * Checks how a locale from the environment is judged, chosen and reported. Two theories call
 * ProcessCulture directly, one judging a single locale string and the other finding the variable
 * that decides. The nested RealProcess tests start the game as a child process through RunGame and
 * look at its exit code and both output streams, so they need Stackway.dll in the test folder and
 * a dotnet host to run it.
 */
using System.Diagnostics;

namespace Stackway.Tests.Engine.Hosting;

public class ProcessCultureTests
{
    /// <summary>
    /// Where a space stands matters: in "en US" it spoils the name, while in "en_US.UTF-8 " it
    /// comes after the dot and is ignored. Empty, C and POSIX also count as not malformed.
    /// </summary>
    [Theory]
    [InlineData("x", true)]
    [InlineData("en US", true)]
    [InlineData("fr_FR x", true)]
    [InlineData("_", true)]
    [InlineData("en_US@x y", false)] // the modifier is not the language's business
    [InlineData("", false)]
    [InlineData("C", false)]
    [InlineData("POSIX", false)]
    [InlineData("C.UTF-8", false)]
    [InlineData("en_US.UTF-8", false)]
    [InlineData("en_US.UTF-8 ", false)]
    [InlineData("de_DE@euro", false)]
    [InlineData("sr_RS.UTF-8@latin", false)]
    [InlineData("zh_Hant_TW", false)]
    [InlineData("zz_ZZ", false)] // well formed, merely unknown: the runtime makes a culture of it
    public void ALocaleIsMalformedOnlyWhenItsLanguageAndRegionMakeNoCultureName(string locale, bool malformed)
    {
        Assert.Equal(malformed, ProcessCulture.IsMalformed(locale));
    }

    /// <summary>
    /// The order is LC_ALL, LC_MESSAGES, LANG, and an empty value counts as unset, so the third row
    /// falls through to LANG. Form plays no part in the choice: the first row returns a good LC_ALL
    /// although LANG is malformed.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE", "x", "LC_ALL", "fr_FR.UTF-8")]
    [InlineData(null, "x", "de_DE", "LC_MESSAGES", "x")]
    [InlineData("", "", "en US", "LANG", "en US")]
    [InlineData(null, null, null, null, null)]
    public void TheFirstLocaleVariableSetDecides(string lcAll, string lcMessages, string lang, string name, string value)
    {
        // LC_CTYPE is set in every row as a decoy; the last row still expects no variable at all.
        var env = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LC_CTYPE"] = "x" };
        Assert.Equal((name, value), ProcessCulture.LocaleVariable(k => env.GetValueOrDefault(k)));
    }

    /// <summary>The runtime aborted on these before the program's first line; only a real process shows it.</summary>
    public class RealProcess
    {
        [Theory]
        [InlineData("x")]
        [InlineData("en US")]
        public void TheVersionAndAHeadlessRunSurviveAMalformedLangWithOneWarning(string lang)
        {
            string data = Path.Combine(Path.GetTempPath(), "stackway-test-" + Guid.NewGuid().ToString("N"));
            try
            {
                var version = RunGame(lang, data, "--version");
                Assert.Equal(0, version.Code);
                Assert.StartsWith("Stackway ", version.Out);
                // The whole error stream must be this one line, so any further message fails the
                // test.
                Assert.Equal($"[Warning] The locale LANG=\"{lang}\" names no language this system knows; running in the invariant culture, in English.",
                    version.Err.Trim());

                var run = RunGame(lang, data, "--headless", "--frames", "30", "--data-dir", Path.Combine(data, "game"));
                Assert.Equal(0, run.Code);
                Assert.Single(run.Err.Split('\n'), l => l.Contains("The locale LANG=", StringComparison.Ordinal));
            }
            finally
            {
                // The folder may not exist if the process never started, and deleting it then
                // would throw and hide the real failure.
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }

        [Fact]
        public void AWellFormedLocaleSaysNothing()
        {
            var version = RunGame("C.UTF-8", Path.GetTempPath(), "--version");
            Assert.Equal(0, version.Code);
            Assert.Equal("", version.Err);
        }

        private static (int Code, string Out, string Err) RunGame(string lang, string stateHome, params string[] args)
        {
            string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            var start = new ProcessStartInfo(host)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Stackway.dll"));
            foreach (string a in args) start.ArgumentList.Add(a);
            // Either of these, inherited from the machine running the tests, would take precedence
            // over the LANG under test.
            start.Environment.Remove("LC_ALL");
            start.Environment.Remove("LC_MESSAGES");
            start.Environment["LANG"] = lang;
            // the run's log file goes into the test's folder, not the user's
            start.Environment["XDG_STATE_HOME"] = Path.Combine(stateHome, "state");
            using var p = Process.Start(start)!;
            // Error text is drained in the background while output is read to its end; reading one
            // after the other could hang both processes once the unread pipe filled up.
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output, err.Result);
        }
    }
}
