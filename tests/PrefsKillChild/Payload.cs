namespace PrefsKillChild;

/// <summary>A value whose length and content both depend on n, so a torn or mixed file cannot pass as whole.</summary>
public static class Payload
{
    public static string For(int n) => n + ":" + new string((char)('a' + n % 26), n % 97 * 41);
}
