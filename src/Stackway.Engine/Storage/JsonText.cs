namespace Stackway.Engine.Storage;

/// <summary>What every reader of a JSON file shares.</summary>
public static class JsonText
{
    private static readonly byte[] ByteOrderMark = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// The bytes after a UTF-8 byte-order mark, if they start with one. Editors on some systems write it;
    /// the JSON parser takes it for a stray character and refuses the whole document.
    /// </summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(ByteOrderMark) ? bytes.AsMemory(ByteOrderMark.Length) : bytes;
}
