/*
 * Pairs a try's status with its row, null unless Counted.
 */
namespace Tallyvale.Server.Storage;

public sealed record CodeAttempt(CodeAttemptStatus Status, LoginCodeRow? Row);
