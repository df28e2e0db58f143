namespace Tallyvale.Server.Storage;

/// <summary>Outcome of an account insert: the row, or which unique value was already in use.</summary>
public enum CreateAccountResult
{
    Created,
    EmailTaken,
    UsernameTaken,
    InviteCodeTaken,
}
