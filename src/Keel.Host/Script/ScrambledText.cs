namespace Keel.Host.Script;

/// <summary>
/// The shipped form of the script index and the bundle tables: the first byte is a key, and every
/// byte of the text follows XORed with it.
/// </summary>
public static class ScrambledText
{
    public static byte[] Unscramble(byte[] stored)
    {
        if (stored.Length == 0) return stored;
        var key = stored[0];
        var text = new byte[stored.Length - 1];
        for (var i = 0; i < text.Length; i++) text[i] = (byte)(stored[i + 1] ^ key);
        return text;
    }

    public static byte[] Scramble(byte[] text, byte key)
    {
        var stored = new byte[text.Length + 1];
        stored[0] = key;
        for (var i = 0; i < text.Length; i++) stored[i + 1] = (byte)(text[i] ^ key);
        return stored;
    }
}
