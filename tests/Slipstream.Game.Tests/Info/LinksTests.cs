using Slipstream.Game.Services;

namespace Slipstream.Game.Tests.Info;

public sealed class LinksTests
{
    [Theory]
    [InlineData("javascript:alert(1)", "a script")]
    [InlineData("file:///etc/passwd", "a local file")]
    [InlineData("ftp://files.slipstream.test/game.zip", "another scheme")]
    [InlineData("data:text/html,<b>hi</b>", "inline data")]
    [InlineData("https://slipstream.test/$(rm -rf ~)", "command substitution")]
    [InlineData("https://slipstream.test/a;reboot", "a command separator")]
    [InlineData("https://slipstream.test/`id`", "backquotes")]
    [InlineData("https://slipstream.test/a|sh", "a pipe")]
    [InlineData("https://slipstream.test/a b", "white space")]
    [InlineData("https://slipstream.test/\nX", "a line break")]
    [InlineData("--help", "an option to the opener")]
    [InlineData("https://user:pass@slipstream.test/", "an account in the address")]
    [InlineData("mailto:", "no recipient")]
    [InlineData("mailto:-o@slipstream.test", "a recipient that reads as an option")]
    [InlineData("slipstream.test/credits", "no scheme")]
    [InlineData("", "nothing")]
    public void UnsafeAddressesAreRefusedAndNeverOpened(string address, string why)
    {
        Links.ResetStatics();
        Assert.False(Links.TryCheck(address, out _), why);
        Assert.False(Links.Open(address), why);
        Assert.Empty(Links.Recorded);
    }

    [Theory]
    [InlineData("https://slipstream.test/privacy", "https://slipstream.test/privacy")]
    [InlineData("http://slipstream.test/news?from=game&v=128", "http://slipstream.test/news?from=game&v=128")]
    [InlineData("mailto:feedback@slipstream.test", "mailto:feedback@slipstream.test")]
    [InlineData("HTTPS://Slipstream.Test", "https://slipstream.test/")]
    public void WebAndMailAddressesOpenAsOneCheckedArgument(string address, string opened)
    {
        Links.ResetStatics();
        Assert.True(Links.Open(address));
        Assert.Equal(opened, Assert.Single(Links.Recorded));
    }
}
