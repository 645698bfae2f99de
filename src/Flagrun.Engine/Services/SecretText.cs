namespace Flagrun.Engine.Services;

/// <summary>Keys and tokens in log lines: only the last four characters show, enough to tell two keys apart.</summary>
public static class SecretText
{
    private const int VISIBLE_CHARACTERS = 4;

    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return "(none)";
        }

        // A short secret would be given away by its last four characters, so it shows nothing.
        var visible = secret.Length > VISIBLE_CHARACTERS * 2 ? VISIBLE_CHARACTERS : 0;
        return new string('*', secret.Length - visible) + secret[^visible..];
    }
}
