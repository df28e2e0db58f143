/*
 * Holds failure codes as plain string constants, with no logic of its own. The string values, not
 * the C# names, are what the message lookup depends on, so changing a value also means changing
 * its entry in the "err." table. Because the values are const, the compiler copies them into each
 * assembly that uses them; after a change, those assemblies must be rebuilt or they keep the old
 * string.
 */
namespace Tallyvale.Rules;

/// <summary>
/// Every error code of the game and its backend, lower-case snake case; the client shows each through its "err." table.
/// </summary>
public static class ErrorCodes
{
    // Raised by the client itself, never sent by the backend.
    public const string Network = "network";
    public const string NotLoggedIn = "not_logged_in";
    public const string BadResponse = "bad_response";
    public const string Unknown = "unknown";
    public const string Offline = "offline";

    /// <summary>
    /// The client-only group ends above; bad_request and invalid_request are separate values and
    /// need separate messages.
    /// </summary>
    public const string BadRequest = "bad_request";
    public const string InvalidRequest = "invalid_request";
    public const string NotFound = "not_found";
    public const string Internal = "internal";
    public const string Unavailable = "unavailable";
    public const string RateLimited = "rate_limited";
    public const string Unauthorized = "unauthorized";
    public const string UnsupportedMediaType = "unsupported_media_type";

    /// <summary>
    /// Codes about email, one-time codes and usernames; too_many_attempts and code_cooldown are
    /// distinct from the general rate_limited.
    /// </summary>
    public const string InvalidEmail = "invalid_email";
    public const string InvalidCode = "invalid_code";
    public const string TooManyAttempts = "too_many_attempts";
    public const string CodeExpired = "code_expired";
    public const string CodeCooldown = "code_cooldown";
    public const string MailUnavailable = "mail_unavailable";
    public const string MailFailed = "mail_failed";
    public const string InvalidUsername = "invalid_username";
    public const string UsernameTaken = "username_taken";

    /// <summary>
    /// invalid_score and implausible_score stay apart, so a caller can tell the two rejections from
    /// each other.
    /// </summary>
    public const string InvalidScore = "invalid_score";
    public const string ImplausibleScore = "implausible_score";
    public const string InvalidRunId = "invalid_run_id";
    public const string UnknownRun = "unknown_run";

    public const string InvalidInvite = "invalid_invite";
    public const string InviteNotFound = "invite_not_found";
    public const string CannotAddSelf = "cannot_add_self";
    public const string AlreadyFriends = "already_friends";
    public const string TooManyFriends = "too_many_friends";
    public const string FriendNotFound = "friend_not_found";

    public const string InvalidDevice = "invalid_device";
    public const string InvalidItem = "invalid_item";
    /// <summary>
    /// Not the same value as invalid_run_id, so a check for one does not match the other.
    /// </summary>
    public const string InvalidRun = "invalid_run";
    public const string ImplausibleRun = "implausible_run";
    public const string NotEnoughCoins = "not_enough_coins";
    public const string NotOwned = "not_owned";
    public const string AlreadyClaimed = "already_claimed";
    public const string NotAvailable = "not_available";
}
