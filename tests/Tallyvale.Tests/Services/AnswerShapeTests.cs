/*
 * Checks AnswerShape.Holds, which decides whether the body of a successful answer really contains
 * the record that its call expects. A table of bodies is run against the wallet, score and ticket
 * types, covering missing, null and wrongly typed fields as well as text that isn't JSON. A
 * separate case shows that a type without such a requirement accepts an empty object.
 */
using Tallyvale.Services;

namespace Tallyvale.Tests.Services;

/// <summary>Which successful answers hold the record their call expects.</summary>
public class AnswerShapeTests
{
    public static TheoryData<string, string, bool> Answers => new()
    {
        { "wallet", "{\"wallet\":{\"coins\":5,\"shield\":1,\"slow\":0},\"reward\":null,\"duplicate\":false}", true },
        { "wallet", "{\"wallet\":{\"coins\":0}}", true },
        { "wallet", "{}", false },
        { "wallet", "{\"ok\":true}", false },
        { "wallet", "{\"duplicate\":true}", false },
        { "wallet", "{\"wallet\":null}", false },
        { "wallet", "{\"wallet\":[]}", false },
        { "wallet", "{\"wallet\":{\"coins\":\"5\"}}", false },
        { "wallet", "null", false },
        { "wallet", "[]", false },
        { "wallet", "", false },
        { "wallet", "<html></html>", false },
        { "score", "{\"best\":593,\"isNewBest\":true,\"rank\":4}", true },
        { "score", "{}", false },
        { "score", "{\"best\":593,\"rank\":4}", false },
        { "score", "{\"best\":593,\"isNewBest\":\"yes\",\"rank\":4}", false },
        { "ticket", "{\"runId\":\"0123456789abcdef\",\"seed\":77,\"startedAt\":\"2027-01-04T10:00:00Z\"}", true },
        { "ticket", "{\"runId\":\"\",\"seed\":77}", false },
        { "ticket", "{\"seed\":77}", false },
        { "ticket", "{}", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void an_answer_counts_only_when_it_holds_the_expected_record(string call, string body, bool holds)
    {
        // The default arm takes "ticket" and also any misspelt call name, so a new kind of call
        // needs its own arm here.
        var type = call switch { "wallet" => typeof(WalletResponse), "score" => typeof(ScoreResponse), _ => typeof(RunTicket) };
        Assert.Equal(holds, AnswerShape.Holds(type, body, out var problem));
        // The problem text must be null exactly when the answer holds, so a refusal comes with a
        // reason.
        Assert.Equal(holds, problem is null);
    }

    [Fact]
    public void answers_of_other_calls_are_taken_as_they_read()
    {
        Assert.True(AnswerShape.Holds(typeof(FriendsResponse), "{}", out _));
    }
}
