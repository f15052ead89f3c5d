using System.Text;

namespace Reelkeep.Game;

/// <summary>The Base64 step of the save file. It hides the text from a casual look; it is no protection.</summary>
public static class Encryptor
{
    // Strict decoding: bytes that are not UTF-8 make the text unreadable rather than quietly mangled.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string EncryptBase64(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }

        try
        {
            return Convert.ToBase64String(StrictUtf8.GetBytes(value));
        }
        catch (Exception)
        {
            return "";
        }
    }

    public static string DecryptBase64(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }

        try
        {
            return StrictUtf8.GetString(Convert.FromBase64String(value));
        }
        catch (Exception)
        {
            return "";
        }
    }
}
