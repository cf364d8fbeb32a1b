using System.Text;
using Stackway.Engine.Diagnostics;

namespace Stackway.Tests.Engine.Diagnostics;

/// <summary>The log file and standard error are the process's own: the tests that swap them run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ProcessLogCollection
{
    public const string Name = "The process's log file and standard error";
}

[Collection(ProcessLogCollection.Name)]
public class LogTests
{
    [Fact]
    public void AWriteThatFailsOnStandardErrorOrInTheLogFileIsDropped()
    {
        string mark = Guid.NewGuid().ToString("N");
        var err = Console.Error;
        var seen = new List<LogEntry>();
        Console.SetError(new RefusingWriter(mark, err));
        try
        {
            // every write to it fails: no space left
            Assert.True(Log.OpenFile("/dev/full"));
            using (Log.Capture(seen))
            {
                Log.Warning("warning " + mark);
                Log.Error("error " + mark);
                Log.Library("raylib", LogLevel.Error, "library " + mark);
            }
        }
        finally
        {
            Log.CloseFile();
            Console.SetError(err);
        }

        // said everywhere it could be
        Assert.Equal(3, seen.Count(e => e.Message.Contains(mark, StringComparison.Ordinal)));
    }

    /// <summary>Standard error as a closed pipe or a process without file handles has it: every line with the mark throws.</summary>
    private sealed class RefusingWriter(string mark, TextWriter others) : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;

        public override void WriteLine(string value)
        {
            if (value != null && value.Contains(mark, StringComparison.Ordinal)) throw new IOException("Too many open files");
            others.WriteLine(value);
        }

        public override void Write(char value) => others.Write(value);
    }
}
