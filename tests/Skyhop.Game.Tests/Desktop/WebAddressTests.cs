/*
 * Pins down which strings WebAddress.TryParse accepts and the form it returns, with one theory for
 * accepted input and one for refused.
 */
using Skyhop.Desktop.Window;

namespace Skyhop.Game.Tests.Desktop;

public sealed class WebAddressTests
{
    /// <summary>
    /// Expected values are normalised: outer blanks go, an inner space becomes %20, scheme and host
    /// turn lower case while the path keeps its case, and a bare host gains a slash.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/skyhop", "https://example.com/skyhop")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  https://example.com/a b  ", "https://example.com/a%20b")]
    [InlineData("HTTPS://EXAMPLE.COM/Page", "https://example.com/Page")]
    public void Web_addresses_go_to_the_browser_as_one_clean_argument(string given, string opened)
    {
        Assert.True(WebAddress.TryParse(given, out string? address));
        Assert.Equal(opened, address);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("--help")]
    [InlineData("example.com; rm -rf ~")]
    [InlineData("$(reboot)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("mailto:someone@example.com")]
    public void Anything_but_a_web_address_is_refused(string? given)
    {
        Assert.False(WebAddress.TryParse(given, out string? address));
        // A refusal must also leave the out value null.
        Assert.Null(address);
    }
}
