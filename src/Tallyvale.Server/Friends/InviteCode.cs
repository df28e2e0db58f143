namespace Tallyvale.Server.Friends;

/// <summary>Invite codes: six upper-case letters and digits, without the look-alikes 0/O, 1/I/L.</summary>
public static class InviteCode
{
    public const int Length = 6;
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public static string Generate() => Security.Secrets.RandomText(Alphabet, Length);

    /// <summary>The code as stored (trimmed, upper case), or null when it cannot be one.</summary>
    public static string? Normalize(string? raw)
    {
        var s = (raw ?? "").Trim().ToUpperInvariant();
        if (s.Length != Length)
            return null;
        foreach (var ch in s)
            if (!Alphabet.Contains(ch))
                return null;
        return s;
    }
}
