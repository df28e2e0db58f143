/*
 * Pins the exact JSON text that Json.Write produces and the way Json.TryRead fills a record from
 * partial input. The write tests compare whole strings, so renaming, reordering or adding a member
 * fails them. The read tests use small hand-written documents and check what the members hold when
 * the text omits them, sets them to null or spells them differently.
 */
using Tallyvale.Engine.Net;
using Tallyvale.Services;

namespace Tallyvale.Tests.Services;

/// <summary>The JSON of the records that cross the wire or are stored.</summary>
public class WireFormatTests
{
    [Fact]
    public void ScoreRequestWritesEveryMemberInOrderAndAnEmptyRunId()
    {
        // A null runId is written as an empty string, not as null, and the unset numbers still
        // appear as 0.
        Assert.Equal("{\"score\":5,\"distance\":0,\"correct\":0,\"maxStreak\":0,\"durationSec\":0,\"continues\":0,\"runId\":\"\"}",
            Json.Write(new ScoreRequest { score = 5, runId = null! }));
    }

    [Fact]
    public void WalletDtoWritesMissingNestedRecordsAsDefaults()
    {
        Assert.Equal("{\"coins\":1,\"shield\":0,\"slow\":0,\"daily\":{\"available\":false,\"index\":0,\"nextInSec\":0},"
                     + "\"weekly\":{\"progress\":0,\"goal\":0,\"claimed\":false,\"available\":false,\"resetInSec\":0}}",
            Json.Write(new WalletDto { coins = 1 }));
    }

    [Fact]
    public void ReaderIgnoresUnknownMembersAndKeepsDefaultsOfMissingOnes()
    {
        Assert.True(Json.TryRead<FriendsResponse>("{\"new\":[1,2],\"inviteReward\":50}", out var f, out _));
        Assert.Equal(50, f!.inviteReward);
        Assert.Equal("", f.code);
        Assert.Empty(f.friends);
        Assert.True(Json.TryRead<WalletResponse>("{\"duplicate\":true}", out var w, out _));
        Assert.Null(w!.wallet);
        Assert.Null(w.reward);
        // An explicit null for a string reads back as an empty string, whereas the missing nested
        // records above stay null.
        Assert.True(Json.TryRead<AuthResponse>("{\"token\":null}", out var a, out _));
        Assert.Equal("", a!.token);
    }

    [Fact]
    public void MemberNamesAreCaseSensitive()
    {
        Assert.True(Json.TryRead<ErrorResponse>("{\"Error\":\"internal\",\"error\":\"rate_limited\"}", out var e, out _));
        Assert.Equal("rate_limited", e!.error);
    }

    [Fact]
    public void RequestRecordsKeepTheirOrder()
    {
        Assert.Equal("{\"runId\":\"r\",\"coins\":1,\"correct\":2,\"battles\":3,\"durationSec\":4.5}",
            Json.Write(new RunReport { runId = "r", coins = 1, correct = 2, battles = 3, durationSec = 4.5f }));
        Assert.Equal("{\"item\":\"slow\",\"runId\":\"\",\"useId\":\"\"}", Json.Write(new UseRequest { item = "slow" }));
        Assert.Equal("{\"email\":\"\",\"lang\":\"\"}", Json.Write(new EmailRequest()));
    }
}
