using Stackway.Engine.Hosting;

namespace Stackway.Tests.Engine.Hosting;

public class LibraryMessageTests
{
    // strings stand in as indexes into this table, as pointers do in the native call
    private static readonly string[] Strings = { "hw:0", "default", "card" };

    public static TheoryData<string, long[], string> Formats => new()
    {
        { "Unknown PCM %s", new long[] { 1 }, "Unknown PCM default" },
        { "cannot find card '%s' (%d)", new long[] { 0, -19 }, "cannot find card 'hw:0' (-19)" },
        // a 32-bit value leaves the upper half of its register as it was
        { "%d and %u", new long[] { 0x7fff_ffff_ffff_fffe, 0x1_0000_0005 }, "-2 and 5" },
        { "%ld, %zu, %x, %04X", new long[] { -5_000_000_000, 7, 255, 0xab }, "-5000000000, 7, ff, AB" },
        { "100%% of %s", new long[] { 2 }, "100% of card" },
        { "%c%c", new long[] { 'o', 'k' }, "ok" },
        // what cannot be filled stays as the library wrote it, and so does all after it
        { "%f then %s", new long[] { 0, 1 }, "%f then %s" },
        { "%s %s %s %s %s %s %s", new long[] { 0, 0, 0, 0, 0, 0 }, "hw:0 hw:0 hw:0 hw:0 hw:0 hw:0 %s" },
        { "ends in %", new long[] { 0 }, "ends in %" },
        { "no arguments", Array.Empty<long>(), "no arguments" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_library_message_is_written_with_its_arguments(string format, long[] args, string expected)
    {
        var registers = new nint[6];
        for (int i = 0; i < args.Length; i++) registers[i] = (nint)args[i];
        Assert.Equal(expected, NativeSetup.FillPrintf(format, registers.AsSpan(0, args.Length), p => Strings[p]));
    }
}
