namespace Keel.Host.Assets;

/// <summary>
/// The shipped form of the small JSON tables: the first byte is a key and every following byte
/// is a byte of the text XORed with it, so the stored form is one byte longer than the text.
/// </summary>
public static class TableMask
{
    public static byte[] Mask(ReadOnlySpan<byte> text, byte key)
    {
        var masked = new byte[text.Length + 1];
        masked[0] = key;
        for (var i = 0; i < text.Length; i++) masked[i + 1] = (byte)(text[i] ^ key);
        return masked;
    }

    public static byte[] Unmask(ReadOnlySpan<byte> masked)
    {
        if (masked.IsEmpty) return [];
        var key = masked[0];
        var text = new byte[masked.Length - 1];
        for (var i = 0; i < text.Length; i++) text[i] = (byte)(masked[i + 1] ^ key);
        return text;
    }

    /// <summary>
    /// The text of a table in either form. A table is a JSON object, so an unmasked one starts
    /// with "{" (after blanks or a byte-order mark); the tool never picks a key that would make
    /// a masked one look like that.
    /// </summary>
    public static string ReadEitherForm(byte[] stored)
    {
        var span = stored.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        var first = 0;
        while (first < span.Length && span[first] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') first++;
        var plain = first < span.Length && span[first] == (byte)'{';
        return System.Text.Encoding.UTF8.GetString(plain ? span : Unmask(span));
    }

    /// <summary>Whether a key keeps the masked form apart from plain text: the key leads the stored bytes, so it may not be "{", a blank or a byte-order mark's first byte; 0 would not mask.</summary>
    public static bool IsUsableKey(byte key) =>
        key is not (0 or (byte)'{' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0xEF);
}
