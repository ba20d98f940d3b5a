using Slipstream.Game.Content;

namespace Slipstream.Game.Tests.Strings;

/// <summary>The language and the number style come from the platform's locale variables, in the C library's order.</summary>
public sealed class GameLocaleTests
{
    private static Func<string, string?> Env(params (string Name, string Value)[] vars)
        => name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Theory]
    [InlineData("fr", "de_DE.UTF-8", "de_DE", "fr")] // the setting wins
    [InlineData("", "pt_BR.UTF-8", "de_DE", "pt")] // LC_ALL before LANG
    [InlineData(null, null, "de_CH.UTF-8@euro", "de")]
    [InlineData(null, "C", "es_ES", "en")] // the C locale is English, and it is set, so LANG is not read
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, null, null, "en")]
    [InlineData(null, null, "123", "en")]
    public void TheLanguageIsTheSettingElseTheLocale(string? setting, string? all, string? lang, string expected)
    {
        var vars = new List<(string, string)>();
        if (all is not null) vars.Add(("LC_ALL", all));
        if (lang is not null) vars.Add(("LANG", lang));
        Assert.Equal(expected, GameLocale.Language(setting, Env([.. vars])));
    }

    [Fact]
    public void MessagesAndNumbersEachReadTheirOwnVariable()
    {
        Func<string, string?> env = Env(("LC_MESSAGES", "fr_FR.UTF-8"), ("LC_NUMERIC", "de_DE.UTF-8"), ("LANG", "en_GB.UTF-8"));
        Assert.Equal("fr", GameLocale.Language(null, env));
        Assert.Equal("12.345,5", 12345.5.ToString("N1", GameLocale.Numbers(env)));
    }

    [Theory]
    [InlineData("en_US.UTF-8", "1,234,567.25")]
    [InlineData("de_DE.UTF-8", "1.234.567,25")]
    [InlineData("de_AT", "1\u00A0234\u00A0567,25")]
    [InlineData("de_CH.UTF-8", "1\u2019234\u2019567.25")]
    [InlineData("fr_FR.UTF-8", "1\u00A0234\u00A0567,25")]
    [InlineData("pt_BR.UTF-8", "1.234.567,25")]
    [InlineData("pt_PT.UTF-8", "1\u00A0234\u00A0567,25")]
    [InlineData("ja_JP.UTF-8", "1,234,567.25")]
    [InlineData("xh_ZA.UTF-8", "1,234,567.25")] // a locale without its own entry groups as English does
    [InlineData("C", "1,234,567.25")]
    public void NumbersAreGroupedAsTheLocaleWritesThem(string locale, string expected)
        => Assert.Equal(expected, 1234567.25.ToString("N2", GameLocale.NumbersFor(locale)));
}
