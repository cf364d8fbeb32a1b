
namespace Stackway.Tests.Engine.Hosting;

public class MessageWindowTests
{
    // ten units a character, forty to a line
    private static List<string> Wrap(string text) => MessageWindow.Wrap(text, s => s.Length * 10f, 400);

    [Theory]
    [InlineData("Short and sweet", new[] { "Short and sweet" })]
    [InlineData("Stackway is already running with the data folder /tmp/x",
        new[] { "Stackway is already running with the", "data folder /tmp/x" })]
    // a path longer than a line breaks after a slash, the slash kept at the line's end
    [InlineData("in /home/someone/.local/share/stackway-with-a-long-name/x",
        new[] { "in", "/home/someone/.local/share/", "stackway-with-a-long-name/x" })]
    // no slash to break at: anywhere
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa",
        new[] { "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "aaaaaaaaaa" })]
    public void LinesFitTheBoxAndAPathBreaksAfterItsSlashes(string text, string[] expected)
    {
        var lines = Wrap(text);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.InRange(l.Length, 1, 40));
    }
}
