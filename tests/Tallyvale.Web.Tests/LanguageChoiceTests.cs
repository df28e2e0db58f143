using Tallyvale.Server.Web;

namespace Tallyvale.Web.Tests;

/// <summary>Which of the three languages a browser's Accept-Language header picks.</summary>
public sealed class LanguageChoiceTests
{
    [Theory]
    [InlineData("", "en")]
    [InlineData("*", "en")]
    [InlineData("de-DE,fr;q=0.8", "en")]
    [InlineData("ES-mx", "es")]
    [InlineData("tr_TR", "tr")]
    [InlineData("tr;q=0.1, es;q=0.5", "es")]
    [InlineData("es;q=0, tr", "tr")] // q=0 means "not this one"
    [InlineData("en;q=oops, tr;q=0.2", "tr")] // an unreadable weight counts as refused
    [InlineData("pt-BR, es-ES;q=0.9, tr;q=0.9", "es")] // a tie goes to the earlier
    [InlineData(" , ;q=1, tr ; q=0.7 ", "tr")]
    public void The_highest_weighted_supported_language_wins_and_English_is_the_fallback(string header, string expected) =>
        Assert.Equal(expected, PageLanguage.FromAcceptLanguage(header).Code);
}
